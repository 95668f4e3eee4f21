namespace Tern;

/// <summary>
/// Measures text the way the desktop draws it, without drawing: fonts by the name a
/// <see cref="TextLabel"/> uses (files under Fonts/), sizes in world units of line height.
/// A missing font is reported once and measured with an even estimate, as its stand-in
/// pixel font is drawn at about that width.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>The pixel size the desktop rasterises its font atlases at.</summary>
    public const int AtlasPixelSize = 96;
    // The built-in pixel font's advance, as a share of its line height.
    private const float FallbackAdvance = 0.6f;

    private static readonly HashSet<int> atlasCodepoints = new(Codepoints());
    private readonly ResourceLoader resources;
    private readonly HostLog log;
    private readonly Dictionary<string, FontFace?> faces = new();

    public FontMetrics(ResourceLoader resources, HostLog log)
    {
        this.resources = resources;
        this.log = log;
    }

    /// <summary>The signs every atlas holds: Latin text, the common punctuation and a few signs a UI needs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x25B6, 0x2713 });
        return list.ToArray();
    }

    /// <summary>The face of a font by name, loaded once; null when there is no such font.</summary>
    public FontFace? Face(string font)
    {
        if (faces.TryGetValue(font, out var face)) return face;
        string? path = null;
        try { path = resources.FindFile("Fonts/" + font, ".ttf", ".otf"); }
        catch (ResourceNotFoundException) { }
        string? why = null;
        try { face = path == null ? null : FontFace.Load(font, path, AtlasPixelSize, atlasCodepoints); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { why = ex.Message; }
        if (face == null) log.Once(MissingKey(font), Missing(font, path, resources.Root, why));
        faces[font] = face;
        return face;
    }

    // The measure and the atlas meet the same missing font; it is said once, by whichever comes first.
    internal static string MissingKey(string font) => "font.missing." + font;

    internal static string Missing(string font, string? path, string root, string? why = null) => path == null
        ? $"warning: font \"{font}\" is not in {root}/Fonts; the built-in font stands in"
        : $"error: font file {path} cannot be read as a font{(why == null ? "" : $" ({why})")}; the built-in font stands in";

    /// <summary>The width of the widest line of <paramref name="text"/> in world units.</summary>
    public float Width(string font, string text, float size)
    {
        var face = Face(font);
        var widest = 0f;
        foreach (var line in text.Split('\n'))
            widest = MathF.Max(widest, face?.Measure(line, size) ?? line.Length * size * FallbackAdvance);
        return widest;
    }

    /// <summary>The height of one line in world units: the size itself, as labels are drawn.</summary>
    public static float LineHeight(float size) => size;

    /// <summary>The box a label's text fills: its widest line by its lines' height.</summary>
    public System.Numerics.Vector2 Measure(TextLabel label) =>
        new(Width(label.Font, label.Text, label.Size), label.Text.Split('\n').Length * LineHeight(label.Size));

    /// <summary>The largest size, at most <paramref name="size"/>, at which every line fits <paramref name="width"/>.</summary>
    public float FitSize(string font, string text, float size, float width)
    {
        var w = Width(font, text, size);
        return w <= width || w <= 0 ? size : size * width / w;
    }
}
