using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>
/// Bullet holes: a dark ragged hole, a torn rim a little lighter than the surface, cracks running
/// out from it and soot around, on transparency so they sit on any surface.
/// </summary>
public static class Decals
{
    private const int Size = 128;

    public static void Build(string outDir)
    {
        for (var v = 0; v < 3; v++)
            Png.Write(Path.Combine(outDir, "Pictures", $"BulletHole{v + 1}.png"), Size, Size, Hole(611u + (uint)v));
    }

    private static byte[] Hole(uint seed)
    {
        var rng = new Rng(seed);
        var c = Size / 2f;
        var holeR = rng.Range(7.5f, 9.5f);
        var rimR = holeR + rng.Range(4f, 6f);
        var cracks = new (float Angle, float Length, float Width)[4 + (int)(rng.Unit() * 3)];
        for (var i = 0; i < cracks.Length; i++)
            cracks[i] = (rng.Unit() * MathF.Tau, rng.Range(12f, 30f), rng.Range(0.7f, 1.4f));
        var s = (int)seed;
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            float dx = x + 0.5f - c, dy = y + 0.5f - c;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var a = MathF.Atan2(dy, dx);
            // Ragged edges: the radius wobbles with the angle.
            var wobble = Noise.Fbm(MathF.Cos(a) * 2.2f + 5, MathF.Sin(a) * 2.2f + 5, 3, s) - 0.5f;
            var hr = holeR * (1 + 0.16f * wobble);
            var rr = rimR * (1 + 0.45f * wobble);

            // Soot: a soft dark halo, blotchy.
            var soot = MathF.Max(0, 1 - (r - hr) / (rimR * 2.6f)) * (0.55f + 0.45f * Noise.Fbm(x * 0.09f, y * 0.09f, 4, s + 7));
            float lum = 0.08f, alpha = 0.55f * soot * soot;

            // Cracks: thin dark lines that thin out toward their ends.
            foreach (var (ang, len, w) in cracks)
            {
                var ca = MathF.Cos(ang); var sa = MathF.Sin(ang);
                var along = dx * ca + dy * sa;
                if (along < hr || along > len) continue;
                var bend = 0.7f * MathF.Sin(along * 0.3f + ang * 3);
                var across = MathF.Abs(-dx * sa + dy * ca - bend);
                var width = w * (1 - along / len) + 0.25f;
                var k = Math.Clamp(1 - across / width, 0, 1);
                if (k <= 0) continue;
                alpha = MathF.Max(alpha, 0.85f * k * (1 - 0.6f * along / len));
                lum = MathF.Min(lum, 0.05f);
            }

            // Torn rim: lighter splinters of the surface pushed out around the hole.
            if (r < rr)
            {
                var grain = Noise.Fbm(x * 0.35f, y * 0.35f, 3, s + 11);
                var rim = Math.Clamp((rr - r) / (rr - hr), 0, 1);
                lum = 0.42f + 0.35f * grain - 0.2f * rim;
                alpha = MathF.Max(alpha, 0.8f * MathF.Min(1, (rr - r) * 0.8f));
            }

            // The hole itself, with a soft shadowed inner wall.
            if (r < hr + 1)
            {
                var k = Math.Clamp(hr + 1 - r, 0, 1);
                var wall = Math.Clamp((hr - r) / 3f, 0, 1);
                lum = lum * (1 - k) + (0.06f - 0.05f * wall) * k;
                alpha = MathF.Max(alpha, k);
            }

            var i4 = (y * Size + x) * 4;
            var g = (byte)(Math.Clamp(lum, 0, 1) * 255);
            rgba[i4] = (byte)Math.Min(255, g + 3);
            rgba[i4 + 1] = g;
            rgba[i4 + 2] = (byte)Math.Max(0, g - 3);
            rgba[i4 + 3] = (byte)(Math.Clamp(alpha, 0, 1) * 255);
        }
        return rgba;
    }
}
