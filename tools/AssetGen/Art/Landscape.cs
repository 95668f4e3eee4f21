/*
 * Computes a test picture one pixel at a time and writes it as an opaque PNG. For each pixel Paint
 * takes a colour from Sky, then lets mountains, hills, trees, barn, track and flowers replace it
 * in turn, so the order of those steps is the depth order. Positions run from 0 to 1 on both axes.
 * Colours may pass 1 on the way, near the sun for example, and are clamped only when B turns them
 * into bytes.
 */
using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>
/// A photo-like range for trying image filters on: blue sky with clouds and a low sun, hazy
/// mountains, green hills, a red barn, dark trees, a sandy track and a field of flowers, so that
/// every filter has colour, edges, highlights and shadow to work on.
/// </summary>
public static class Landscape
{
    private const int W = 1280, H = 720;

    public static void Build(string outDir) =>
        Png.Write(Path.Combine(outDir, "Pictures", "FilterRange.png"), W, H, Paint(), opaque: true);

    private static byte[] Paint()
    {
        var rgba = new byte[W * H * 4];
        var rng = new Rng(9011u);
        // Chosen once, before the pixel loop, because every pixel has to test the same trees.
        var trees = new (float X, float Y, float R)[26];
        for (var i = 0; i < trees.Length; i++)
            trees[i] = (rng.Range(0.05f, 0.95f), rng.Range(0.56f, 0.66f), rng.Range(0.018f, 0.04f));
        for (var py = 0; py < H; py++)
        for (var px = 0; px < W; px++)
        {
            float x = (px + 0.5f) / W, y = (py + 0.5f) / H; // y down
            var c = Sky(x, y);
            var mountain = 0.42f - 0.12f * Ridge(x * 3.1f, 3) ;
            // The paler colour gains weight below the crest and reaches its full 0.4 share a sixth
            // of the picture height down; the noise mottles it.
            if (y > mountain) c = Mix(new(0.42f, 0.5f, 0.66f), new(0.55f, 0.62f, 0.74f), Math.Clamp((y - mountain) * 6, 0, 1) * 0.4f + 0.3f * Noise.Fbm(x * 30, y * 30, 2, 5));
            var hill = 0.55f - 0.06f * MathF.Sin(x * 5.2f + 0.8f) - 0.03f * Noise.Fbm(x * 8, 1, 3, 9);
            if (y > hill)
            {
                var shade = 0.75f + 0.25f * Noise.Fbm(x * 40, y * 60, 3, 11);
                c = Mix(new(0.28f, 0.55f, 0.2f), new(0.45f, 0.68f, 0.25f), (y - hill) * 3) * shade;
            }
            foreach (var (tx, ty, tr) in trees)
            {
                // Multiplying by W / H measures dx in picture heights, like dy, so shapes are not
                // stretched sideways. The float comes first, so no integer division takes place.
                float dx = (x - tx) * W / H, dy = y - ty;
                // Weighting dy² by 0.45 makes a crown about 1.5 times as tall as it is wide, since
                // 1 / √0.45 ≈ 1.49. The noise shifts the limit from pixel to pixel and frays the
                // outline.
                if (dx * dx + dy * dy * 0.45f < tr * tr * (0.8f + 0.4f * Noise.Fbm(px * 0.08f, py * 0.08f, 2, 3)))
                    c = new Rgb(0.08f, 0.22f, 0.08f) * (0.7f + 0.6f * MathF.Max(0, -dx / tr));
            }
            c = Barn(x, y, c);
            // A sandy track curving down to the viewer.
            var trackX = 0.62f + 0.25f * (y - 0.6f) * (y - 0.6f) * 6 - 0.1f * (y - 0.6f);
            // This is a half-width. At y = 0.6 the track is centred on 0.62 with 0.01 to each
            // side; at y = 1 it is centred on 0.82 with 0.098 to each side.
            var trackW = 0.01f + 0.22f * MathF.Max(0, y - 0.6f);
            if (y > 0.6f && MathF.Abs(x - trackX) < trackW)
                c = new Rgb(0.78f, 0.66f, 0.45f) * (0.85f + 0.15f * Noise.Fbm(px * 0.2f, py * 0.2f, 2, 21));
            // Flowers in the foreground.
            if (y > 0.78f && MathF.Abs(x - trackX) > trackW + 0.02f)
            {
                var cx = (int)(px / 9f); var cy = (int)(py / 9f);
                // One value per 9 px cell decides both whether a flower grows there and its
                // colour. The dot's radius of 3 px keeps it inside its cell, so neighbours need no
                // test.
                var h = Noise.Unit(cx, cy, 41);
                float fx = px - (cx + 0.5f) * 9, fy = py - (cy + 0.5f) * 9;
                if (h > 0.55f && fx * fx + fy * fy < 9)
                    c = h > 0.85f ? new(0.95f, 0.85f, 0.1f) : h > 0.7f ? new(0.9f, 0.15f, 0.15f) : new(0.65f, 0.3f, 0.85f);
            }
            var o = (py * W + px) * 4;
            rgba[o] = B(c.R); rgba[o + 1] = B(c.G); rgba[o + 2] = B(c.B); rgba[o + 3] = 255;
        }
        return rgba;
    }

