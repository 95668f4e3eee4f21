namespace AssetGen.Graphics;

/// <summary>Hash-based noise: the same numbers on every machine and run.</summary>
public static class Noise
{
    public static uint Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return h;
        }
    }

    /// <summary>0..1.</summary>
    public static float Unit(int x, int y, int seed = 0) => (Hash(x, y, seed) >> 8) / 16777216f;

    /// <summary>Smooth value noise, about -1..1, features one unit apart.</summary>
    public static float Value(float x, float y, int seed = 0)
    {
        var xi = (int)MathF.Floor(x); var yi = (int)MathF.Floor(y);
        var fx = x - xi; var fy = y - yi;
        var ux = fx * fx * fx * (fx * (fx * 6 - 15) + 10);
        var uy = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        var a = Unit(xi, yi, seed); var b = Unit(xi + 1, yi, seed);
        var c = Unit(xi, yi + 1, seed); var d = Unit(xi + 1, yi + 1, seed);
        return (a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy) * 2f - 1f;
    }

    /// <summary>Fractal sum of <see cref="Value"/> octaves, about -1..1.</summary>
    public static float Fbm(float x, float y, int octaves, int seed = 0, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(x, y, seed + o * 131) * amp;
            norm += amp;
            amp *= gain;
            // Rotate each octave a little so the grid doesn't show.
            var nx = x * 1.6f - y * 1.2f; var ny = x * 1.2f + y * 1.6f;
            x = nx + 5.3f; y = ny + 1.7f;
        }
        return sum / norm;
    }
}
