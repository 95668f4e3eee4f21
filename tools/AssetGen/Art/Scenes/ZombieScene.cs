/*
 * Paints a graveyard in front of a ruined city, from the sky forwards. Paint draws the moon, bats,
 * towers, fog, far ground, gravestones and hands, then a last strip of earth over the wrists. One
 * seeded Rng feeds the bats first and the towers after them, so a change to the number of bats
 * also redraws the skyline. Bat and Hand turn a position and a size into a silhouette and use no
 * random numbers.
 */
using AssetGen.Graphics;

namespace AssetGen.Art.Scenes;

/// <summary>A ruined city under a toxic moon; hands break out of the graveyard earth.</summary>
public static class ZombieScene
{
    public static void Paint(Stage st)
    {
        st.Paint(st.Vertical((0, Rgba.Hex(0x0E0418)), (200, Rgba.Hex(0x32104A)), (360, Rgba.Hex(0x7A2360))));
        st.Glow(st.Circle(60, 150, 92), Rgba.Hex(0xB6FF4A), 70, 0.55f);
        st.Fill(st.Circle(60, 150, 86), st.Radial(40, 130, 100, (0, Rgba.Hex(0xF0FFB8)), (1, Rgba.Hex(0x9EDB3C))));
        foreach (var (cx, cy, r) in new[] { (30f, 130f, 16f), (90f, 175f, 12f), (80f, 118f, 8f), (40f, 190f, 7f) })
            st.Fill(st.Circle(cx, cy, r), Rgba.Hex(0x86B836), 0.55f);

        var rng = new Rng(71);
        for (var i = 0; i < 5; i++) Bat(st, rng.Range(-200, 200), rng.Range(60, 200), rng.Range(7, 13));

        // Broken towers: flat sides, jagged tops.
        var x = st.Left - 10;
        while (x < st.Right + 10)
        {
            var w = rng.Range(34, 70); var top = rng.Range(200, 330);
            // The outline runs from the bottom left, over the roof and down to the bottom right;
            // the points must stay in this order or the polygon crosses itself.
            var pts = new List<(float, float)> { (x, 512), (x, top + rng.Range(0, 30)) };
            for (var k = 1; k < 4; k++) pts.Add((x + w * k / 4, top + rng.Range(-14, 24)));
            pts.Add((x + w - 3, top + rng.Range(0, 30)));
            pts.Add((x + w - 3, 512));
            st.Fill(st.Poly(pts.ToArray()), Rgba.Hex(0x12061A));
            // Roof points drop at most 30 units below top, so windows that start there stay inside
            // the wall.
            for (var wy = top + 30; wy < 420; wy += 16)
                for (var wx = x + 6; wx < x + w - 12; wx += 12)
                    if (rng.Unit() < 0.08f) st.Small(st.Rect(wx, wy, wx + 5, wy + 7), Rgba.Hex(0xC8FF6A), wx, wy, wx + 5, wy + 7, rng.Range(0.4f, 0.9f));
            x += w;
        }

        // Toxic fog rolling between the ruins.
        st.Paint((px, py) =>
        {
            var u = (px - st.Focus) / st.S; var v = py / st.S;
            // A soft band centred on y = 390; 60 units above or below, it is down to about 0.37.
            var band = MathF.Exp(-(v - 390) * (v - 390) / (60 * 60));
            var n = 0.5f + 0.5f * Noise.Fbm(u * 0.01f, v * 0.02f, 4, 73);
            return Rgba.Hex(0x7CFF3A).WithAlpha(band * n * 0.45f);
        }, 1f, Blend.Screen);

        st.Fill(st.Terrain(u => 410 + 8 * MathF.Sin(u * 0.02f) + 5 * Noise.Fbm(u * 0.04f, 0, 3, 75)), Rgba.Hex(0x07020A));
        // The tilt comes from the position: the remainder keeps its sign, so -190 gives -0.02, 175
        // gives 0 and -130 gives -0.08 radians.
        foreach (var (gx, gy, s) in new[] { (-190f, 416f, 1f), (175f, 420f, 0.8f), (-130f, 424f, 0.7f) })
            st.Fill(Shapes.Rotate(Shapes.Union(st.Block(gx, gy - 22 * s, 16 * s, 24 * s, 14 * s), st.Rect(gx - 16 * s, gy - 20 * s, gx + 16 * s, gy + 6 * s)),
                st.X(gx), st.Y(gy), (gx % 7) * 0.02f), Rgba.Hex(0x0A030E));

        // Both wrists, at 436 and 444, sit below the front earth line near 424, which hides their
        // cut ends.
        Hand(st, -60, 436, 1f, -0.15f);
        Hand(st, 70, 444, 0.7f, 0.25f);
        // Near earth in front, so the arms come out of the ground rather than stand on it.
        st.Fill(st.Terrain(u => 424 + 6 * MathF.Sin(u * 0.03f + 2) + 4 * Noise.Fbm(u * 0.05f, 4, 3, 77)), Rgba.Hex(0x050108));
    }

