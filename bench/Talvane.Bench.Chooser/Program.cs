/*
 * Times the chooser scene frame by frame at two quality levels, then compares the rifles with and
 * without their finishes. Main points the app's paths at a temporary folder, creates the window,
 * loads the scene and prints a row for each quality. Finishes then works on the same host and
 * loaded scene, so it has to run after Main's load.
 */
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
        // Finishes takes a fortieth of this number per rifle and pass, so it needs at least 40 to
        // have samples.
        var frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        var data = Directory.CreateTempSubdirectory("talvane-bench").FullName;
        // Set before the host is created, because the settings and analytics paths below are read
        // from it.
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
        // Copied out now because the same stopwatch is restarted for each frame below.
        var load = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"# Chooser scene, {host.Screen.Width}x{host.Screen.Height}, {frames} frames, scene build {load:F0} ms");
        Console.WriteLine("| quality | MSAA | mean ms | median ms | p95 ms | max ms | fps |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var q in new[] { 2, 0 })
        {
            host.Renderer.QualityLevel = q;
            // Unmeasured frames, so the cost of changing quality stays out of the samples.
            host.RunFrames(60);
            var t = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                sw.Restart();
                host.RunFrames(1);
                t[i] = sw.Elapsed.TotalMilliseconds;
            }
            // With 600 frames the median is the element at index 300, the p95 the one at 570 and
            // the maximum the last.
            var sorted = t.Order().ToArray();
            Console.WriteLine($"| {q} | {host.Renderer.Samples}x | {t.Average():F2} | {sorted[frames / 2]:F2} | {sorted[(int)(frames * 0.95)]:F2} | {sorted[^1]:F2} | {1000 / t.Average():F0} |");
        }
        Finishes(host, frames);
        AnalyticsSink.CloseCurrent();
        return 0;
    }

    /// <summary>
    /// The rifles' procedural finishes against the same rifles drawn smooth, in interleaved rounds
    /// so that load from other processes falls on both alike; each rifle in turn, at quality 0
    /// where shading counts most.
    /// </summary>
    private static void Finishes(DesktopHost host, int frames)
    {
        host.Renderer.QualityLevel = 0;
        var stand = host.Scenes.Current!.FindComponent<WeaponController>()!;
        // Distinct lists a material shared by several renderers once. Its finish is saved here,
        // before the loop overwrites it, so that each "on" pass can put it back.
        var materials = stand.GameObject.GetComponentsInChildren<MeshRenderer>(true)
            .Select(r => r.Material).OfType<Material>().Distinct().Select(m => (m, m.Finish)).ToList();
        var times = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        var sw = new Stopwatch();
        for (var round = 0; round < 4; round++)
            foreach (var on in new[] { true, false })
            {
                foreach (var (m, finish) in materials) m.Finish = on ? finish : SurfaceFinish.Smooth;
                for (var i = 0; i < stand.gunObjects.Count; i++)
                {
                    // Called once per rifle in each pass, so both cases make the same number of
                    // switches. The five frames after it are not measured.
                    stand.next();
                    host.RunFrames(5);
                    // With 600 frames this is 15 samples a rifle in each pass, so 60 a rifle for
                    // each case over the four rounds.
                    for (var f = 0; f < frames / 40; f++)
                    {
                        sw.Restart();
                        host.RunFrames(1);
                        times[on].Add(sw.Elapsed.TotalMilliseconds);
                    }
                }
            }
        // Takes the upper middle of an even count, index 60 of 120, and needs a list that is not
        // empty.
        double Median(List<double> t) => t.Order().ElementAt(t.Count / 2);
        Console.WriteLine();
        Console.WriteLine("| quality 0, every rifle | mean ms | median ms |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine($"| finishes | {times[true].Average():F2} | {Median(times[true]):F2} |");
        Console.WriteLine($"| smooth | {times[false].Average():F2} | {Median(times[false]):F2} |");
        // Above 1 the finishes cost time: 5.50 ms against 5.00 ms prints as 1.100.
        Console.WriteLine($"| ratio of medians | | {Median(times[true]) / Median(times[false]):F3} |");
    }

    /// <summary>
    /// Climbs from the program's folder until a parent holds resources/Guns, and throws if the root
    /// is reached without one.
    /// </summary>
    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Guns"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
