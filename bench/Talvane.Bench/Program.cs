using BenchmarkDotNet.Running;

namespace Talvane.Bench;

public static class Program
{
    /// <summary>
    /// window [--frames N] [--quality Q]: frame times in a real window (run under xvfb-run);
    /// demo [--frames N] [--out DIR] [--click]: runs the demo scene and writes screenshots;
    /// filters [--frames N] [--rounds N] [--mode HIGH]: each image filter's cost as a share of the shooting scene's frame at 1280x720;
    /// sheet [--out DIR]: a labelled screenshot per image filter and the contact sheet of all;
    /// bdn [BenchmarkDotNet arguments]: the CPU micro-benchmarks.
    /// </summary>
    public static int Main(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "window";
        var rest = args.Skip(1).ToArray();
        switch (mode)
        {
            case "window": return WindowBench.Run(rest);
            case "demo": return DemoShots.Run(rest);
            case "filters": return FilterBench.Run(rest, sheet: false);
            case "sheet": return FilterBench.Run(rest, sheet: true);
            case "bdn": BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest); return 0;
            default:
                Console.Error.WriteLine($"unknown mode \"{mode}\"; use window, demo, filters, sheet or bdn");
                return 2;
        }
    }

    internal static string Arg(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>The repository's resources folder, found upwards from the program.</summary>
    internal static string ResourcesRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Shaders"))) return Path.Combine(d.FullName, "resources");
        return Path.Combine(Directory.GetCurrentDirectory(), "resources");
    }
}
