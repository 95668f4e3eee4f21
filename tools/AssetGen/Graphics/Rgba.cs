/*
 * Carries the colour that paints return and Canvas composites; its helpers return new values.
 */
namespace AssetGen.Graphics;

/// <summary>A straight-alpha colour with channels in 0..1 (sRGB values).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// 0xFF8000 gives 1, about 0.502 and 0; bits above the lowest 24 are ignored.
    /// </summary>
    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped, so values outside 0..1 overshoot the two colours.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);
}
