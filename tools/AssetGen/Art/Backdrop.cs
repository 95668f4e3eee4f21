using AssetGen.Graphics;
using static AssetGen.Graphics.Shapes;

namespace AssetGen.Art;

/// <summary>The rifle chooser's backdrop: slate to charcoal, contour lines and hexes, a spotlight, a vignette.</summary>
public static class Backdrop
{
    private const int W = 1920, H = 1080;

    public static void Build(string outDir)
    {
        var c = new Canvas(W, H);
        c.Fill(Paints.Linear(W * 0.3f, 0, W * 0.7f, H, (0, Palette.Slate), (1, Palette.Charcoal)));

        // Soft cone of light from above, then the spotlight pool behind the rifle.
        var cone = Mask.FromSdf(W, H, Polygon((W / 2f - 120, -40), (W / 2f + 120, -40), (W / 2f + 760, H), (W / 2f - 760, H))).Blur(140);
        c.Draw(cone, Paints.Vertical(0, H, (0, Rgba.Hex(0x4A5966)), (1, Rgba.Hex(0x1C232A))), 0.22f, Blend.Screen);
        c.Draw(null, Paints.Radial(W / 2f, H * 0.48f, 820, (0, Rgba.Hex(0x3E4C58, 0.75f)), (0.5f, Rgba.Hex(0x26313A, 0.4f)), (1, Rgba.Hex(0x1C252D, 0))), 1f, Blend.Screen);
        c.Draw(null, Paints.Radial(W / 2f, H * 0.5f, 520, (0, Rgba.Hex(0x6B4A26, 0.22f)), (1, Rgba.Hex(0x6B4A26, 0))), 1f, Blend.Screen);

        c.Draw(Contours(), Paints.Solid(Palette.Steel), 1f);
        c.Draw(Hexes(), Paints.Solid(Palette.Steel), 1f);

        // Warm floor glow where the rifle rests.
        var floor = Mask.FromSdf(W, H, Ellipse(W / 2f, H * 0.8f, 640, 70)).Blur(60);
        c.Draw(floor, Paints.Solid(Palette.Amber), 0.1f, Blend.Screen);
        var rim = Mask.FromSdf(W, H, Ellipse(W / 2f, H * 0.8f, 520, 3)).Blur(3);
        c.Draw(rim, Paints.Solid(Palette.Amber), 0.18f, Blend.Screen);

        c.Draw(null, Vignette, 1f, Blend.Multiply);
        Png.Write(Path.Combine(outDir, "Pictures", "ChooserBackdrop.png"), W, H, c.ToRgba8(dither: 1f), opaque: true);
        Panel(outDir);
    }

    /// <summary>
    /// A translucent dark card for menus, made to be nine-sliced with 40 px borders:
    /// the corners, the faint rim and the amber line along the top all sit inside them.
    /// </summary>
    private static void Panel(string outDir)
    {
        const int size = 192;
        var p = new Canvas(size, size);
        var card = Shapes.RoundBox(size / 2f, size / 2f, size / 2f - 4, size / 2f - 4, 26);
        p.Draw(card, Paints.Vertical(0, size, (0, Rgba.Hex(0x1A2229, 0.9f)), (1, Rgba.Hex(0x0E1216, 0.9f))));
        p.Draw(Shapes.Outline(Shapes.Grow(card, -1), 2), Paints.Solid(Rgba.White), opacity: 0.12f);
        p.Draw(Shapes.Intersect(Shapes.Rect(0, 0, size, 9), Shapes.Grow(card, -1)), Paints.Solid(Palette.Amber));
        Png.Write(Path.Combine(outDir, "Pictures", "Panel.png"), size, size, p.ToRgba8(clearRgb: Rgba.Hex(0x0E1216)));
    }

    private static Rgba Vignette(float x, float y)
    {
        var dx = (x - W / 2f) / (W * 0.62f); var dy = (y - H * 0.48f) / (H * 0.7f);
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var t = Math.Clamp((r - 0.45f) / 0.7f, 0f, 1f);
        var k = 1f - 0.72f * t * t * (3 - 2 * t);
        return new Rgba(k, k, k);
    }

    // Map-like contour lines of a smooth height field, every fifth one stronger.
    private static Mask Contours()
    {
        var m = new Mask(W, H);
        const float scale = 1f / 640f, levels = 20f;
        float Height(float x, float y) => Noise.Fbm(x * scale, y * scale, 4, seed: 7) * levels;
        Parallel.For(0, H, y =>
        {
            for (var x = 0; x < W; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                var h = Height(px, py);
                var gx = Height(px + 1, py) - h; var gy = Height(px, py + 1) - h;
                var grad = MathF.Max(MathF.Sqrt(gx * gx + gy * gy), 1e-4f);
                var nearest = MathF.Round(h);
                var dist = MathF.Abs(h - nearest) / grad;
                var major = ((int)nearest % 5 + 5) % 5 == 0;
                var width = major ? 1.6f : 1.0f;
                var a = Math.Clamp(width - dist, 0f, 1f) * (major ? 0.08f : 0.045f);
                // The lines fade toward the spotlight so they never fight the rifle.
                var dx = (px - W / 2f) / W; var dy = (py - H / 2f) / H;
                a *= Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * 2.4f, 0.35f, 1f);
                m.A[y * W + x] = a;
            }
        });
        return m;
    }

    private static Mask Hexes()
    {
        var m = new Mask(W, H);
        const float cell = 46f;
        var sq3 = MathF.Sqrt(3);
        Parallel.For(0, H, y =>
        {
            for (var x = 0; x < W; x++)
            {
                float px = (x + 0.5f) / cell, py = (y + 0.5f) / cell;
                float ax = Mod(px, 1) - 0.5f, ay = Mod(py, sq3) - sq3 / 2;
                float bx = Mod(px - 0.5f, 1) - 0.5f, by = Mod(py - sq3 / 2, sq3) - sq3 / 2;
                var useA = ax * ax + ay * ay < bx * bx + by * by;
                float gx = MathF.Abs(useA ? ax : bx), gy = MathF.Abs(useA ? ay : by);
                var hex = MathF.Max(gx * 0.5f + gy * sq3 / 2, gx);
                var dist = MathF.Abs(0.5f - hex) * cell;
                var a = Math.Clamp(1.1f - dist, 0f, 1f);
                // Hexes show mostly in the lower corners, like a floor grid fading out.
                var fx = MathF.Abs((x + 0.5f) / W - 0.5f) * 2; var fy = (y + 0.5f) / H;
                a *= 0.085f * Math.Clamp(fx * 1.3f - 0.25f, 0f, 1f) * Math.Clamp(fy * 1.6f - 0.3f, 0f, 1f);
                m.A[y * W + x] = a;
            }
        });
        return m;
    }

    private static float Mod(float a, float b) => a - b * MathF.Floor(a / b);
}
