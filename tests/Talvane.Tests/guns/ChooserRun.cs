/*
 * Starts the rifle chooser as the app would, so that a test can tap its controls and watch what
 * follows. The constructor points the app's static services at a temporary folder and a headless
 * host, applies the test's settings, optionally readies an ad, then loads the menu scene and runs
 * two frames. Tracked events and opened addresses gather in lists. Dispose clears the statics
 * again, so an instance belongs in a using statement, and two must not live at once.
 */
using System.Numerics;
using Talvane.Tests.Services;
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>The real chooser scene on a headless host, with the app's resources and a ready house ad.</summary>
public sealed class ChooserRun : IDisposable
{
    public HeadlessHost Host { get; }
    public string Dir { get; }
    public List<string> Events { get; } = new();
    public List<string> Opened { get; } = new();
    private readonly AnalyticsSink sink;

    public ChooserRun(Action<SettingsStore>? settings = null, bool adReady = true, int width = 1280, int height = 720)
    {
        Dir = Directory.CreateTempSubdirectory("talvane-chooser").FullName;
        AppServices.Paths = AppPaths.ForDataDir(Dir);
        Host = HeadlessHost.Create(resourcesRoot: RepoPaths.Resources, settingsPath: AppServices.Paths.SettingsFile, width: width, height: height);
        AppServices.Host = Host;
        // Stored values go in before the scene loads, because the chooser picks its rifle and its
        // prompt while starting.
        settings?.Invoke(Host.Settings);
        AppStatics.Reset();
        RifleTemplates.Register(Host.Resources);
        sink = new AnalyticsSink(AppServices.Paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        sink.Tracked += Events.Add;
        // Addresses land in the list instead of being opened on the machine that runs the tests.
        SystemOpener.Replacement = Opened.Add;
        HouseAdNetwork.Current = null;
        if (adReady)
        {
            var res = Path.Combine(Dir, "res");
            Fixtures.Write(res, "Ads/ads.json", "[{\"app\": \"a\", \"storeId\": \"com.talvanegames.a\", \"picture\": \"Ads/A\"}]");
            Fixtures.Png(res, "Ads/A", 64, 36);
            // The ad reads from a resource root of its own, so the test does not depend on the ads
            // the app ships.
            var net = new HouseAdNetwork(Host, new ResourceLoader(res));
            net.Load();
            HouseAdNetwork.Current = net;
        }
        Host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
        Host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
        Host.Scenes.LoadNow(GameSettings.mainMenuSceneName);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Looked up at each use, since Use and the way back replace the current scene.
    /// </summary>
    public Scene Scene => Host.Scenes.Current!;
    public WeaponController Stand => Scene.FindComponent<WeaponController>()!;
    public Camera UiCamera => Scene.Find("UICamera")!.GetComponent<Camera>()!;

    /// <summary>
    /// Find skips inactive objects, so a hidden control throws here instead of being tapped unseen.
    /// </summary>
    public Vector2 ScreenOf(string control)
    {
        var o = Scene.Find(control) ?? throw new InvalidOperationException($"no visible control {control}");
        var p = UiCamera.WorldToScreenPoint(o.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps a visible control and runs the tap's frames.</summary>
    public void Tap(string control)
    {
        Host.Injected.Tap(ScreenOf(control));
        Host.RunFrames(2);
    }

    public void CloseAd()
    {
        // The close button appears after two seconds; the extra tenth gets past that limit.
        Host.RunSeconds(2.1f);
        Tap("Ad_CloseButton");
    }

    public void Dispose()
    {
        SystemOpener.Replacement = null;
        HouseAdNetwork.Current = null;
        // The sink is detached from the static before it is disposed, so later events cannot reach
        // a closed one.
        AnalyticsSink.Current = null;
        sink.Dispose();
        AppStatics.Reset();
        TempDir.Remove(Dir);
    }
}
