/*
 * Paints a jet climbing across a daytime sky, working from back to front. Paint lays the sky, sun
 * and lens flare, then two far clouds, the contrail, the jet and three near clouds that may cover
 * it. Cloud takes its shapes from one seeded Rng passed along by Paint, so adding or moving a call
 * changes the clouds after it. Jet builds its parts level and turns each about the same point.
 */
using AssetGen.Graphics;

namespace AssetGen.Art.Scenes;

/// <summary>A jet climbing out of bright clouds.</summary>
public static class SkyScene
{
    public static void Paint(Stage st)
    {
        st.Paint(st.Vertical((0, Rgba.Hex(0x0F5BC4)), (260, Rgba.Hex(0x4FB3F5)), (512, Rgba.Hex(0xCDEFFF))));
        st.Glow(st.Circle(-150, 90, 40), Rgba.Hex(0xFFF3C4), 90, 0.9f);
        st.Fill(st.Circle(-150, 90, 30), Rgba.Hex(0xFFFBEA));
        // The flare discs lie on one line from the sun; k = 0.9 puts the second at (120, 315).
        foreach (var (k, r) in new[] { (0.55f, 14f), (0.9f, 24f), (1.3f, 9f) })
            st.Fill(st.Circle(-150 + 300 * k, 90 + 250 * k, r), Rgba.Hex(0xFFF6D0), 0.16f, Blend.Screen);

        var rng = new Rng(61);
        Cloud(st, rng, -170, 200, 0.8f, 0.7f);
        Cloud(st, rng, 180, 150, 0.6f, 0.6f);

        // Contrail: widening and fading behind the jet.
        var (jx, jy, ja) = (20f, 230f, -0.36f);
        var tx = jx - 190 * MathF.Cos(ja); var ty = jy - 190 * MathF.Sin(ja);
        var far = 700f;
        var ex = tx - far * MathF.Cos(ja); var ey = ty - far * MathF.Sin(ja);
        // Unit vector across the flight line; it widens the trail from 3 units each side at the
        // near end to 26 at the far end.
        var nx = -MathF.Sin(ja); var ny = MathF.Cos(ja);
        st.Fill(st.Poly((tx + nx * 3, ty + ny * 3), (ex + nx * 26, ey + ny * 26), (ex - nx * 26, ey - ny * 26), (tx - nx * 3, ty - ny * 3)),
            Paints.Linear(st.X(tx), st.Y(ty), st.X(ex), st.Y(ey), (0, Rgba.White.WithAlpha(0.9f)), (0.6f, Rgba.White.WithAlpha(0))));
        Jet(st, jx, jy, 1.05f, ja);
        Cloud(st, rng, 60, 420, 1.3f, 1f);
        Cloud(st, rng, -260, 460, 1f, 1f);
        Cloud(st, rng, 300, 470, 1.1f, 1f);
    }

    private static void Cloud(Stage st, Rng rng, float cx, float cy, float scale, float opacity)
    {
        var puffs = new List<Sdf>();
        for (var i = 0; i < 9; i++)
        {
            // Puffs shrink away from the middle: the factor is 1.2 at the centre and about 0.47 at
            // 110 units, which rounds off the cloud's ends.
            var dx = rng.Range(-110, 110) * scale; var r = rng.Range(30, 60) * scale * (1.2f - MathF.Abs(dx) / (150 * scale));
            puffs.Add(st.Circle(cx + dx, cy - r * 0.4f + rng.Range(-10, 10) * scale, r));
        }
        puffs.Add(st.Block(cx, cy + 10 * scale, 130 * scale, 24 * scale, 24 * scale));
        // Shapes works in pixels, so the blend radius goes through st.L.
        var cloud = Shapes.SmoothUnion(st.L(14), puffs.ToArray());
        st.Fill(cloud, st.Vertical((cy - 90 * scale, Rgba.White), (cy + 30 * scale, Rgba.Hex(0xB9DDF5))), opacity);
    }

    private static void Jet(Stage st, float x, float y, float s, float angle)
    {
        // Side view, nose to the right; drawn level about (x, y) then rotated into the climb.
        (float, float) P(float dx, float dy) => (x + dx * s, y + dy * s);
        var fuselage = st.Poly(P(-140, -8), P(-60, -14), P(60, -16), P(120, -8), P(165, 0), P(120, 8), P(40, 14), P(-140, 12));
        var fin = st.Poly(P(-138, -8), P(-92, -12), P(-122, -74), P(-150, -74));
        var stab = st.Poly(P(-150, 4), P(-96, 2), P(-138, 24), P(-162, 22));
        var wing = st.Poly(P(-64, 6), P(52, 8), P(-36, 48), P(-96, 48));
        var body = Shapes.Union(fuselage, fin, stab, wing);
        var canopy = st.Ellipse(x + 72 * s, y - 17 * s, 36 * s, 11 * s);
        var intake = st.Poly(P(8, 2), P(50, 4), P(40, 13), P(8, 13));
        var stripe = Shapes.Union(st.Poly(P(-136, 0), P(120, -4), P(126, 1), P(-136, 6)), st.Poly(P(-134, -40), P(-124, -40), P(-118, -62), P(-128, -62)));
        var nozzle = st.Rect(x - 152 * s, y - 7 * s, x - 138 * s, y + 11 * s, 2 * s);
        // Rotate needs its pivot in pixels, whereas the parts above are given in stage units.
        float cx = st.X(x), cy = st.Y(y);
        Sdf R(Sdf sh) => Shapes.Rotate(sh, cx, cy, angle);
        st.Glow(R(st.Ellipse(x - 170 * s, y + 2 * s, 26 * s, 9 * s)), Rgba.Hex(0xFF8A2A), 12, 1f, Blend.Add);
        st.Fill(R(st.Ellipse(x - 166 * s, y + 2 * s, 18 * s, 5 * s)), Rgba.Hex(0xFFE6A8));
        // Only the shape is turned; the gradient stays vertical on the stage.
        st.Fill(R(body), st.Vertical((y - 74 * s, Rgba.Hex(0xFFFFFF)), (y + 50 * s, Rgba.Hex(0xA8BBCF))));
        // Moving the area outside the body up by 3 units and keeping the overlap leaves a thin
        // strip along the undersides. It is cut before the rotation, so the shade stays on the
        // jet's own belly.
        st.Fill(R(Shapes.Intersect(body, Shapes.Move(Shapes.Subtract((_, _) => -1f, body), 0, -st.L(3)))), Rgba.Hex(0x6F86A0), 0.6f);
        st.Fill(R(stripe), Rgba.Hex(0xE0472E));
        st.Fill(R(intake), Rgba.Hex(0x2B3B50));
        st.Fill(R(nozzle), Rgba.Hex(0x4A5566));
        st.Fill(R(canopy), st.Vertical((y - 28 * s, Rgba.Hex(0xB4F1FF)), (y - 6 * s, Rgba.Hex(0x0E3563))));
        st.Fill(R(st.Ellipse(x + 66 * s, y - 22 * s, 18 * s, 3 * s)), Rgba.White, 0.7f);
    }
}
