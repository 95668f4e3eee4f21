using System.Collections.Concurrent;
using Tern;

namespace Talvane.Tests.Engine.Desktop;

/// <summary>
/// One window for all display tests: raylib has a single window per process and its GL context
/// belongs to the thread that opened it, so every call goes through one thread of our own.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private DesktopHost? host;

    public DisplayFixture()
    {
        ResourcesRoot = Directory.CreateTempSubdirectory("tern-display-").FullName;
        var repo = RepoResources();
        foreach (var dir in new[] { "Shaders", "Fonts", "Pictures" })
        {
            var from = Path.Combine(repo, dir);
            Directory.CreateDirectory(Path.Combine(ResourcesRoot, dir));
            if (!Directory.Exists(from)) continue;
            // Filters keep their shaders in a folder of their own.
            foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(ResourcesRoot, Path.GetRelativePath(repo, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
        }
        thread = new Thread(() => { foreach (var a in work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "display" };
        thread.Start();
    }

    public string ResourcesRoot { get; }

    public static DesktopHostOptions Options(string resourcesRoot, int width = 320, int height = 180, int quality = 0) => new()
    {
        Title = "Tern tests",
        Width = width,
        Height = height,
        Quality = quality,
        VSync = false,
        FixedFrameTime = 1f / 60f,
        ResourcesRoot = resourcesRoot,
        LogToConsole = false,
    };

    /// <summary>Runs on the display thread with the open window (opened on first use).</summary>
    public T Run<T>(Func<DesktopHost, T> action) => OnThread(() => action(host ??= DesktopHost.Create(Options(ResourcesRoot))));

    public void Run(Action<DesktopHost> action) => Run(h => { action(h); return 0; });

    /// <summary>Runs on the display thread with no window open; the shared one is closed first.</summary>
    public T RunWithoutWindow<T>(Func<T> action) => OnThread(() =>
    {
        CloseShared();
        return action();
    });

    private T OnThread<T>(Func<T> action)
    {
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try { done.SetResult(action()); }
            catch (Exception ex) { done.SetException(ex); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private int CloseShared()
    {
        host?.Dispose();
        host = null;
        return 0;
    }

    /// <summary>Loads a scene built by the test, with the window at a known size and the renderer reset.</summary>
    public static Scene Load(DesktopHost host, string name, Action<Scene> build, int width = 320, int height = 180)
    {
        if (host.Screen.Width != width || host.Screen.Height != height)
        {
            host.SetWindowSize(width, height);
            host.RunUntil(() => host.Screen.Width == width && host.Screen.Height == height, 30);
        }
        host.Renderer.ResolutionScale = 1;
        host.Renderer.QualityLevel = 0;
        host.Scenes.Register(name, build);
        return host.Scenes.LoadNow(name);
    }

    private static string RepoResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Shaders"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("the repository's resources folder was not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        OnThread(CloseShared);
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
        try { Directory.Delete(ResourcesRoot, true); } catch (IOException) { }
    }
}
