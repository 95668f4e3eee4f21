/*
 * Paints one still picture in layers, back to front: sky and moon, two rows of towers, the roof
 * figure, the green tube effect, and last the scope. Paint runs the steps and calls Skyline once
 * per row, handing both the same seeded Rng, so the first row's draws decide how the second comes
 * out. Later steps cover or multiply what is already there, so their order is part of the picture.
 */
using AssetGen.Graphics;

namespace AssetGen.Art.Scenes;

/// <summary>A city at night through a night-vision scope: all green, scan lines, a duplex reticle.</summary>
public static class NightScene
{
    private static readonly Rgba Phosphor = Rgba.Hex(0x8CFF7A);

    public static void Paint(Stage st)
    {
        st.Paint(st.Vertical((0, Rgba.Hex(0x0A3314)), (330, Rgba.Hex(0x3FA04A))));
        var rng = new Rng(31);
        st.Glow(st.Circle(110, 110, 38), Phosphor, 40, 0.5f);
        st.Fill(st.Circle(110, 110, 34), st.Radial(100, 100, 40, (0, Rgba.Hex(0xE6FFE0)), (1, Rgba.Hex(0x9BEA8E))));
        foreach (var (cx, cy, r) in new[] { (98f, 100f, 7f), (120f, 118f, 5f), (114f, 96f, 3.5f) })
            st.Fill(st.Circle(cx, cy, r), Rgba.Hex(0x6FC466), 0.5f);

        // Two rows of towers with lit windows.
        Skyline(st, rng, 300, 150, Rgba.Hex(0x1E6A2A), 0.35f);
        Skyline(st, rng, 360, 170, Rgba.Hex(0x0A3A14), 0.8f);
        st.Fill(st.Rect(st.Left, 440, st.Right, 512), Rgba.Hex(0x06260D));

        // A figure on the nearest roof: the target.
        var t = Shapes.Union(st.Circle(38, 262, 6), st.Block(38, 284, 8, 15, 4), st.Seg(34, 296, 32, 318, 3), st.Seg(42, 296, 44, 318, 3),
            st.Seg(44, 276, 64, 284, 2.5f));
        st.Fill(st.Rect(0, 318, 90, 512), Rgba.Hex(0x0A3A14));
        st.Glow(t, Phosphor, 8, 0.6f);
        st.Fill(t, Rgba.Hex(0x041A08));

        // Scan lines and grain, as the tube shows them.
        st.Paint((px, py) =>
        {
            // These are pixel coordinates, so rows 0 and 1 are darkened to 0.82, rows 2 and 3 stay
            // full, and so on at any stage scale.
            var line = ((int)py / 2) % 2 == 0 ? 0.82f : 1f;
            var g = 0.9f + 0.2f * Noise.Unit((int)px, (int)py, 77);
            var k = line * g;
            return new Rgba(k, k, k);
        }, 1f, Blend.Multiply);

        // The scope: black outside the lens, a dark edge ring, thick posts and a fine centre cross.
        var lens = st.Circle(0, 236, 206);
        // A constant -1 counts as inside everywhere, so subtracting the lens leaves just the area
        // around it.
        st.Fill(Shapes.Subtract((_, _) => -1f, lens), Rgba.Black);
        st.Glow(Shapes.Outline(lens, 8), Rgba.Black, 24, 0.9f, Blend.Normal);
        var ink = Rgba.Hex(0x010401);
        st.Fill(Shapes.Union(
            st.Rect(-206, 232, -70, 240), st.Rect(70, 232, 206, 240), st.Rect(-4, 30, 4, 166), st.Rect(-4, 306, 4, 442),
            st.Seg(-70, 236, 70, 236, 1.2f), st.Seg(0, 166, 0, 306, 1.2f)), ink, 0.95f);
        for (var k = -3; k <= 3; k++)
        {
            // Skipping zero keeps the aim point clear; the dots sit 18, 36 and 54 units out,
            // inside the posts that start at 70.
            if (k == 0) continue;
            st.Fill(st.Circle(k * 18, 236, 2.4f), ink, 0.95f);
            st.Fill(st.Circle(0, 236 + k * 18, 2.4f), ink, 0.95f);
        }
        st.Glow(st.Circle(0, 236, 200), Phosphor, 60, 0.08f, Blend.Screen);
    }

    /// <summary>
    /// Walks from left to right, one random tower per step, until the row passes the right edge.
    /// </summary>
    private static void Skyline(Stage st, Rng rng, float ground, float maxH, Rgba color, float windows)
    {
        var x = st.Left - 10;
        while (x < st.Right + 10)
        {
            var w = rng.Range(26, 56);
            var h = rng.Range(maxH * 0.35f, maxH);
            var top = ground - h;
            st.Fill(st.Rect(x, top, x + w - 2, 512), color);
            if (rng.Unit() < 0.3f) st.Fill(st.Rect(x + w * 0.45f, top - 18, x + w * 0.5f, top), color);
            // A window is lit when the draw falls below windows * 0.35, so 0.8 lights about 28 in
            // 100.
            for (var wy = top + 8; wy < ground + 60; wy += 11)
                for (var wx = x + 5; wx < x + w - 8; wx += 9)
                    if (rng.Unit() < windows * 0.35f)
                        st.Small(st.Rect(wx, wy, wx + 4, wy + 6), Phosphor, wx, wy, wx + 4, wy + 6, rng.Range(0.35f, 0.9f));
            x += w;
        }
    }
}
