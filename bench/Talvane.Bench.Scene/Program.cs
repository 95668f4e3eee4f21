using System.Diagnostics;
using Tern;

namespace Talvane.Bench.Scene;

/// <summary>
/// Frame time of the shooting scene (the SVD in hand over the virtual camera, which is asked for
/// half the window, 640x360, at 35 fps) beside the chooser's, at 1280x720 without anti-aliasing,
/// vsync or a frame cap. The two scenes take turns in rounds so that load from other processes
/// falls on both alike; the median of each round is reported. Run under a display, in Release:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Talvane.Bench.Scene -- [--frames 400] [--rounds 3]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = Arg(args, "--frames", 400);
        var rounds = Arg(args, "--rounds", 3);
        var data = Directory.CreateTempSubdirectory("talvane-bench").FullName;
        try
        {
            AppServices.Paths = AppPaths.ForDataDir(data);
            TalvaneSetup.Apply();
            using var host = DesktopHost.Create(new DesktopHostOptions
            {
                Title = "Talvane bench",
                Width = 1280,
                Height = 720,
                Quality = 0,
                VSync = false,
                FixedFrameTime = 1f / 60f,
                ResourcesRoot = FindResources(),
                SettingsPath = AppServices.Paths.SettingsFile,
                LogToConsole = false,
            });
            host.Screen.TargetFrameRate = 0;
            AppServices.Host = host;
            AppServices.Cameras = new LiveCameraService("virtual", 7, log: host.Log);
            AnalyticsSink.Current = new AnalyticsSink(AppServices.Paths.AnalyticsFile, host.Log);
            RifleTemplates.Register(host.Resources);
            host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
            host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
            GameManager.instance.setSelectedGun(7, "SVD");

            var scenes = new[] { GameSettings.mainMenuSceneName, GameSettings.cameraSceneName };
            var medians = scenes.ToDictionary(s => s, _ => new List<double>());
            var means = scenes.ToDictionary(s => s, _ => new List<double>());
            for (var r = 0; r < rounds; r++)
                foreach (var name in scenes)
                {
                    host.Scenes.LoadNow(name);
                    // Past the rifle's raise and the camera's first frames.
                    host.RunFrames(90);
                    var t = new double[frames];
                    var sw = new Stopwatch();
                    for (var i = 0; i < frames; i++)
                    {
                        sw.Restart();
                        host.RunFrames(1);
                        t[i] = sw.Elapsed.TotalMilliseconds;
                    }
                    medians[name].Add(t.Order().ElementAt(frames / 2));
                    means[name].Add(t.Average());
                }

            Console.WriteLine($"# Shooting scene beside the chooser, {host.Screen.Width}x{host.Screen.Height}, {host.Renderer.Samples}x MSAA, {rounds} rounds of {frames} frames");
            Console.WriteLine($"renderer: {host.Renderer.GetType().Name}; camera: {host.Log.Recent.LastOrDefault(l => l.StartsWith("camera \"")) ?? "none"}");
            Console.WriteLine("| scene | median ms (rounds) | mean ms | fps at the median |");
            Console.WriteLine("|---|---|---|---|");
            foreach (var name in scenes)
            {
                var m = medians[name].Order().ElementAt(rounds / 2);
                Console.WriteLine($"| {name} | {m:F2} ({string.Join(", ", medians[name].Select(x => x.ToString("F2")))}) | {means[name].Average():F2} | {1000 / m:F0} |");
            }
            AnalyticsSink.CloseCurrent();
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
    }

    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Guns"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
