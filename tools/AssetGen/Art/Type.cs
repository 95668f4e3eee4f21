using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>The game's faces, read from the fonts shipped in resources/Fonts.</summary>
public sealed class Type(string resources)
{
    public Font Display { get; } = new(Path.Combine(resources, "Fonts", "BebasNeue-Regular.ttf"));
    public Font Body { get; } = new(Path.Combine(resources, "Fonts", "Roboto-Regular.ttf"));
    public Font Bold { get; } = new(Path.Combine(resources, "Fonts", "Roboto-Bold.ttf"));

    /// <summary>Text with a soft drop shadow under it, the way titles sit on busy art.</summary>
    public static void Shadowed(Canvas c, Mask text, Paint paint, float blur, int dy, float shadow = 0.65f)
    {
        var sh = text.Shifted(0, dy).Blur(blur);
        c.Draw(sh, Paints.Solid(Rgba.Black), shadow);
        c.Draw(text, paint);
    }

    /// <summary>A dark rim around the letters: the text grown by a blur and a low threshold.</summary>
    public static Mask Rim(Mask text, float width) => text.Clone().Blur(width).Levels(0.02f, 0.3f);
}
