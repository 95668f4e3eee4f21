namespace Tern;

/// <summary>Fonts by file name under Fonts/, each loaded once; raylib's own font stands in for a missing one.</summary>
internal sealed class FontLibrary : IDisposable
{
    private readonly ResourceLoader resources;
    private readonly HostLog log;
    private readonly int pixelSize;
    private readonly Dictionary<string, FontAtlas?> fonts = new();
    // Fonts being rasterised on the thread pool, uploaded when first asked for.
    private readonly Dictionary<string, Task<FontAtlas.Raster?>> preparing = new();
    private FontAtlas? fallback;

    public FontLibrary(ResourceLoader resources, HostLog log, int pixelSize)
    {
        this.resources = resources;
        this.log = log;
        this.pixelSize = pixelSize;
    }

    private string? PathOf(string name)
    {
        try { return resources.FindFile("Fonts/" + name, ".ttf", ".otf"); }
        catch (ResourceNotFoundException) { return null; }
    }

    /// <summary>
    /// Starts rasterising fonts in the background, so the first frame that draws text only uploads
    /// them; a font asked for before it is ready is waited for.
    /// </summary>
    public void Prepare(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (fonts.ContainsKey(name) || preparing.ContainsKey(name) || PathOf(name) is not { } path) continue;
            preparing[name] = Task.Run(() => FontAtlas.Rasterise(path, pixelSize, FontAtlas.DefaultCodepoints()));
        }
    }

    public FontAtlas Get(string name)
    {
        if (!fonts.TryGetValue(name, out var atlas))
        {
            if (preparing.Remove(name, out var raster))
            {
                FontAtlas.Raster? r = null;
                try { r = raster.GetAwaiter().GetResult(); }
                catch (Exception ex) { log.Exception(ex, $"rasterising font \"{name}\""); }
                atlas = r == null ? null : FontAtlas.FromRaster(r, mipmaps: true);
            }
            else atlas = PathOf(name) is { } path ? FontAtlas.Load(path, pixelSize, FontAtlas.DefaultCodepoints(), mipmaps: true) : null;
            if (atlas == null) log.Once(FontMetrics.MissingKey(name), FontMetrics.Missing(name, PathOf(name), resources.Root));
            fonts[name] = atlas;
        }
        return atlas ?? (fallback ??= FontAtlas.Default());
    }

    public void Dispose()
    {
        foreach (var t in preparing.Values)
        {
            try { t.GetAwaiter().GetResult()?.Free(); }
            catch (Exception ex) { log.Exception(ex, "rasterising a font"); }
        }
        preparing.Clear();
        foreach (var f in fonts.Values) f?.Dispose();
        fonts.Clear();
    }
}
