using System.Diagnostics;
using System.Numerics;
using Tern;

namespace Talvane.Bench;

/// <summary>
/// The image filters at 1280x720 in a real window, over the filter range (landscape and rifle).
/// "filters": the chooser scene's frame time, then the range's frame with no filter and with
/// each filter alone, in interleaved rounds; the cost of a filter is its median frame minus the
/// median frame without. "sheet": one screenshot per filter, labelled, and all of them tiled
/// into one contact sheet.
/// </summary>
internal static class FilterBench
{
    public static int Run(string[] args, bool sheet)
    {
        var data = Directory.CreateTempSubdirectory("talvane-filters").FullName;
        try
        {
            AppServices.Paths = AppPaths.ForDataDir(data);
            TalvaneSetup.Apply();
            using var host = DesktopHost.Create(new DesktopHostOptions
            {
                Title = "Talvane filters",
                Width = 1280,
                Height = 720,
                VSync = false,
                FixedFrameTime = 1f / 60f,
                ResourcesRoot = Program.Arg(args, "--resources", Program.ResourcesRoot()),
                SettingsPath = AppServices.Paths.SettingsFile,
                LogToConsole = false,
            });
            host.Screen.TargetFrameRate = 0;
            host.Renderer.QualityLevel = int.Parse(Program.Arg(args, "--quality", "0"));
            AppServices.Host = host;
            AnalyticsSink.Current = new AnalyticsSink(AppServices.Paths.AnalyticsFile, host.Log);
            RifleTemplates.Register(host.Resources);
            var result = sheet ? Sheet(host, Program.Arg(args, "--out", "out/filters")) : Times(host, args);
            AnalyticsSink.CloseCurrent();
            foreach (var line in host.Log.Recent.Where(l => l.StartsWith("error")).Distinct()) Console.Error.WriteLine(line);
            return result;
        }
        finally { Directory.Delete(data, true); }
    }

    private static GameObject LoadRange(DesktopHost host, bool label)
    {
        GameObject? cam = null;
        host.Scenes.Register(FilterRange.SceneName, s =>
        {
            cam = FilterRange.Build(s);
            if (!label) return;
            var ui = new UiBuilder(s);
            ui.UiCamera();
            ui.Label(null, "FilterName", "", new Vector2(0, -0.44f), 0.06f, Color.White, "BebasNeue-Regular", shadow: true);
        });
        host.Scenes.LoadNow(FilterRange.SceneName);
        return cam!;
    }

    private static int Sheet(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var cam = LoadRange(host, label: true);
        var label = cam.Scene.Find("FilterName")!.GetComponent<TextLabel>()!;
        var shots = new List<Image>();
        foreach (var kind in new Type?[] { null }.Concat(CameraFilters.All))
        {
            label.Text = kind?.Name ?? "No filter";
            var filter = kind == null ? null : cam.AddComponent((Component)Activator.CreateInstance(kind)!);
            // Two seconds in, so the animated ones are mid-move.
            host.RunFrames(120);
            var shot = host.Render.ReadPixels();
            Png.Write(shot, Path.Combine(outDir, label.Text.Replace(' ', '_') + ".png"));
            shots.Add(shot);
            if (filter != null) filter.Destroy(filter);
            host.RunFrames(1);
        }
        Png.Write(Tile(shots, columns: 4, scale: 2), Path.Combine(outDir, "contact-sheet.png"));
        Console.WriteLine($"wrote {shots.Count} shots and contact-sheet.png to {outDir}");
        return 0;
    }

    /// <summary>The shots shrunk by a whole factor (box filter) and laid out in rows.</summary>
    private static Image Tile(List<Image> shots, int columns, int scale)
    {
        int tw = shots[0].Width / scale, th = shots[0].Height / scale, gap = 6;
        var rows = (shots.Count + columns - 1) / columns;
        var sheet = new Image(columns * (tw + gap) + gap, rows * (th + gap) + gap, 3);
        for (var i = 0; i < shots.Count; i++)
        {
            var src = shots[i];
            int ox = gap + i % columns * (tw + gap), oy = gap + i / columns * (th + gap);
            for (var y = 0; y < th; y++)
            for (var x = 0; x < tw; x++)
            {
                int r = 0, g = 0, b = 0;
                for (var sy = 0; sy < scale; sy++)
                for (var sx = 0; sx < scale; sx++)
                {
                    var o = ((y * scale + sy) * src.Width + x * scale + sx) * src.Channels;
                    r += src.Data[o]; g += src.Data[o + 1]; b += src.Data[o + 2];
                }
                var n = scale * scale;
                var d = ((oy + y) * sheet.Width + ox + x) * 3;
                sheet.Data[d] = (byte)(r / n); sheet.Data[d + 1] = (byte)(g / n); sheet.Data[d + 2] = (byte)(b / n);
            }
        }
        return sheet;
    }

    private static int Times(DesktopHost host, string[] args)
    {
        var frames = int.Parse(Program.Arg(args, "--frames", "120"));
        var rounds = int.Parse(Program.Arg(args, "--rounds", "3"));
        host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
        host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
        host.Scenes.LoadNow(GameSettings.mainMenuSceneName);
        var chooser = new List<double>();
        for (var r = 0; r < rounds; r++) chooser.Add(Median(Measure(host, frames)));
        var chooserMs = Median(chooser);

        var cam = LoadRange(host, label: false);
        // Every filter is timed right after a block without one and its cost is the difference of
        // the pair, so the load of other processes drifting during the run cancels out.
        const string quarter = "Negative at quarter size";
        var names = CameraFilters.All.Select(k => k.Name).Append(quarter).ToArray();
        var costs = names.ToDictionary(n => n, _ => new List<double>());
        var frameTimes = names.ToDictionary(n => n, _ => new List<double>());
        var bareTimes = new List<double>();
        for (var r = 0; r < rounds; r++)
            foreach (var name in names)
            {
                var bare = Median(Measure(host, frames));
                var kind = name == quarter ? typeof(Negative) : CameraFilters.All.First(k => k.Name == name);
                var filter = (ImageFilter)cam.AddComponent((Component)Activator.CreateInstance(kind)!);
                if (name == quarter) filter.Resolution = 0.25f;
                var with = Median(Measure(host, frames));
                filter.Destroy(filter);
                bareTimes.Add(bare);
                frameTimes[name].Add(with);
                costs[name].Add(with - bare);
            }
        var none = Median(bareTimes);
        var pass = Median(costs[nameof(Negative)]);
        Console.WriteLine($"# Image filters at {host.Screen.Width}x{host.Screen.Height}, quality {host.Renderer.QualityLevel}, {rounds} rounds of {frames}-frame pairs, medians");
        Console.WriteLine($"chooser frame {chooserMs:F2} ms (15 % is {chooserMs * 0.15:F2} ms); filter range without a filter {none:F2} ms");
        Console.WriteLine();
        // Negative is a bare pass (one fetch, one subtraction): what is above it is the shader's own work.
        Console.WriteLine("| filter | frame ms | cost ms | % of chooser frame | ms over a bare pass |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var name in names.OrderByDescending(n => Median(costs[n])))
        {
            var c = Median(costs[name]);
            Console.WriteLine($"| {name} | {Median(frameTimes[name]):F2} | {c:F2} | {c / chooserMs * 100:F1} | {c - pass:F2} |");
        }
        return 0;
    }

    private static double[] Measure(DesktopHost host, int frames)
    {
        host.RunFrames(10);
        var t = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrames(1);
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        return t;
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        return s[s.Length / 2];
    }
}
