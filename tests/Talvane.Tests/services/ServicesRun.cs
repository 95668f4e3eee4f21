using System.Numerics;
using Tern;

namespace Talvane.Tests.Services;

/// <summary>
/// A test run of the app's services: a headless scene (see <see cref="TestScenes"/>), analytics
/// into a temporary file with every event also noted in <see cref="Events"/>, and the system
/// opener replaced by <see cref="Opened"/>. Dispose puts the statics back.
/// </summary>
public sealed class ServicesRun : IDisposable
{
    private ServicesRun(string dir, TestScenes scenes, AnalyticsSink sink)
    {
        Dir = dir;
        Scenes = scenes;
        Sink = sink;
    }

    public string Dir { get; }
    public TestScenes Scenes { get; }
    public HeadlessHost Host => Scenes.Host;
    public Scene Scene => Scenes.Scene;
    public AnalyticsSink Sink { get; }
    public List<string> Events { get; } = new();
    public List<string> Opened { get; } = new();

    public static ServicesRun Create(Action<Scene>? build = null, string sceneName = "test", int width = 1280, int height = 720)
    {
        var dir = Directory.CreateTempSubdirectory("talvane-services").FullName;
        AppServices.Paths = AppPaths.ForDataDir(dir);
        HouseAdNetwork.Current = null;
        var sink = new AnalyticsSink(AppServices.Paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        var scenes = TestScenes.Create(build, sceneName, width, height);
        var run = new ServicesRun(dir, scenes, sink);
        sink.Tracked += run.Events.Add;
        SystemOpener.Replacement = run.Opened.Add;
        return run;
    }

    /// <summary>A network whose ads are loaded from a fixture folder of <paramref name="count"/> pictures.</summary>
    public HouseAdNetwork ReadyNetwork(int count = 1)
    {
        var res = Path.Combine(Dir, "res");
        var entries = Enumerable.Range(0, count)
            .Select(i => $"{{\"app\": \"app{i}\", \"storeId\": \"com.talvanegames.app{i}\", \"picture\": \"Ads/App{i}\"}}");
        Fixtures.Write(res, "Ads/ads.json", "[" + string.Join(",", entries) + "]");
        for (var i = 0; i < count; i++) Fixtures.Png(res, $"Ads/App{i}", 64, 36);
        var network = new HouseAdNetwork(Host, new ResourceLoader(res));
        network.Load();
        HouseAdNetwork.Current = network;
        return network;
    }

    public void Tap(Vector2 screen) => Host.Injected.Tap(screen);

    /// <summary>Taps a screen point and runs the tap's two frames; returns the name of what the touch hit.</summary>
    public string TapAndRun(Vector2 screen)
    {
        Tap(screen);
        Host.RunFrames(1);
        // The record keeps the name even after an overlay has cleared the down event.
        var hit = InputManager.touches.Values.Select(t => t.clickedButton).FirstOrDefault(n => n.Length > 0) ?? "";
        Host.RunFrames(1);
        return hit;
    }

    public void Dispose()
    {
        SystemOpener.Replacement = null;
        HouseAdNetwork.Current = null;
        AnalyticsSink.Current = null;
        Sink.Dispose();
        AppStatics.Reset();
        TempDir.Remove(Dir);
    }
}
