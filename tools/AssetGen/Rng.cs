namespace AssetGen;

/// <summary>Seeded xorshift generator for sounds and scenes: the same numbers every run.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _s = seed * 0x9E3779B97F4A7C15ul | 1;

    public ulong Next()
    {
        _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27;
        return _s * 0x2545F4914F6CDD1Dul;
    }

    /// <summary>0..1.</summary>
    public float Unit() => (Next() >> 40) / 16777216f;

    /// <summary>-1..1.</summary>
    public float Signed() => Unit() * 2f - 1f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Unit();
}