    private static void Bat(Stage st, float x, float y, float s)
    {
        var bat = st.Poly((x, y - s * 0.2f), (x + s * 0.4f, y - s * 0.5f), (x + s * 1.4f, y - s * 0.6f), (x + s, y), (x + s * 0.6f, y - s * 0.1f),
            (x + s * 0.3f, y + s * 0.3f), (x, y + s * 0.1f), (x - s * 0.3f, y + s * 0.3f), (x - s * 0.6f, y - s * 0.1f), (x - s, y),
            (x - s * 1.4f, y - s * 0.6f), (x - s * 0.4f, y - s * 0.5f));
        // The box must hold the whole outline: the wing tips reach 1.4 s, the box 1.5 s.
        st.Small(bat, Rgba.Hex(0x0A0310), x - s * 1.5f, y - s, x + s * 1.5f, y + s);
    }

    // A clawing hand and forearm rising from the ground at (x, y), drawn upright then tilted.
    private static void Hand(Stage st, float x, float y, float s, float tilt)
    {
        var parts = new List<Sdf>
        {
            st.Poly((x - 16 * s, y), (x - 12 * s, y - 110 * s), (x + 14 * s, y - 112 * s), (x + 18 * s, y)),
            st.Block(x, y - 128 * s, 24 * s, 22 * s, 10 * s),
        };
        // Each entry is the finger's offset from the middle, its length and its lean from upright
        // in radians.
        var fingers = new[] { (-20f, 60f, -0.35f), (-7f, 74f, -0.1f), (7f, 76f, 0.08f), (20f, 64f, 0.3f) };
        foreach (var (fx, len, lean) in fingers)
        {
            var bx = x + fx * s; var by = y - 140 * s;
            var mx = bx + MathF.Sin(lean) * len * 0.55f * s; var my = by - MathF.Cos(lean) * len * 0.55f * s;
            // The upper joint takes the last 45 percent of the length and bends 0.5 radians
            // further, which gives the claw. A finger of 76 splits into about 42 and 34.
            var tx = mx + MathF.Sin(lean + 0.5f) * len * 0.45f * s; var ty = my - MathF.Cos(lean + 0.5f) * len * 0.45f * s;
            parts.Add(st.Seg(bx, by, mx, my, 5.5f * s));
            parts.Add(st.Seg(mx, my, tx, ty, 4.2f * s));
        }
        parts.Add(st.Seg(x - 22 * s, y - 118 * s, x - 46 * s, y - 146 * s, 5.5f * s));
        parts.Add(st.Seg(x - 46 * s, y - 146 * s, x - 50 * s, y - 168 * s, 4.2f * s));
        // Turning about (x, y), the base of the wrist, keeps the arm rooted while the hand leans.
        var hand = Shapes.Rotate(Shapes.SmoothUnion(st.L(4), parts.ToArray()), st.X(x), st.Y(y), tilt);
        st.Glow(hand, Rgba.Hex(0x9CFF3A), 10, 0.45f);
        st.Fill(hand, Rgba.Hex(0x08020B));
    }
}
