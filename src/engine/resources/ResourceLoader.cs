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

    public ResourceLoader(string root, Func<string, AudioClip>? decodeClip = null)
    {
        Root = Path.GetFullPath(root);
        this.decodeClip = decodeClip ?? ClipDecoder.Decode;
    }

    public string Root { get; }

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
    public Texture LoadTexture(string path) => Load<Texture>(path);
    public AudioClip LoadClip(string path) => Load<AudioClip>(path);

    public T Load<T>(string path) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue(path, out var hit))
                return hit as T ?? throw new ResourceNotFoundException(path, $"it is a {hit.GetType().Name}, not a {typeof(T).Name}");
        }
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
