/*
 * Turns GUI rectangles, text and pictures into textured quads, relying on the back-end for fonts
 * and texture ids, and on the window projection and blending that GuiAndPresent sets before it
 * runs the GUI callback.
 */
using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>Immediate drawing over the presented frame, in window pixels from the bottom left.</summary>
internal sealed class RaylibGuiPainter : IGuiPainter
{
    private readonly RaylibRenderBackend backend;
    private readonly List<GlyphQuad> glyphs = new();

    public RaylibGuiPainter(RaylibRenderBackend backend) => this.backend = backend;

    public void Rect(Vector2 position, Vector2 size, Color color)
    {
        var (x0, y0, x1, y1) = (position.X, position.Y, position.X + size.X, position.Y + size.Y);
        // raylib's default texture is a single white pixel, so the tint alone gives the fill.
        RlQuads.Quad(Rlgl.GetTextureIdDefault(), new(x0, y1, 0), new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0),
            0, 0, 1, 1, RlQuads.ToRl(color));
    }

    /// <summary>The position is the bottom left of the first line; further lines go below it.</summary>
    public void Text(string text, Vector2 position, float pixelHeight, Color color, string font = "Roboto-Regular")
    {
        if (string.IsNullOrEmpty(text) || pixelHeight <= 0) return;
        var atlas = backend.Font(font);
        var s = pixelHeight / atlas.LineHeight;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            glyphs.Clear();
            atlas.Layout(lines[i], 0, glyphs);
            var top = position.Y + pixelHeight - i * pixelHeight;
            // The negative scale turns the layout's downward y upward; scaling comes first so that
            // the offset stays in window pixels.
            var place = Matrix4x4.CreateScale(s, -s, 1) * Matrix4x4.CreateTranslation(position.X, top, 0);
            RlQuads.Glyphs(atlas.TextureId, glyphs, place, RlQuads.ToRl(color));
        }
    }

    public void Picture(Texture texture, Vector2 position, Vector2 size, Color tint)
    {
        var (x0, y0, x1, y1) = (position.X, position.Y, position.X + size.X, position.Y + size.Y);
        // Here v is 0 at the top edge, the reverse of the back-end's FullQuad.
        RlQuads.Quad(backend.TextureId(texture), new(x0, y1, 0), new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0),
            0, 0, 1, 1, RlQuads.ToRl(tint));
    }
}
