namespace Tern;

/// <summary>
/// A small seeded generator (xorshift64*), a value type so the simulation draws without
/// allocating and two systems with the same seed draw the same numbers on every runtime.
/// </summary>
internal struct ParticleRandom
{
    private ulong state;

    public ParticleRandom(int seed)
    {
        // Spread small seeds over the whole state; zero is a fixed point of xorshift.
        state = SplitMix((ulong)(uint)seed + 0x9E3779B97F4A7C15UL);
        if (state == 0) state = 0x2545F4914F6CDD1DUL;
    }

    private static ulong SplitMix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    /// <summary>Uniform integer in [min, max], both included.</summary>
    public int NextInt(int min, int max) =>
        max <= min ? min : min + (int)(NextULong() % (ulong)(max - min + 1));

    /// <summary>A direction spread evenly over the unit sphere.</summary>
    public System.Numerics.Vector3 OnSphere()
    {
        var z = NextSigned();
        var a = NextFloat() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
