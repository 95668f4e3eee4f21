using System.Diagnostics;
using System.Numerics;
using Tern;

namespace Talvane.Bench;

/// <summary>
/// The image filters at 1280x720 in a real window. "filters": the shooting scene (virtual camera
/// behind the rifle) with no filter and with each filter alone on the cameras the effects
/// controller lists, in interleaved rounds; the cost of a filter is its median frame minus the
/// median frame of the block without one just before. "sheet": one screenshot per filter over the
/// filter range (landscape and rifle), labelled, and all of them tiled into one contact sheet.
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
            var result = sheet ? Sheet(host, Program.Arg(args, "--out", "out/filters")) : args.Contains("--hold") ? Hold(host, args) : Times(host, args);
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
        // The app never multisamples; its first start is in the HIGH mode.
        QualityManager.Apply(host.Render, Enum.Parse<QualityManager.QualityMode>(Program.Arg(args, "--mode", "HIGH")));
        AppServices.Cameras = new LiveCameraService("virtual", 7, log: host.Log);
        host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
        host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
        host.Scenes.LoadNow(GameSettings.cameraSceneName);
        // Past the rifle's raise and the camera's first frames.
        host.RunFrames(120);
        var cameras = EffectsController.instance?.cameras ?? [];
        if (cameras.Length == 0) { Console.Error.WriteLine("the shooting scene lists no camera for filters"); return 1; }

        // Every filter is timed right after a block without one and its share is taken from that
        // pair, so the load of other processes drifting during the run cancels out. The process's
        // CPU time a frame (all threads, a software rasterizer's too) is steadier than the clock on
        // a busy machine, so it is shown beside.
        var kinds = CameraFilters.All;
        var pairs = kinds.ToDictionary(k => k, _ => new List<(Block bare, Block with)>());
        for (var r = 0; r < rounds; r++)
            foreach (var kind in kinds)
            {
                var bare = Measure(host, frames);
                var added = cameras.Select(c => c.AddComponent((Component)Activator.CreateInstance(kind)!)).ToArray();
                var with = Measure(host, frames);
                foreach (var f in added) f.Destroy(f);
                pairs[kind].Add((bare, with));
            }
        var all = pairs.Values.SelectMany(p => p).ToList();
        var none = Median(all.Select(p => p.bare.Ms));
        var noneCpu = Median(all.Select(p => p.bare.CpuMs));
        Console.WriteLine($"# Image filters in the shooting scene at {host.Screen.Width}x{host.Screen.Height} ({host.Renderer.GlRenderer}), quality {host.Renderer.QualityLevel}, {host.Renderer.Samples}x samples, {rounds} rounds of {frames}-frame pairs, medians");
        Console.WriteLine($"frame without a filter: {none:F2} ms (15 % is {none * 0.15:F2} ms), {noneCpu:F2} ms of CPU");
        Console.WriteLine();
        Console.WriteLine("| filter | frame ms | cost ms | % of the frame | CPU cost ms | % of the frame's CPU |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var kind in kinds.OrderByDescending(k => Median(pairs[k].Select(p => p.with.Ms / p.bare.Ms))))
        {
            var ps = pairs[kind];
            Console.WriteLine($"| {kind.Name} | {Median(ps.Select(p => p.with.Ms)):F2} | {Median(ps.Select(p => p.with.Ms - p.bare.Ms)):F2} | "
                + $"{Median(ps.Select(p => (p.with.Ms / p.bare.Ms - 1) * 100)):F1} | {Median(ps.Select(p => p.with.CpuMs - p.bare.CpuMs)):F2} | "
                + $"{Median(ps.Select(p => (p.with.CpuMs / p.bare.CpuMs - 1) * 100)):F1} |");
        }
        return 0;
    }

    /// <summary>Probe: the shooting scene with the filters named in --filter (comma separated) for --frames frames.</summary>
    internal static int Hold(DesktopHost host, string[] args)
    {
        var frames = int.Parse(Program.Arg(args, "--frames", "600"));
        QualityManager.Apply(host.Render, Enum.Parse<QualityManager.QualityMode>(Program.Arg(args, "--mode", "HIGH")));
        AppServices.Cameras = new LiveCameraService("virtual", 7, log: host.Log);
        host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
        host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
        host.Scenes.LoadNow(GameSettings.cameraSceneName);
        host.RunFrames(120);
        var cameras = EffectsController.instance!.cameras;
        foreach (var name in Program.Arg(args, "--filter", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // NAME or NAME@SHARE, the share of the size it shades at.
            var parts = name.Split('@');
            var kind = CameraFilters.All.First(k => k.Name == parts[0]);
            foreach (var c in cameras)
            {
                var f = (ImageFilter)c.AddComponent((Component)Activator.CreateInstance(kind)!);
                if (parts.Length > 1) f.Resolution = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        var b = Measure(host, frames);
        Console.WriteLine($"median {b.Ms:F2} ms cpu {b.CpuMs:F2} ms/frame");
        var shotPath = Program.Arg(args, "--shot", "");
        if (shotPath != "") Png.Write(host.Render.ReadPixels(), shotPath);
        Console.Error.WriteLine(string.Join(" ", cameras.Select(c => c.Name)));
        return 0;
    }

    /// <summary>A block of frames: the median frame and the process's CPU time a frame.</summary>
    private readonly record struct Block(double Ms, double CpuMs);

    private static Block Measure(DesktopHost host, int frames)
    {
        host.RunFrames(10);
        var t = new double[frames];
        var sw = new Stopwatch();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrames(1);
            t[i] = sw.Elapsed.TotalMilliseconds;
        }
        process.Refresh();
        return new Block(Median(t), (process.TotalProcessorTime - cpu).TotalMilliseconds / frames);
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        return s[s.Length / 2];
    }
}
