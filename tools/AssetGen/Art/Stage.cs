using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>
/// A canvas seen through design units: a scene is drawn 512 units high around a focus column,
/// so the same scene fills a square tile or a wide ad (which just shows more sky and ground).
/// </summary>
public sealed class Stage
{
    public const float DesignHeight = 512f;

    public Canvas C { get; }
    public int W => C.Width;
    public int H => C.Height;
    public float Focus { get; }
    public float S { get; }

    public Stage(Canvas c, float focusX)
    {
        C = c; Focus = focusX; S = c.Height / DesignHeight;
    }

    /// <summary>Left and right ends of the picture in design units.</summary>
    public float Left => -Focus / S;
    public float Right => (W - Focus) / S;

    public float X(float dx) => Focus + dx * S;
    public float Y(float dy) => dy * S;
    public float L(float len) => len * S;

    public Sdf Poly(params (float X, float Y)[] p) => Shapes.Polygon(p.Select(q => (X(q.X), Y(q.Y))).ToArray());
    public Sdf Circle(float x, float y, float r) => Shapes.Circle(X(x), Y(y), L(r));
    public Sdf Ellipse(float x, float y, float rx, float ry) => Shapes.Ellipse(X(x), Y(y), L(rx), L(ry));
    public Sdf Block(float x, float y, float hw, float hh, float r = 0) => Shapes.RoundBox(X(x), Y(y), L(hw), L(hh), L(r));
    public Sdf Rect(float x0, float y0, float x1, float y1, float r = 0) => Shapes.Rect(X(x0), Y(y0), X(x1), Y(y1), L(r));
    public Sdf Seg(float ax, float ay, float bx, float by, float r) => Shapes.Segment(X(ax), Y(ay), X(bx), Y(by), L(r));
    public Sdf Ring(float x, float y, float r, float t) => Shapes.Ring(X(x), Y(y), L(r), L(t));

    /// <summary>Ground below a ridge line given in design units; the distance is corrected for the slope.</summary>
    public Sdf Terrain(Func<float, float> top) => (px, py) =>
    {
        var x = (px - Focus) / S;
        var h = top(x);
        var slope = (top(x + 0.5f) - top(x - 0.5f));
        return (h - py / S) * S / MathF.Sqrt(1 + slope * slope);
    };

    public Paint Vertical(params (float Y, Rgba Color)[] stops) =>
        Paints.Vertical(0, H, stops.Select(s => (s.Y / DesignHeight, s.Color)).ToArray());

    public Paint Radial(float x, float y, float r, params (float At, Rgba Color)[] stops) => Paints.Radial(X(x), Y(y), L(r), stops);

    public Stage Fill(Sdf shape, Rgba color, float opacity = 1f, Blend blend = Blend.Normal) =>
        Fill(shape, Paints.Solid(color), opacity, blend);

    public Stage Fill(Sdf shape, Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        C.Draw(shape, paint, 1f, null, opacity, blend);
        return this;
    }

    public Stage Paint(Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        C.Draw((Mask?)null, paint, opacity, blend);
        return this;
    }

    /// <summary>A shape blurred into light: halos, fog, muzzle flashes.</summary>
    public Stage Glow(Sdf shape, Rgba color, float blur, float opacity = 1f, Blend blend = Blend.Screen)
    {
        var m = Mask.FromSdf(W, H, shape).Blur(L(blur));
        C.Draw(m, Paints.Solid(color), opacity, blend);
        return this;
    }

    /// <summary>A small round dot, drawn only where it can be (stars, snow, windows).</summary>
    public Stage Dot(float x, float y, float r, Rgba color, float opacity = 1f)
    {
        var cx = X(x); var cy = Y(y); var rr = MathF.Max(L(r), 0.6f);
        C.Draw(Shapes.Circle(cx, cy, rr), Paints.Solid(color), 1f, Graphics.Box.Around(cx, cy, rr + 2, rr + 2), opacity);
        return this;
    }

    /// <summary>A small shape drawn only inside its box (design units).</summary>
    public Stage Small(Sdf shape, Rgba color, float x0, float y0, float x1, float y1, float opacity = 1f)
    {
        var b = new Graphics.Box((int)MathF.Floor(X(x0)) - 2, (int)MathF.Floor(Y(y0)) - 2, (int)MathF.Ceiling(X(x1)) + 3, (int)MathF.Ceiling(Y(y1)) + 3);
        C.Draw(shape, Paints.Solid(color), 1f, b, opacity);
        return this;
    }
}
