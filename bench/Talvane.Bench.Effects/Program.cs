using System.Diagnostics;
using Tern;

namespace Talvane.Bench.Effects;

/// <summary>
/// Frame time of the effects test scene at 1280x720 with no weather, each weather alone and all
/// four together, in interleaved rounds so that load from other processes falls on every case
/// alike; the median of the rounds' medians is reported beside its ratio to no weather. Run in
/// Release under a display:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Talvane.Bench.Effects [FRAMES] [ROUNDS]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0]) : 300;
        var rounds = args.Length > 1 ? int.Parse(args[1]) : 3;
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
        EffectTemplates.Register(host.Resources);
        FxTestScene.Register(host);
        host.Scenes.LoadNow(FxTestScene.SceneName);
        host.Renderer.Multisampling = false;
        host.RunFrames(10);

        var cases = new List<(string name, string[] weathers)> { ("none", Array.Empty<string>()) };
        cases.AddRange(WeatherTemplates.Names.Select(n => (n, new[] { n })));
        cases.Add(("all four", WeatherTemplates.Names));
        // A third argument keeps only the cases it names (comma-separated), beside "none".
        if (args.Length > 2) cases = cases.Where(c => c.name == "none" || args[2].Split(',').Contains(c.name)).ToList();
        var medians = cases.ToDictionary(c => c.name, _ => new List<double>());
        var particles = new Dictionary<string, int>();
        var sw = new Stopwatch();
        for (var r = 0; r < rounds; r++)
            foreach (var (name, weathers) in cases)
            {
                var fx = EffectsController.instance!;
                foreach (var w in weathers) fx.applyWeatherEffect(w);
                // Long enough for every system to fill up to its steady count.
                host.RunFrames(540);
                var t = new double[frames];
                for (var i = 0; i < frames; i++)
                {
                    sw.Restart();
                    host.RunFrames(1);
                    t[i] = sw.Elapsed.TotalMilliseconds;
                }
                particles[name] = host.Scenes.Current!.AllComponents.OfType<ParticleSystem>().Sum(p => p.ParticleCount);
                medians[name].Add(t.Order().ElementAt(frames / 2));
                foreach (var w in weathers) fx.removeWeatherEffect(w);
                host.RunFrames(2);
            }
        Console.WriteLine($"# Weather in the effects scene, {host.Screen.Width}x{host.Screen.Height}, no MSAA, {rounds} rounds of {frames} frames");
        Console.WriteLine("| weather | live particles | median ms | fps | x none |");
        Console.WriteLine("|---|---|---|---|---|");
        var none = Median(medians["none"]);
        foreach (var (name, _) in cases)
        {
            var m = Median(medians[name]);
            Console.WriteLine($"| {name} | {particles[name]} | {m:F2} | {1000 / m:F0} | {m / none:F2} |");
        }
        AnalyticsSink.CloseCurrent();
        Directory.Delete(data, recursive: true);
        return 0;
    }

    private static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);

    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Guns"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
