using System.Diagnostics;
using Tern;

namespace Talvane.Bench;

/// <summary>
/// Frame times in a real window: the demo scene at 1280x720 by quality, then at 960x540 the
/// frame rate with no read-back, with a synchronous and with an asynchronous read-back every
/// frame, in interleaved rounds so that drift hits all three alike.
/// </summary>
internal static class WindowBench
{
    public static int Run(string[] args)
    {
        var frames = int.Parse(Program.Arg(args, "--frames", "400"));
        var rounds = int.Parse(Program.Arg(args, "--rounds", "3"));
        TalvaneSetup.Apply();
        using var host = DesktopHost.Create(new DesktopHostOptions
        {
            Title = "Talvane bench",
            VSync = false,
            FixedFrameTime = 1f / 60f,
            ResourcesRoot = Program.Arg(args, "--resources", Program.ResourcesRoot()),
            LogToConsole = false,
        });
        host.Screen.TargetFrameRate = 0;
        DemoScene.Register(host);
        var scene = host.Scenes.LoadNow(DemoScene.Name);
        var load = scene.Find("UI Camera")!.AddComponent<ReadbackLoad>();

        // The order the modes run in within a round, e.g. --modes AsyncReturned,None.
        var modes = Program.Arg(args, "--modes", string.Join(",", Enum.GetNames<ReadbackMode>()))
            .Split(',').Select(Enum.Parse<ReadbackMode>).ToArray();
        var demo = Program.Arg(args, "--demo", "yes") != "no";
        Console.WriteLine($"# Demo scene, {host.Screen.Width}x{host.Screen.Height}, {frames} frames");
        Console.WriteLine("| quality | MSAA | mean ms | median ms | p95 ms | fps |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var q in demo ? new[] { 2, 1, 0 } : [])
        {
            host.Renderer.QualityLevel = q;
            var t = Measure(host, frames);
            Console.WriteLine($"| {q} | {host.Renderer.Samples}x | {t.Average():F2} | {Pct(t, 0.5):F2} | {Pct(t, 0.95):F2} | {1000 / t.Average():F0} |");
        }

        foreach (var (w, h) in new[] { (960, 540), (1280, 720) })
        {
            host.SetWindowSize(w, h);
            host.RunUntil(() => host.Screen.Width == w && host.Screen.Height == h, 60);
            foreach (var q in new[] { 0, 2 }) ReadbackRounds(host, load, q, frames, rounds, modes);
        }
        return 0;
    }

    private static void ReadbackRounds(DesktopHost host, ReadbackLoad load, int q, int frames, int rounds, ReadbackMode[] modes)
    {
        host.Renderer.QualityLevel = q;
        var fps = new Dictionary<ReadbackMode, List<double>>();
        var fullGcs = new Dictionary<ReadbackMode, int>();
        var made = new Dictionary<ReadbackMode, long>();
        for (var r = 0; r < rounds; r++)
            foreach (var mode in modes)
            {
                load.Mode = mode;
                // Let the previous mode's copies land before counting this one's.
                host.RunFrames(10);
                // The garbage another mode left must not be collected on this one's count.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                var gc0 = GC.CollectionCount(2);
                var pool0 = FramePool.Shared.Allocated;
                var t = Measure(host, frames);
                fullGcs[mode] = fullGcs.GetValueOrDefault(mode) + GC.CollectionCount(2) - gc0;
                made[mode] = made.GetValueOrDefault(mode) + FramePool.Shared.Allocated - pool0;
                (fps.TryGetValue(mode, out var l) ? l : fps[mode] = new()).Add(1000 / t.Average());
            }
        load.Mode = ReadbackMode.None;
        host.RunFrames(5);
        var none = fps.TryGetValue(ReadbackMode.None, out var n0) ? Median(n0) : 0;
        Console.WriteLine();
        Console.WriteLine($"# Read-back every frame, {host.Screen.Width}x{host.Screen.Height}, quality {q} ({host.Renderer.Samples}x MSAA), median of {rounds} rounds of {frames} frames");
        Console.WriteLine("| read-back | fps | ms/frame | fps ratio to none | full collections | pool buffers made |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var mode in modes)
        {
            var m = Median(fps[mode]);
            if (!fps.ContainsKey(ReadbackMode.None)) none = m;
            Console.WriteLine($"| {mode} | {m:F0} | {1000 / m:F2} | {m / none:F2} | {fullGcs[mode]} | {made[mode]} |");
        }
        Console.WriteLine($"async copies asked {load.AsyncAsked}, handed over {load.AsyncReceived}, waited for a free buffer {host.Renderer.FrameCopyStalls} times; pool buffers made in all {FramePool.Shared.Allocated}");
    }

    private static double[] Measure(DesktopHost host, int frames)
    {
        host.RunFrames(30);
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

    private static double Pct(double[] t, double p)
    {
        var s = t.OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(p * s.Length))];
    }

    private static double Median(List<double> v) => Pct(v.ToArray(), 0.5);
}
