/*
 * Draws a label line by line, centring the block vertically on its transform's origin. Draw splits
 * the text and works out the scale, then calls Emit for two shadow layers, if wanted, and last for
 * the text so that it lies on top. Emit reuses one glyph list for each line.
 */
using System.Numerics;

namespace Tern;

/// <summary>Text labels as glyph quads from the font atlases, with an optional soft shadow.</summary>
internal sealed class TextDrawer : IRendererDrawer<TextLabel>
{
    private readonly List<GlyphQuad> glyphs = new();
    private readonly string[] oneLine = new string[1];

    public void Draw(TextLabel label, DrawContext context)
    {
        context.SetCulling(false);
        var atlas = context.Fonts.Get(label.Font);
        string[] lines;
        if (label.Text.Contains('\n')) lines = label.Text.Split('\n');
        else { oneLine[0] = label.Text; lines = oneLine; }
        var lh = atlas.LineHeight;
        // Scales layout units so that one line is label.Size high: size 0.5 with line height 32
        // gives 1/64.
        var k = label.Size / lh;
        var world = label.Transform.LocalToWorld;
        if (label.Shadow)
        {
            var a = label.Color.A;
            // Offsets are fractions of the line height, so the shadow grows with the text, and its
            // alpha follows the label's when it fades.
            Emit(atlas, lines, label.Align, k, world, new Vector2(0.09f, 0.11f) * lh, new Color(0, 0, 0, 0.22f * a));
            Emit(atlas, lines, label.Align, k, world, new Vector2(0.04f, 0.05f) * lh, new Color(0, 0, 0, 0.45f * a));
        }
        Emit(atlas, lines, label.Align, k, world, Vector2.Zero, label.Color);
        // Lets go of the label's text, which this reused array would otherwise keep alive.
        oneLine[0] = "";
    }

    private void Emit(FontAtlas atlas, string[] lines, TextAlign align, float k, Matrix4x4 world, Vector2 offset, Color color)
    {
        var lh = atlas.LineHeight;
        // Two lines of height 32 give 32, so their tops sit at -32 and 0.
        var half = lines.Length * lh / 2;
        var c = RlQuads.ToRl(color);
        for (var i = 0; i < lines.Length; i++)
        {
            var width = atlas.Measure(lines[i]);
            var x = align switch { TextAlign.Left => 0f, TextAlign.Right => -width, _ => -width / 2 };
            glyphs.Clear();
            atlas.Layout(lines[i], x + offset.X, glyphs);
            // Layout units, y down from the line's top, into the object's plane with the block centred on its origin.
            var place = Matrix4x4.CreateTranslation(0, i * lh + offset.Y - half, 0) * Matrix4x4.CreateScale(k, -k, 1) * world;
            RlQuads.Glyphs(atlas.TextureId, glyphs, place, c);
        }
    }
}
