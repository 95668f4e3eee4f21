namespace AssetGen.Graphics;

public static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>Gradient along the line from (x0,y0) to (x1,y1) through evenly or explicitly spaced stops.</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, params (float At, Rgba Color)[] stops)
    {
        var dx = x1 - x0; var dy = y1 - y0; var len2 = dx * dx + dy * dy;
        return (x, y) => Sample(stops, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Paint Radial(float cx, float cy, float radius, params (float At, Rgba Color)[] stops) =>
        (x, y) => Sample(stops, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius);

    public static Paint Vertical(float y0, float y1, params (float At, Rgba Color)[] stops) => Linear(0, y0, 0, y1, stops);

    public static Rgba Sample((float At, Rgba Color)[] stops, float t)
    {
        if (t <= stops[0].At) return stops[0].Color;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var (a, ca) = stops[i - 1]; var (b, cb) = stops[i];
                var u = (t - a) / (b - a);
                // Smooth the joints so gradients show no hard bands at the stops.
                u = u * u * (3 - 2 * u);
                return Rgba.Lerp(ca, cb, u);
            }
        }
        return stops[^1].Color;
    }
}
