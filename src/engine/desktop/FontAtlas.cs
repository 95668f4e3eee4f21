using System.Text;
using Raylib_cs;

namespace Tern;

/// <summary>One glyph's quad: position in line units (pixels of the atlas size, y down from the line top) and atlas coordinates.</summary>
internal readonly record struct GlyphQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

/// <summary>
/// A font rasterised once at a large size into a filtered atlas, laid out by us so that text
/// can be placed anywhere in the world or on the screen.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Font font;
    private readonly bool owned;
    private readonly Dictionary<int, int> glyphIndex = new();
    private readonly int fallback;

    private FontAtlas(Font font, bool owned, float spacing)
    {
        this.font = font;
        this.owned = owned;
        Spacing = spacing;
        for (var i = 0; i < font.GlyphCount; i++) glyphIndex.TryAdd(font.Glyphs[i].Value, i);
        fallback = glyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>The line height in layout units.</summary>
    public float LineHeight => font.BaseSize;
    /// <summary>Extra room between letters in layout units.</summary>
    public float Spacing { get; }
    public uint TextureId => font.Texture.Id;

    /// <summary>The signs every atlas holds; the text measure assumes the same set.</summary>
    public static int[] DefaultCodepoints() => FontMetrics.Codepoints();

    /// <summary>Loads a TTF at the given pixel size; null when the file cannot be read as a font.</summary>
    public static FontAtlas? Load(string path, int pixelSize, int[] codepoints, bool mipmaps)
    {
        var f = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        if (f.GlyphCount == 0 || f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            return null;
        }
        Filter(ref f, mipmaps);
        return new FontAtlas(f, true, 0f);
    }

    /// <summary>raylib's built-in pixel font, for when no font file is there.</summary>
    public static FontAtlas Default() => new(Raylib.GetFontDefault(), false, 1f);

    private static void Filter(ref Font f, bool mipmaps)
    {
        var tex = f.Texture;
        if (mipmaps)
        {
            var levels = 1;
            Rlgl.GenTextureMipmaps(tex.Id, tex.Width, tex.Height, tex.Format, &levels);
            tex.Mipmaps = levels;
            f.Texture = tex;
        }
        Gl.BindTexture(Gl.Texture2D, tex.Id);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)(mipmaps ? Gl.LinearMipmapLinear : Gl.Linear));
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, (int)Gl.ClampToEdge);
        // Past a quarter size the glyph padding runs out and neighbours would bleed in.
        if (mipmaps) Gl.TexParameteri(Gl.Texture2D, Gl.TextureMaxLevel, 2);
        Gl.BindTexture(Gl.Texture2D, 0);
    }

    private int Index(int codepoint) => glyphIndex.TryGetValue(codepoint, out var i) ? i : fallback;

    private float Advance(int i)
    {
        var g = font.Glyphs[i];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) + Spacing;
    }

    /// <summary>The width of one line in layout units.</summary>
    public float Measure(string line)
    {
        var w = 0f;
        foreach (var r in line.EnumerateRunes()) w += RuneAdvance(r);
        return w > 0 ? w - Spacing : 0;
    }

    private float RuneAdvance(Rune r) => r.Value == '\t' ? 4 * Advance(Index(' ')) : Advance(Index(r.Value));

    /// <summary>Appends the quads of one line starting at x (the line's top is y = 0).</summary>
    public void Layout(string line, float x, List<GlyphQuad> output)
    {
        float tw = font.Texture.Width, th = font.Texture.Height, pad = font.GlyphPadding;
        foreach (var r in line.EnumerateRunes())
        {
            var i = Index(r.Value);
            if (r.Value != ' ' && r.Value != '\t' && r.Value != 0xA0)
            {
                var g = font.Glyphs[i];
                var rec = font.Recs[i];
                float x0 = x + g.OffsetX - pad, y0 = g.OffsetY - pad;
                output.Add(new GlyphQuad(x0, y0, x0 + rec.Width + 2 * pad, y0 + rec.Height + 2 * pad,
                    (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th));
            }
            x += RuneAdvance(r);
        }
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
