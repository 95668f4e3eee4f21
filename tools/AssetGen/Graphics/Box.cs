namespace AssetGen.Graphics;

/// <summary>A pixel rectangle [X0, X1) x [Y0, Y1), used to limit work to where a shape can be.</summary>
public readonly record struct Box(int X0, int Y0, int X1, int Y1)
{
    public static Box Around(float cx, float cy, float rx, float ry) =>
        new((int)MathF.Floor(cx - rx), (int)MathF.Floor(cy - ry), (int)MathF.Ceiling(cx + rx) + 1, (int)MathF.Ceiling(cy + ry) + 1);

    public Box Clip(int w, int h) => new(Math.Max(0, X0), Math.Max(0, Y0), Math.Min(w, X1), Math.Min(h, Y1));
}
