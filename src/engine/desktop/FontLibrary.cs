namespace Tern;

/// <summary>Fonts by file name under Fonts/, each loaded once; raylib's own font stands in for a missing one.</summary>
internal sealed class FontLibrary : IDisposable
{
    private readonly ResourceLoader resources;
    private readonly HostLog log;
    private readonly int pixelSize;
    private readonly Dictionary<string, FontAtlas?> fonts = new();
    private FontAtlas? fallback;

    public FontLibrary(ResourceLoader resources, HostLog log, int pixelSize)
    {
        this.resources = resources;
        this.log = log;
        this.pixelSize = pixelSize;
    }

    public FontAtlas Get(string name)
    {
        if (!fonts.TryGetValue(name, out var atlas))
        {
            string? path = null;
            try { path = resources.FindFile("Fonts/" + name, ".ttf", ".otf"); }
            catch (ResourceNotFoundException) { }
            atlas = path == null ? null : FontAtlas.Load(path, pixelSize, FontAtlas.DefaultCodepoints(), mipmaps: true);
            if (atlas == null) log.Warning($"font \"{name}\" is not in {resources.Root}/Fonts; using the built-in font");
            fonts[name] = atlas;
        }
        return atlas ?? (fallback ??= FontAtlas.Default());
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values) f?.Dispose();
        fonts.Clear();
    }
}
