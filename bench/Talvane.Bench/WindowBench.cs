using System.Diagnostics;
using Tern;

namespace Talvane.Bench;

/// <summary>
/// Frame times in a real window: the demo scene at 1280x720 by quality, then at 960x540 and
/// 1280x720, quality 0 and 2, the frame rate with each way of reading the frame back beside none.
/// A noisy machine moves the frame rate by more than the read-back costs, so each case is many
/// short rounds, each running every mode once (the order turned round every other round), and the
/// figure is the median of the per-round ratios to "none" with its spread.
/// </summary>
internal static class WindowBench
{
    public static int Run(string[] args)
    {
        var frames = int.Parse(Program.Arg(args, "--frames", "60"));
        var rounds = int.Parse(Program.Arg(args, "--rounds", "15"));
        TalvaneSetup.Apply();
        using var host = DesktopHost.Create(new DesktopHostOptions
        {
            Title = "Talvane bench",
            VSync = false,
            FixedFrameTime = 1f / 60f,
            ResourcesRoot = Program.Arg(args, "--resources", Program.ResourcesRoot()),
            LogToConsole = Program.Arg(args, "--log", "no") == "yes",
        });
        // Uncapped by default, so the cost shows in the frame rate; --cap 60 runs at the app's own cap instead.
        var cap = int.Parse(Program.Arg(args, "--cap", "0"));
        host.Screen.TargetFrameRate = cap;
        DemoScene.Register(host);
        var scene = host.Scenes.LoadNow(DemoScene.Name);
        var load = scene.Find("UI Camera")!.AddComponent<ReadbackLoad>();

        // The modes of a round, e.g. --modes None,Sync,AsyncReturned; "None" is always run.
        var modes = Program.Arg(args, "--modes", "None,AsyncReturned,Recorder")
            .Split(',').Select(Enum.Parse<ReadbackMode>).Prepend(ReadbackMode.None).Distinct().ToArray();
        var demo = Program.Arg(args, "--demo", "yes") != "no";
        Console.WriteLine($"# {host.Renderer.GlRenderer}; frame rate {(cap > 0 ? $"capped at {cap}" : "uncapped")}; load average {LoadAverage()}");
        if (demo)
        {
            Console.WriteLine();
            Console.WriteLine($"# Demo scene, {host.Screen.Width}x{host.Screen.Height}, 400 frames");
            Console.WriteLine("| quality | MSAA | mean ms | median ms | p95 ms | fps |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (var q in new[] { 2, 1, 0 })
            {
                host.Renderer.QualityLevel = q;
                host.RunFrames(30);
                var t = Measure(host, 400);
                Console.WriteLine($"| {q} | {host.Renderer.Samples}x | {t.Average():F2} | {Pct(t, 0.5):F2} | {Pct(t, 0.95):F2} | {1000 / t.Average():F0} |");
            }
        }

        // Nothing of the set-up may be left to collect during the measured part.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gcBefore = GC.CollectionCount(2);
        var poolBefore = FramePool.Shared.Allocated;
        var results = new List<CaseResult>();
        foreach (var (w, h) in new[] { (960, 540), (1280, 720) })
        {
            host.SetWindowSize(w, h);
            host.RunUntil(() => host.Screen.Width == w && host.Screen.Height == h, 60);
            foreach (var q in new[] { 0, 2 }) results.Add(ReadbackRounds(host, load, q, frames, rounds, modes));
        }
        var fullGcs = GC.CollectionCount(2) - gcBefore;

        Console.WriteLine();
        Console.WriteLine($"# Read-back: {rounds} rounds of {frames} frames a mode in each case; ratio = the mode's fps / the fps with none in the same round");
        Console.WriteLine("| size | quality | read-back | copies a frame | median fps | median ratio | middle half of ratios | all ratios | main thread ms a copy | full collections | pool buffers made |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var c in results)
            foreach (var m in c.Modes)
                Console.WriteLine($"| {c.Size} | {c.Quality} | {m.Mode} | {m.CopiesPerFrame:F2} | {m.Fps:F0} | {m.Ratio:F3} | {m.RatioP25:F3} - {m.RatioP75:F3} | {m.RatioMin:F3} - {m.RatioMax:F3} | {(m.Copies > 0 ? $"{m.MainThreadMsPerCopy:F3}" : "-")} | {m.FullCollections} | {m.BuffersMade} |");
        Console.WriteLine();
        var measuredGcs = results.Sum(c => c.Modes.Sum(m => m.FullCollections));
        Console.WriteLine($"full collections during the read-back part: {fullGcs}, of which {measuredGcs} in measured frames and {fullGcs - measuredGcs} in the resizes and warm-ups; pool buffers made: {FramePool.Shared.Allocated - poolBefore}; copies asked {load.AsyncAsked}, handed over {load.AsyncReceived}, waited for a free buffer {host.Renderer.FrameCopyStalls} times; load average {LoadAverage()}");
        foreach (var mode in modes.Where(m => m is ReadbackMode.AsyncReturned or ReadbackMode.Recorder))
        {
            var rows = results.Select(c => c.Modes.First(m => m.Mode == mode)).ToList();
            var worst = rows.Min(m => m.Ratio);
            var gcs = rows.Sum(m => m.FullCollections);
            Console.WriteLine($"{mode}: lowest median ratio {worst:F3}, {gcs} full collections in its frames ({(worst >= 0.95 && gcs == 0 ? "meets" : "misses")} the goal of 0.95 with none)");
        }
        return 0;
    }

    private sealed record ModeResult(ReadbackMode Mode, double Fps, double Ratio, double RatioP25, double RatioP75, double RatioMin, double RatioMax,
        double CopiesPerFrame, long Copies, double MainThreadMsPerCopy, int FullCollections, long BuffersMade);

    private sealed record CaseResult(string Size, int Quality, List<ModeResult> Modes);

    private static CaseResult ReadbackRounds(DesktopHost host, ReadbackLoad load, int q, int frames, int rounds, ReadbackMode[] modes)
    {
        host.Renderer.QualityLevel = q;
        var fps = modes.ToDictionary(m => m, _ => new List<double>());
        var ratios = modes.ToDictionary(m => m, _ => new List<double>());
        var fullGcs = modes.ToDictionary(m => m, _ => 0);
        var made = modes.ToDictionary(m => m, _ => 0L);
        var copies = modes.ToDictionary(m => m, _ => 0L);
        var mainTicks = modes.ToDictionary(m => m, _ => 0L);
        // Warm the new size and quality up before the first round: the pool makes the new size's buffers here.
        load.Mode = ReadbackMode.AsyncReturned;
        host.RunFrames(30);
        for (var r = 0; r < rounds; r++)
        {
            var round = new Dictionary<ReadbackMode, double>();
            foreach (var mode in r % 2 == 0 ? modes : modes.Reverse())
            {
                load.Mode = mode;
                // Let the previous mode's copies land before this one is counted.
                host.RunFrames(8);
                var gc0 = GC.CollectionCount(2);
                var pool0 = FramePool.Shared.Allocated;
                var asked0 = load.AsyncAsked;
                var main0 = host.Renderer.FrameCopyMainThreadTicks;
                var t = Measure(host, frames);
                fullGcs[mode] += GC.CollectionCount(2) - gc0;
                made[mode] += FramePool.Shared.Allocated - pool0;
                copies[mode] += load.AsyncAsked - asked0;
                mainTicks[mode] += host.Renderer.FrameCopyMainThreadTicks - main0;
                round[mode] = 1000 / t.Average();
            }
            foreach (var mode in modes)
            {
                fps[mode].Add(round[mode]);
                ratios[mode].Add(round[mode] / round[ReadbackMode.None]);
            }
        }
        load.Mode = ReadbackMode.None;
        host.RunFrames(8);
        var result = new CaseResult($"{host.Screen.Width}x{host.Screen.Height}", q, new());
        foreach (var mode in modes)
        {
            var rs = ratios[mode].ToArray();
            var n = copies[mode];
            result.Modes.Add(new ModeResult(mode, Pct(fps[mode].ToArray(), 0.5), Pct(rs, 0.5), Pct(rs, 0.25), Pct(rs, 0.75), rs.Min(), rs.Max(),
                n / (double)(rounds * frames), n, n > 0 ? mainTicks[mode] * 1000.0 / Stopwatch.Frequency / n : 0, fullGcs[mode], made[mode]));
        }
        return result;
    }

    private static double[] Measure(DesktopHost host, int frames)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrames(1);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    private static string LoadAverage()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }

    private static double Pct(double[] t, double p)
    {
        var s = t.OrderBy(x => x).ToArray();
        if (s.Length == 0) return 0;
        // Between the two middle values for an even count at the median.
        var at = p * (s.Length - 1);
        var lo = (int)Math.Floor(at);
        var hi = Math.Min(s.Length - 1, lo + 1);
        return s[lo] + (s[hi] - s[lo]) * (at - lo);
    }
}
