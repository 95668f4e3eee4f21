/*
 * Renders four square white sprites and saves them as PNGs under Pictures/Weather in the given
 * output folder. Build drives it: each private painter returns a fresh canvas, which Write
 * encodes. The size given to Write must match the painter's, because it reaches the encoder
 * separately from the pixels.
 */
using AssetGen.Graphics;
using static AssetGen.Graphics.Shapes;

namespace AssetGen.Art;

/// <summary>
/// The weather's pictures: a snowflake, and the sun's glow, flare ring and rays. White on
/// transparency, so the effects tint them; soft edges, so they sit in a photograph.
/// </summary>
public static class WeatherArt
{
    public static void Build(string outDir)
    {
        var dir = Path.Combine(outDir, "Pictures", "Weather");
        Directory.CreateDirectory(dir);
        Write(dir, "Snowflake", 64, Flake(64));
        Write(dir, "FlareGlow", 128, Glow(128));
        Write(dir, "FlareRing", 128, Ring(128));
        Write(dir, "SunRays", 512, Rays(512));
    }

    private static void Write(string dir, string name, int size, Canvas c) =>
        Png.Write(Path.Combine(dir, name + ".png"), size, size, c.ToRgba8(clearRgb: Rgba.White));

    private static Canvas Flake(int n)
    {
        float c = n / 2f, r = n * 0.42f;
        var parts = new List<Sdf>();
        for (var i = 0; i < 6; i++)
        {
            // One arm pointing up, with a V-shaped branch. At n = 64, c is 32 and r is 26.88, so
            // the tip lies at y = 5.12.
            var arm = Union(Segment(c, c, c, c - r, n * 0.035f),
                Polyline(n * 0.03f, (c - r * 0.3f, c - r * 0.85f), (c, c - r * 0.55f), (c + r * 0.3f, c - r * 0.85f)));
            parts.Add(Rotate(arm, c, c, i * MathF.PI / 3));
        }
        return new Canvas(n, n).Draw(Union(parts.ToArray()), Paints.Solid(Rgba.White), n * 0.04f);
    }

    private static Canvas Glow(int n)
    {
        var c = n / 2f;
        return new Canvas(n, n).Fill(Paints.Radial(c, c, c, (0, Rgba.White), (0.25f, Rgba.White.WithAlpha(0.55f)), (0.6f, Rgba.White.WithAlpha(0.12f)), (1, Rgba.White.WithAlpha(0))));
    }

    private static Canvas Ring(int n)
    {
        var c = n / 2f;
        // The alpha peaks at 0.86 of the radius, about 55 px from the centre of a 128 px tile.
        return new Canvas(n, n).Fill(Paints.Radial(c, c, c,
            (0, Rgba.White.WithAlpha(0.05f)), (0.72f, Rgba.White.WithAlpha(0.12f)), (0.86f, Rgba.White.WithAlpha(0.7f)), (0.93f, Rgba.White.WithAlpha(0.2f)), (1, Rgba.White.WithAlpha(0))));
    }

    private static Canvas Rays(int n)
    {
        var c = n / 2f;
        var rng = new Rng(811);
        var canvas = new Canvas(n, n);
        for (var i = 0; i < 28; i++)
        {
            // Rays are about 0.224 rad apart and jitter by at most 0.05 each way, so neighbours
            // stay at least 0.124 apart and keep their order.
            var a = i * MathF.PI * 2 / 28 + rng.Range(-0.05f, 0.05f);
            var len = c * rng.Range(0.55f, 1f);
            var w = rng.Range(3f, 9f);
            var ray = Segment(c, c, c + MathF.Cos(a) * len, c + MathF.Sin(a) * len, w);
            // The gradient's radius is this ray's own length, so short and long rays alike fade to
            // nothing at their tips.
            canvas.Draw(ray, Paints.Radial(c, c, len, (0, Rgba.White.WithAlpha(0.9f)), (1, Rgba.White.WithAlpha(0))), w * 1.5f);
        }
        return canvas;
    }
}