    private static Rgb Sky(float x, float y)
    {
        // The gradient ends at y = 0.45, just below the lowest point of the mountain line at 0.42.
        var c = Mix(new(0.22f, 0.45f, 0.85f), new(0.7f, 0.82f, 0.95f), y / 0.45f);
        float sx = (x - 0.22f) * W / H, sy = y - 0.2f;
        var d = MathF.Sqrt(sx * sx + sy * sy);
        c = c + new Rgb(1f, 0.9f, 0.6f) * (0.6f * MathF.Exp(-d * 9));
        if (d < 0.045f) c = new(1f, 0.98f, 0.88f);
        // The second factor thins the clouds towards the horizon: full at the top, half at y =
        // 0.2, none from 0.4 down.
        var cloud = Math.Clamp((Noise.Fbm(x * 5, y * 11, 5, 77) - 0.05f) * 2.2f, 0, 1) * Math.Clamp(1 - y / 0.4f, 0, 1);
        return Mix(c, new(0.97f, 0.97f, 0.98f), cloud);
    }

    private static Rgb Barn(float x, float y, Rgb c)
    {
        float l = 0.3f, r = 0.42f, top = 0.5f, bottom = 0.6f;
        if (x > l && x < r && y > top && y < bottom)
        {
            var boards = 0.85f + 0.15f * MathF.Sin(x * 900);
            c = new Rgb(0.72f, 0.12f, 0.1f) * boards;
            if (x > 0.345f && x < 0.375f && y > 0.54f) c = new(0.2f, 0.05f, 0.04f);
            if (MathF.Abs(x - 0.36f) < 0.012f && MathF.Abs(y - 0.52f) < 0.01f) c = new(0.95f, 0.92f, 0.8f);
        }
        // The roof.
        var ridge = 0.44f; var half = (r - l) / 2 + 0.012f;
        // The roof line runs from 0.44 at the middle to 0.5 at the eaves, which overhang each wall
        // by 0.012.
        var roofY = ridge + (MathF.Abs(x - (l + r) / 2) / half) * (top - ridge);
        if (MathF.Abs(x - (l + r) / 2) < half && y > roofY && y <= top) c = new(0.25f, 0.25f, 0.28f);
        return c;
    }

    /// <summary>
    /// Folding the noise leaves a crease wherever it crosses zero. The caller subtracts the result
    /// from 0.42, so the creases become sharp valleys.
    /// </summary>
    private static float Ridge(float x, int seed) => MathF.Abs(Noise.Fbm(x, 0.5f, 5, seed));

    private static Rgb Mix(Rgb a, Rgb b, float t)
    {
        // Callers rely on this clamp: Sky passes y / 0.45, which exceeds 2 at the foot of the
        // picture.
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    }

    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    private readonly record struct Rgb(float R, float G, float B)
    {
        public static Rgb operator *(Rgb a, float k) => new(a.R * k, a.G * k, a.B * k);
        public static Rgb operator +(Rgb a, Rgb b) => new(a.R + b.R, a.G + b.G, a.B + b.B);
    }
}
