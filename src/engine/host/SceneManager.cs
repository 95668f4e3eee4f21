namespace Tern;

/// <summary>
/// Scenes by name from a registry of builders. A load takes effect at the end of a frame; a
/// background load lets the current scene run one more full frame (its loading page shows)
/// before the new scene replaces it.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private SceneLoadOperation? pending;

    internal SceneManager(EngineHost host) => this.host = host;

    public Scene? Current { get; private set; }
    public IReadOnlyCollection<string> Names => builders.Keys;
    /// <summary>Raised after a new scene is live.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsLoading => pending != null;

    public SceneLoadOperation Load(string name) => Request(name, host.Time.FrameCount);

    public SceneLoadOperation LoadAsync(string name) => Request(name, host.Time.FrameCount + 1);

    private SceneLoadOperation Request(string name, long readyAt)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named \"{name}\"");
        // The latest request wins, like a user pressing two buttons in a row.
        pending = new SceneLoadOperation(name, readyAt);
        return pending;
    }

    /// <summary>Builds and shows a scene now; for start-up and tests.</summary>
    public Scene LoadNow(string name)
    {
        pending = null;
        return Switch(name);
    }

    internal void EndOfFrame()
    {
        if (pending == null || host.Time.FrameCount < pending.ReadyAtFrame) return;
        var op = pending;
        pending = null;
        Switch(op.SceneName);
        op.IsDone = true;
    }

    private Scene Switch(string name)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named \"{name}\"");
        var kept = Current?.Unload() ?? new List<GameObject>();
        var scene = new Scene(host, name);
        scene.Adopt(kept);
        Current = scene;
        // A failing builder keeps what it built: a scene with a broken part still runs the rest.
        try { build(scene); }
        catch (Exception ex) { host.Log.Exception(ex, $"building scene \"{name}\""); }
        scene.Activate();
        host.Log.Info($"scene \"{name}\" loaded");
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
