namespace Tern;

/// <summary>
/// Loads resources by path ("Guns/AWP", "Sounds/Rain") from the resources folder. Templates come
/// from factories registered by path prefix; textures and clips from files found by extension.
/// Loaded resources are cached by path.
/// </summary>
public sealed class ResourceLoader
{
    private static readonly string[] imageExts = { ".png", ".jpg", ".jpeg" };
    private static readonly string[] soundExts = { ".wav", ".ogg" };
    private readonly Dictionary<string, object> cache = new();
    private readonly Dictionary<string, Template> templates = new();
    private readonly List<(string prefix, Func<string, ResourceLoader, Template?> factory)> factories = new();
    private readonly Func<string, AudioClip> decodeClip;
    private readonly object gate = new();
    // Pictures being decoded in the background, by path; a load of one waits for it.
    private readonly Dictionary<string, Task> preloading = new();
    // Paths whose file is there but cannot be read, so that they are reported and tried once.
    private readonly HashSet<string> broken = new();

    public ResourceLoader(string root, Func<string, AudioClip>? decodeClip = null)
    {
        Root = Path.GetFullPath(root);
        this.decodeClip = decodeClip ?? ClipDecoder.Decode;
    }

    public string Root { get; }

    /// <summary>Where a file that is there but cannot be read is reported, once per path.</summary>
    public HostLog? Log { get; set; }

    public void RegisterTemplate(Template template)
    {
        lock (gate) templates[template.Path] = template;
    }

    /// <summary>A factory for every template path under a prefix; it returns null for a name it does not know.</summary>
    public void RegisterTemplateFactory(string prefix, Func<string, ResourceLoader, Template?> factory)
    {
        lock (gate) factories.Add((prefix, factory));
    }

    /// <summary>The file for a path with any of the given extensions, or null.</summary>
    public string? FindFile(string path, params string[] extensions)
    {
        var basePath = FullPath(path);
        if (extensions.Length == 0) return File.Exists(basePath) ? basePath : null;
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    /// <summary>A path inside the resources folder; ".." and rooted paths are refused.</summary>
    public string FullPath(string path)
    {
        if (Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..")) throw new ResourceNotFoundException(path, "outside the resources folder");
        return Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
    }

    public bool Exists(string path)
    {
        lock (gate)
        {
            if (templates.ContainsKey(path) || cache.ContainsKey(path)) return true;
        }
        return FindFile(path, imageExts) != null || FindFile(path, soundExts) != null || TryTemplate(path) != null;
    }

    public Template LoadTemplate(string path) => Load<Template>(path);

    /// <summary>
    /// The picture at a path, or null when there is none or its file cannot be read; a broken file
    /// is logged once, naming it, so that only what shows it goes without.
    /// </summary>
    /// <param name="required">whether a missing file is a fault to report too, rather than a picture that may be left out</param>
    public Texture? TryLoadTexture(string path, bool required = false) => TryLoad<Texture>(path, imageExts, "picture", required);

    /// <summary>The sound at a path, or null (silence) when there is none or its file cannot be read; see <see cref="TryLoadTexture"/>.</summary>
    public AudioClip? TryLoadClip(string path, bool required = false) => TryLoad<AudioClip>(path, soundExts, "sound", required);

    private T? TryLoad<T>(string path, string[] exts, string kind, bool required) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue(path, out var hit)) return hit as T;
            if (broken.Contains(path)) return null;
        }
        string? file;
        try { file = FindFile(path, exts); }
        catch (ResourceNotFoundException) { return null; }
        if (file == null)
        {
            if (!required) return null;
            lock (gate)
                if (!broken.Add(path)) return null;
            Log?.Warning($"{kind} {path} is not in {Root}; left out");
            return null;
        }
        try
        {
            var loaded = Load<T>(path);
            // Kept, as what there is of it beats silence, but said: the file is damaged.
            if (loaded is AudioClip { CutOff: true } && Log != null) Log.Once("resource.cut." + path, $"warning: {kind} {file} is cut off; it plays what there is");
            return loaded;
        }
        // Whatever a decoder throws on a damaged file is that file's fault.
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            lock (gate)
                if (!broken.Add(path)) return null;
            Log?.Error((ex.Message.Contains(file, StringComparison.Ordinal) ? ex.Message : $"{kind} {file} cannot be read ({ex.Message})") + "; left out");
            return null;
        }
    }
    public Texture LoadTexture(string path) => Load<Texture>(path);
    public AudioClip LoadClip(string path) => Load<AudioClip>(path);

    /// <summary>
    /// Starts decoding pictures on the thread pool, so that a scene being built finds them ready; a
    /// <see cref="LoadTexture"/> of one that is still decoding waits for it rather than decoding it
    /// again. A picture that cannot be loaded is left for that load to report.
    /// </summary>
    /// <returns>done when every picture asked for here has been decoded or has failed</returns>
    public Task PreloadTextures(IEnumerable<string> paths)
    {
        var started = new List<Task>();
        foreach (var path in paths)
            lock (gate)
            {
                if (cache.ContainsKey(path)) continue;
                if (preloading.TryGetValue(path, out var running))
                {
                    started.Add(running);
                    continue;
                }
                var t = Task.Run(() =>
                {
                    try { LoadNew<Texture>(path); }
                    catch (Exception ex) when (ex is ResourceNotFoundException or IOException or InvalidDataException or ArgumentException) { }
                });
                preloading[path] = t;
                started.Add(t);
            }
        return Task.WhenAll(started);
    }

    public T Load<T>(string path) where T : class
    {
        Task? decoding;
        lock (gate)
        {
            if (cache.TryGetValue(path, out var hit)) return Cached<T>(path, hit);
            preloading.Remove(path, out decoding);
        }
        if (decoding != null)
        {
            try { decoding.Wait(); }
            catch (AggregateException) { }
            lock (gate)
                if (cache.TryGetValue(path, out var hit)) return Cached<T>(path, hit);
        }
        return LoadNew<T>(path);
    }

    private static T Cached<T>(string path, object hit) where T : class =>
        hit as T ?? throw new ResourceNotFoundException(path, $"it is a {hit.GetType().Name}, not a {typeof(T).Name}");

    private T LoadNew<T>(string path) where T : class
    {
        object loaded = typeof(T) switch
        {
            var t when t == typeof(Template) => TryTemplate(path) ?? throw new ResourceNotFoundException(path, "no such template"),
            var t when t == typeof(Texture) => Texture.Load(FindFile(path, imageExts) ?? throw new ResourceNotFoundException(path, "no picture file")),
            var t when t == typeof(AudioClip) => decodeClip(FindFile(path, soundExts) ?? throw new ResourceNotFoundException(path, "no sound file")),
            var t when t == typeof(string) => File.ReadAllText(FindFile(path) ?? throw new ResourceNotFoundException(path, "no such file")),
            _ => throw new ResourceNotFoundException(path, $"cannot load a {typeof(T).Name}"),
        };
        lock (gate) cache[path] = loaded;
        return (T)loaded;
    }

    private Template? TryTemplate(string path)
    {
        List<(string prefix, Func<string, ResourceLoader, Template?> factory)> fs;
        lock (gate)
        {
            if (templates.TryGetValue(path, out var t)) return t;
            fs = factories.ToList();
        }
        foreach (var (prefix, factory) in fs)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && factory(path, this) is { } made)
            {
                lock (gate) templates[path] = made;
                return made;
            }
        return null;
    }
}
