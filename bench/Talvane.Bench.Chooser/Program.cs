using System.Diagnostics;
using Tern;

namespace Talvane.Bench.Chooser;

/// <summary>
/// Frame time of the chooser scene in a real window (a measured loop: the window and its GPU
/// work do not fit a micro-benchmark harness). Run under a display, in Release:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Talvane.Bench.Chooser
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        var data = Directory.CreateTempSubdirectory("talvane-bench").FullName;
        AppServices.Paths = AppPaths.ForDataDir(data);
        TalvaneSetup.Apply();
        using var host = DesktopHost.Create(new DesktopHostOptions
        {
            Title = "Talvane bench",
            Width = 1280,
            Height = 720,
            VSync = false,
            FixedFrameTime = 1f / 60f,
            ResourcesRoot = FindResources(),
            SettingsPath = AppServices.Paths.SettingsFile,
            LogToConsole = false,
        });
        host.Screen.TargetFrameRate = 0;
        AppServices.Host = host;
        AnalyticsSink.Current = new AnalyticsSink(AppServices.Paths.AnalyticsFile, host.Log);
        RifleTemplates.Register(host.Resources);
        host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
        host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
        var sw = Stopwatch.StartNew();
        host.Scenes.LoadNow(GameSettings.mainMenuSceneName);
        var load = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"# Chooser scene, {host.Screen.Width}x{host.Screen.Height}, {frames} frames, scene build {load:F0} ms");
        Console.WriteLine("| quality | MSAA | mean ms | median ms | p95 ms | max ms | fps |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var q in new[] { 2, 0 })
        {
            host.Renderer.QualityLevel = q;
            host.RunFrames(60);
            var t = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                host.RunFrames(1);
                t[i] = sw.Elapsed.TotalMilliseconds;
            }
            var sorted = t.Order().ToArray();
            Console.WriteLine($"| {q} | {host.Renderer.Samples}x | {t.Average():F2} | {sorted[frames / 2]:F2} | {sorted[(int)(frames * 0.95)]:F2} | {sorted[^1]:F2} | {1000 / t.Average():F0} |");
        }
        AnalyticsSink.CloseCurrent();
        return 0;
    }

    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Guns"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
