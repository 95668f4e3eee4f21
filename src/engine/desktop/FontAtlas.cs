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

    // Room around each glyph in the atlas, so that filtering and mipmaps do not bleed neighbours in.
    private const int GlyphPadding = 4;
    // Past a quarter size the glyph padding runs out and neighbours would bleed in.
    private const int MaxLevel = 2;

    /// <summary>
    /// A font's glyphs rasterised and packed into the atlas picture: the slow half of a load,
    /// which needs no GL context and so can be made on any thread.
    /// </summary>
    internal sealed class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public int PixelSize;
        public Raylib_cs.Image Picture;
        // The picture and its smaller levels one after another, made beside it so the GPU need not.
        public byte[]? Levels;
        public int LevelCount;

        /// <summary>Frees what was not handed to an atlas.</summary>
        public void Free()
        {
            if (Picture.Data != null) Raylib.UnloadImage(Picture);
            Picture = default;
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            Glyphs = null;
            if (Recs != null) Raylib.MemFree(Recs);
            Recs = null;
        }
    }

    /// <summary>Rasterises a TTF at the given pixel size; null when the file cannot be read as a font. Any thread.</summary>
    public static Raster? Rasterise(string path, int pixelSize, int[] codepoints)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        // raylib's font reader trusts the file's offsets: random bytes would crash the process.
        if (!FontFace.TablesFit(bytes)) return null;
        var r = new Raster { Count = codepoints.Length, PixelSize = pixelSize };
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            r.Glyphs = Raylib.LoadFontData(data, bytes.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            if (r.Glyphs == null) return null;
            Rectangle* recs = null;
            r.Picture = Raylib.GenImageFontAtlas(r.Glyphs, &recs, codepoints.Length, pixelSize, GlyphPadding, 0);
            r.Recs = recs;
        }
        if (r.Picture.Data == null || r.Recs == null)
        {
            r.Free();
            return null;
        }
        MakeLevels(r);
        return r;
    }

    // The levels a filtered atlas uses (see Filter), each a 2x2 average of the one above: on a
    // software renderer the GPU's own mipmap pass costs tens of milliseconds of the first frame.
    private static void MakeLevels(Raster r)
    {
        if (r.Picture.Format != PixelFormat.UncompressedGrayAlpha) return;
        int w = r.Picture.Width, h = r.Picture.Height;
        r.Levels = MipLevels.GrayAlpha(new ReadOnlySpan<byte>(r.Picture.Data, w * h * 2), w, h, MaxLevel + 1, out r.LevelCount);
    }

    /// <summary>Uploads a raster as an atlas; main thread. The atlas owns the raster's glyphs from then on.</summary>
    public static FontAtlas? FromRaster(Raster r, bool mipmaps)
    {
        Texture2D tex;
        var levelsMade = mipmaps && r.Levels != null;
        if (levelsMade)
        {
            fixed (byte* p = r.Levels)
                tex = new Texture2D
                {
                    Id = Rlgl.LoadTexture(p, r.Picture.Width, r.Picture.Height, r.Picture.Format, r.LevelCount),
                    Width = r.Picture.Width,
                    Height = r.Picture.Height,
                    Mipmaps = r.LevelCount,
                    Format = r.Picture.Format,
                };
        }
        else tex = Raylib.LoadTextureFromImage(r.Picture);
        r.Levels = null;
        Raylib.UnloadImage(r.Picture);
        r.Picture = default;
        if (tex.Id == 0)
        {
            r.Free();
            return null;
        }
        var f = new Font
        {
            BaseSize = r.PixelSize,
            GlyphCount = r.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = tex,
        };
        r.Glyphs = null;
        r.Recs = null;
        Filter(ref f, mipmaps, levelsMade);
        return new FontAtlas(f, true, 0f);
    }

    /// <summary>Loads a TTF at the given pixel size; null when the file cannot be read as a font.</summary>
    public static FontAtlas? Load(string path, int pixelSize, int[] codepoints, bool mipmaps) =>
        Rasterise(path, pixelSize, codepoints) is { } r ? FromRaster(r, mipmaps) : null;

    /// <summary>raylib's built-in pixel font, for when no font file is there.</summary>
    public static FontAtlas Default() => new(Raylib.GetFontDefault(), false, 1f);

    private static void Filter(ref Font f, bool mipmaps, bool levelsMade = false)
    {
        var tex = f.Texture;
        if (mipmaps && !levelsMade)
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
        if (mipmaps) Gl.TexParameteri(Gl.Texture2D, Gl.TextureMaxLevel, levelsMade ? Math.Min(MaxLevel, tex.Mipmaps - 1) : MaxLevel);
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
