/*
 * Builds shapes as functions: each method returns an Sdf that Canvas.Draw and Mask.Add call once
 * per pixel centre, and the combining methods wrap other Sdfs, so a composed shape is a tree of
 * calls run for each pixel. Results must stay close to true pixel distances near the edge, because
 * Mask.Coverage turns them straight into the anti-aliasing ramp. The returned functions change no
 * shared state, which lets the parallel rows call them together.
 */
namespace AssetGen.Graphics;

/// <summary>Signed-distance shapes and the ways to combine them.</summary>
public static class Shapes
{
    public static Sdf Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Not exact away from the edge, but close enough for anti-aliasing a one-pixel ramp.
        var nx = (x - cx) / rx; var ny = (y - cy) / ry;
        // k is 1 on the edge and g / k is its slope per pixel, so (k - 1) * k / g estimates the
        // distance. With radii 10 and 5, a point 12 right of the centre has k = 1.2 and g = 0.12,
        // giving 2.
        var k = MathF.Sqrt(nx * nx + ny * ny);
        var g = MathF.Sqrt(nx * nx / (rx * rx) + ny * ny / (ry * ry));
        // At the centre the slope vanishes and the division would fail, so the smaller radius
        // stands in as the depth.
        return g <= 1e-6f ? -MathF.Min(rx, ry) : (k - 1f) * k / g;
    };

    /// <summary>
    /// The band is centred on r: radius 10 with thickness 4 covers 8 to 12.
    /// </summary>
    public static Sdf Ring(float cx, float cy, float r, float thickness) =>
        (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - thickness / 2;

    public static Sdf RoundBox(float cx, float cy, float halfW, float halfH, float radius) => (x, y) =>
    {
        // qx and qy measure from the centre of the corner's arc. With half sizes 10 and 5 and
        // radius 2, a point 13 to the right gives 5 and -3, so the distance is 5 - 2 = 3.
        var qx = MathF.Abs(x - cx) - halfW + radius;
        var qy = MathF.Abs(y - cy) - halfH + radius;
        var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    };

    public static Sdf Rect(float x0, float y0, float x1, float y1, float radius = 0) =>
        RoundBox((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, radius);

    /// <summary>A stroke of width 2r from a to b with round caps.</summary>
    public static Sdf Segment(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        // h is the position of the nearest point along the stroke; clamping it to the ends makes
        // the round caps. The ends must differ, as their squared distance is the divisor.
        var h = Math.Clamp((px * ex + py * ey) / (ex * ex + ey * ey), 0f, 1f);
        var dx = px - ex * h; var dy = py - ey * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>
    /// Joins the points in order and leaves the path open, so n points give n - 1 strokes.
    /// </summary>
    public static Sdf Polyline(float r, params (float X, float Y)[] pts)
    {
        var segs = new Sdf[pts.Length - 1];
        for (var i = 0; i + 1 < pts.Length; i++) segs[i] = Segment(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, r);
        return Union(segs);
    }

    /// <summary>Exact distance to a simple polygon; inside by the even-odd rule.</summary>
    public static Sdf Polygon(params (float X, float Y)[] v)
    {
        var n = v.Length;
        var vx = v.Select(p => p.X).ToArray(); var vy = v.Select(p => p.Y).ToArray();
        return (x, y) =>
        {
            var d = (x - vx[0]) * (x - vx[0]) + (y - vy[0]) * (y - vy[0]);
            var s = 1f;
            // j trails i and starts at the last vertex, so the outline closes without repeating
            // the first point.
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float ex = vx[j] - vx[i], ey = vy[j] - vy[i], wx = x - vx[i], wy = y - vy[i];
                var h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                float bx = wx - ex * h, by = wy - ey * h;
                // Squared distances are compared, which leaves one square root for the end.
                d = MathF.Min(d, bx * bx + by * by);
                bool c1 = y >= vy[i], c2 = y < vy[j], c3 = ex * wy > ey * wx;
                // Each edge that a horizontal ray from the point crosses flips the sign. One end
                // of the edge counts and the other doesn't, so a ray through a shared vertex isn't
                // counted twice.
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    public static Sdf Star(float cx, float cy, float rOuter, float rInner, int points, float rotation = 0)
    {
        var v = new (float, float)[points * 2];
        for (var i = 0; i < points * 2; i++)
        {
            // With y down, -PI / 2 turns the first tip upwards. Five points give ten vertices 36
            // degrees apart, outer and inner in turn.
            var a = rotation - MathF.PI / 2 + i * MathF.PI / points;
            var r = i % 2 == 0 ? rOuter : rInner;
            v[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(v);
    }

    /// <summary>
    /// With no shapes the result is float.MaxValue, which counts as outside everywhere.
    /// </summary>
    public static Sdf Union(params Sdf[] s) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var f in s) d = MathF.Min(d, f(x, y));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>
    /// Negating a hole swaps its inside and outside, so the maximum keeps only what is in a and out
    /// of the holes.
    /// </summary>
    public static Sdf Subtract(Sdf a, params Sdf[] holes) => (x, y) =>
    {
        var d = a(x, y);
        foreach (var h in holes) d = MathF.Max(d, -h(x, y));
        return d;
    };

    /// <summary>Union with a rounded fillet of size k where the shapes meet.</summary>
    public static Sdf SmoothUnion(float k, params Sdf[] s) => (x, y) =>
    {
        var d = s[0](x, y);
        for (var i = 1; i < s.Length; i++)
        {
            var e = s[i](x, y);
            // Shapes further apart in distance than k give the plain minimum. Where both are
            // equal, h is 0.5 and the result drops by k / 4: two distances of 1 with k = 8 become
            // -1, which fills the joint.
            var h = Math.Clamp(0.5f + 0.5f * (e - d) / k, 0f, 1f);
            d = e + (d - e) * h - k * h * (1 - h);
        }
        return d;
    };

    public static Sdf Grow(Sdf s, float r) => (x, y) => s(x, y) - r;

    public static Sdf Outline(Sdf s, float width) => (x, y) => MathF.Abs(s(x, y)) - width / 2;

    public static Sdf Move(Sdf s, float dx, float dy) => (x, y) => s(x - dx, y - dy);

    /// <summary>
    /// Turns the sampled point backwards, which turns the shape forwards: clockwise on screen for
    /// positive angles, as y points down.
    /// </summary>
    public static Sdf Rotate(Sdf s, float cx, float cy, float radians)
    {
        var c = MathF.Cos(-radians); var sn = MathF.Sin(-radians);
        return (x, y) =>
        {
            float px = x - cx, py = y - cy;
            return s(cx + px * c - py * sn, cy + px * sn + py * c);
        };
    }

    /// <summary>The shape drawn k times larger about (cx, cy).</summary>
    public static Sdf Scale(Sdf s, float cx, float cy, float k) =>
        (x, y) => s(cx + (x - cx) / k, cy + (y - cy) / k) * k;
}
