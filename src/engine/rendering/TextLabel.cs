namespace Tern;

/// <summary>Text drawn in the object's xy plane; <see cref="Size"/> is the line height in world units.</summary>
public sealed class TextLabel : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Font file name under resources/Fonts, without extension.</summary>
    public string Font { get; set; } = "Roboto-Bold";
    public float Size { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Draws a soft dark copy behind the text for legibility over pictures.</summary>
    public bool Shadow { get; set; }

    public override bool IsTransparent => true;
    public override bool HasContent => !string.IsNullOrEmpty(Text);
    // Its extent depends on the font's measures, which only the back-end knows: never culled.
}
