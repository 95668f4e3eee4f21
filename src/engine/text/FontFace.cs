using System.Text;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Tern;

/// <summary>
/// The advances of one TrueType face as the desktop's atlas lays them out: rasterised at
/// <see cref="FontMetrics.AtlasPixelSize"/> pixels a line, each advance cut to whole pixels,
/// no kerning, a tab four spaces, and a sign the atlas lacks drawn as "?".
/// </summary>
public sealed unsafe class FontFace
{
    private readonly stbtt_fontinfo info;
    private readonly float scale;
    private readonly Dictionary<int, int> advances = new();
    private readonly HashSet<int> inAtlas;
    // Kept alive: the font info points into it.
    private readonly byte[] data;

    private FontFace(string name, byte[] data, stbtt_fontinfo info, int pixelSize, HashSet<int> inAtlas)
    {
        Name = name;
        this.data = data;
        this.info = info;
        this.inAtlas = inAtlas;
        PixelSize = pixelSize;
        scale = stbtt_ScaleForPixelHeight(info, pixelSize);
    }

    public string Name { get; }
    /// <summary>The line height in layout units (pixels of the atlas).</summary>
    public int PixelSize { get; }

    /// <summary>Reads a TTF or OTF file; null when it is not a font.</summary>
    public static FontFace? Load(string name, string path, int pixelSize, HashSet<int> atlasCodepoints)
    {
        var bytes = File.ReadAllBytes(path);
        // The rasteriser trusts the file's offsets and would read past a broken one's end.
        if (!TablesFit(bytes)) return null;
        var info = CreateFont(bytes, 0);
        return info == null ? null : new FontFace(name, bytes, info, pixelSize, atlasCodepoints);
    }

    /// <summary>Whether the bytes start as a TrueType or OpenType font whose table directory and tables lie inside them.</summary>
    internal static bool TablesFit(byte[] b)
    {
        if (b.Length < 12) return false;
        var tag = U32(b, 0);
        if (tag != 0x00010000 && tag != 0x74727565 /* true */ && tag != 0x4F54544F /* OTTO */) return false;
        var tables = (b[4] << 8) | b[5];
        if (tables == 0 || 12 + 16L * tables > b.Length) return false;
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + 16 * i;
            if ((long)U32(b, at + 8) + U32(b, at + 12) > b.Length) return false;
        }
        return true;
    }

    private static uint U32(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    /// <summary>The width of one line in layout units.</summary>
    public int Measure(string line)
    {
        var w = 0;
        foreach (var r in line.EnumerateRunes()) w += r.Value == '\t' ? 4 * Advance(' ') : Advance(r.Value);
        return w;
    }

    /// <summary>A line's width in world units at a line height of <paramref name="size"/>.</summary>
    public float Measure(string line, float size) => Measure(line) * size / PixelSize;

    private int Advance(int codepoint)
    {
        if (!inAtlas.Contains(codepoint)) codepoint = '?';
        if (advances.TryGetValue(codepoint, out var a)) return a;
        // A sign in the atlas list that the face has no glyph for gets an empty, zero-wide slot there.
        if (stbtt_FindGlyphIndex(info, codepoint) > 0)
        {
            int adv, lsb;
            stbtt_GetCodepointHMetrics(info, codepoint, &adv, &lsb);
            a = (int)(adv * scale);
        }
        advances[codepoint] = a;
        return a;
    }
}
