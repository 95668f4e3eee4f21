/*
 * Paints a tank firing at night, from the sky forwards. Paint lays the sky gradient, two noise
 * layers of cloud, the lightning, the glow on the horizon and two bands of terrain, then calls
 * Tank to set the vehicle on the nearer band. Tank joins its parts into one silhouette, so the
 * fill and the rim light treat it as a single shape, and adds wheels and muzzle flash on top.
 */
using AssetGen.Graphics;

namespace AssetGen.Art.Scenes;

/// <summary>A tank firing under a thunderstorm, lit by the blast and the lightning.</summary>
public static class TankScene
{
    public static void Paint(Stage st)
    {
        st.Paint(st.Vertical((0, Rgba.Hex(0x120F24)), (200, Rgba.Hex(0x2E2A4E)), (340, Rgba.Hex(0x8A5A66))));
        // Heavy clouds: darker where the noise is thick.
        st.Paint((px, py) =>
        {
            // Turns pixels back into stage units, so the clouds keep their shape when the picture
            // size changes.
            var x = (px - st.Focus) / st.S; var y = py / st.S;
            var n = Noise.Fbm(x * 0.008f, y * 0.016f, 5, 41);
            // The second factor thins the cloud downwards: full to y = 90, gone at y = 390.
            var a = Math.Clamp((n + 0.1f) * 1.6f, 0f, 1f) * Math.Clamp(1.3f - y / 300f, 0f, 1f);
            return Rgba.Hex(0x0A0816).WithAlpha(a * 0.8f);
        });
        st.Paint((px, py) =>
        {
            var x = (px - st.Focus) / st.S; var y = py / st.S;
            var n = Noise.Fbm(x * 0.012f + 3, y * 0.02f, 4, 43);
            var a = Math.Clamp(n * 2f, 0f, 1f) * Math.Clamp(1.2f - y / 260f, 0f, 1f);
            return Rgba.Hex(0x6E6A9E).WithAlpha(a * 0.35f);
        }, 1f, Blend.Screen);

        // Lightning: a jagged bolt with a fork, in a violet halo.
        var rng = new Rng(47);
        var pts = new List<(float, float)> { (-150, -10) };
        var (bx, by) = (-150f, -10f);
        // Steps go down by at most 36 over 300 units, so there are at least nine of them and
        // pts[3], where the fork starts, exists.
        while (by < 290) { bx += rng.Range(-26, 22); by += rng.Range(18, 36); pts.Add((bx, by)); }
        var fork = new List<(float, float)> { pts[3] };
        var (fx, fy) = pts[3];
        for (var i = 0; i < 4; i++) { fx += rng.Range(6, 30); fy += rng.Range(14, 28); fork.Add((fx, fy)); }
        Sdf Bolt(List<(float X, float Y)> p, float r) =>
            Shapes.Polyline(st.L(r), p.Select(q => (st.X(q.X), st.Y(q.Y))).ToArray());
        var bolt = Shapes.Union(Bolt(pts, 2.2f), Bolt(fork, 1.3f));
        // Wide halo, tight halo, then the white core; the core must come last to stay sharp.
        st.Glow(bolt, Rgba.Hex(0x9B7BFF), 26, 0.9f);
        st.Glow(bolt, Rgba.Hex(0xD8CCFF), 6, 0.9f);
        st.Fill(bolt, Rgba.White);

        // Fire on the horizon behind the tank.
        st.Glow(st.Ellipse(150, 320, 120, 40), Rgba.Hex(0xFF6A1A), 50, 0.7f);
        // The ridge rises 26 units around x = 40, before noise.
        st.Fill(st.Terrain(x => 326 - 26 * MathF.Exp(-(x - 40) * (x - 40) / 30000f) + 5 * Noise.Fbm(x * 0.03f, 1, 3, 49)), Rgba.Hex(0x1B1626));
        st.Fill(st.Terrain(x => 370 + 10 * MathF.Sin(x * 0.012f + 1) + 4 * Noise.Fbm(x * 0.05f, 2, 3, 51)),
            st.Vertical((350, Rgba.Hex(0x2A1E22)), (512, Rgba.Hex(0x0C0A10))));

        Tank(st, -40, 372);
    }

    private static void Tank(Stage st, float x, float ground)
    {
        var ink = Rgba.Hex(0x121118);
        var hull = st.Poly((x - 150, ground - 48), (x + 150, ground - 48), (x + 180, ground - 74), (x + 162, ground - 92),
            (x - 158, ground - 92), (x - 176, ground - 70));
        var tracks = st.Rect(x - 164, ground - 50, x + 168, ground - 2, 24);
        var turret = st.Poly((x - 84, ground - 90), (x + 74, ground - 90), (x + 62, ground - 126), (x - 30, ground - 138), (x - 92, ground - 120));
        var barrel = Shapes.Union(st.Seg(x + 48, ground - 112, x + 230, ground - 136, 6.5f), st.Rect(x + 214, ground - 144, x + 244, ground - 126, 3));
        var hatch = Shapes.Union(st.Block(x - 24, ground - 142, 18, 6, 4), st.Seg(x - 60, ground - 130, x - 74, ground - 200, 1.4f));
        var tank = Shapes.Union(hull, tracks, turret, barrel, hatch);

        // Blast light from the muzzle rakes the top edges.
        st.Fill(tank, ink);
        // Keeps the parts of the tank whose neighbour 4 units right and 3 up lies outside it,
        // which are the edges facing the muzzle.
        st.Fill(Shapes.Intersect(Shapes.Grow(tank, 0), Shapes.Move(Shapes.Subtract((_, _) => -1f, tank), -st.L(4), st.L(3))),
            Rgba.Hex(0xFF8A3A), 0.8f);
        // Wheels come after the rim light so that it doesn't show through them.
        for (var i = 0; i < 7; i++)
        {
            var wx = x - 130 + i * 43;
            st.Fill(st.Circle(wx, ground - 26, 15), Rgba.Hex(0x25232E));
            st.Fill(st.Circle(wx, ground - 26, 6), Rgba.Hex(0x3A3744));
        }

        // Muzzle flash.
        var mx = x + 252; var my = ground - 137;
        st.Glow(st.Circle(mx, my, 36), Rgba.Hex(0xFF7A1A), 40, 1f, Blend.Add);
        // The tilt matches the barrel, which rises 24 units over 182, a slope of about 0.13.
        var flash = Shapes.Rotate(Shapes.Star(st.X(mx + 18), st.Y(my - 2), st.L(46), st.L(12), 6, 0.3f), st.X(mx), st.Y(my), -0.13f);
        st.Fill(flash, st.Radial(mx + 10, my, 50, (0, Rgba.Hex(0xFFF7C2)), (0.5f, Rgba.Hex(0xFFB43A)), (1, Rgba.Hex(0xFF5A10))));
        st.Fill(st.Circle(mx + 6, my, 12), Rgba.Hex(0xFFFDE8));
    }
}
