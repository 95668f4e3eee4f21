using System.Diagnostics;
using System.Globalization;

namespace Talvane.Bench.LongRun;

/// <summary>
/// The real app in a process of its own, running a script, with its resident memory sampled at a
/// fixed wall-clock interval and each sample written to the console as it is taken.
/// </summary>
public sealed class AppProcess
{
    public sealed record Sample(double WallMinutes, double RssMb, int GameMinutes);

    private readonly List<Sample> samples = new();

    public IReadOnlyList<Sample> Samples => samples;
    public int ExitCode { get; private set; }
    public string Output { get; private set; } = "";

    /// <summary>
    /// Runs the app to the end of its script. <paramref name="minuteMark"/> is a text the script
    /// writes to the log once a game minute, counted at each sample.
    /// </summary>
    /// <summary>True when the run was ended by <c>stopAfter</c> before its script was done.</summary>
    public bool Stopped { get; private set; }

    public void Run(string dataDir, string script, IEnumerable<string> extra, TimeSpan interval, string minuteMark, TimeSpan timeout, TimeSpan? stopAfter = null)
    {
        Directory.CreateDirectory(dataDir);
        var scriptFile = Path.Combine(dataDir, "..", "script.txt");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Talvane.dll"), "--resources", Paths.Resources, "--data-dir", dataDir, "--script", scriptFile, "--seed", "7" }.Concat(extra))
            psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        var log = Path.Combine(dataDir, "talvane.log");
        Console.WriteLine($"app pid {p.Id}; samples every {interval.TotalSeconds:F0} s (wall minutes, RSS MB, game minutes done)");
        while (!p.WaitForExit(interval))
        {
            if (watch.Elapsed > timeout) { p.Kill(true); throw new TimeoutException($"the app ran past {timeout}"); }
            if (stopAfter is { } limit && watch.Elapsed >= limit && !Stopped)
            {
                // SIGTERM ends the app as closing its window does.
                Stopped = true;
                using var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString() });
                kill.WaitForExit();
                continue;
            }
            var rss = Rss(p.Id);
            if (rss == null) continue;
            var s = new Sample(watch.Elapsed.TotalMinutes, rss.Value, Count(log, minuteMark));
            samples.Add(s);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {s.WallMinutes,6:F1} min  {s.RssMb,7:F1} MB  game {s.GameMinutes} min"));
        }
        ExitCode = p.ExitCode;
        Output = outp.Result + err.Result;
    }

    /// <summary>VmRSS of a process in MB, or null once it is gone.</summary>
    public static double? Rss(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        return null;
    }

    private static int Count(string path, string text)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var all = new StreamReader(f).ReadToEnd();
            var n = 0;
            for (var i = all.IndexOf(text, StringComparison.Ordinal); i >= 0; i = all.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
            return n;
        }
        catch (IOException) { return 0; }
    }

    /// <summary>Least-squares slope of RSS against wall time, in MB an hour, over the samples given.</summary>
    public static double SlopePerHour(IReadOnlyList<Sample> s)
    {
        if (s.Count < 2) return 0;
        var mx = s.Average(x => x.WallMinutes);
        var my = s.Average(x => x.RssMb);
        var num = s.Sum(x => (x.WallMinutes - mx) * (x.RssMb - my));
        var den = s.Sum(x => (x.WallMinutes - mx) * (x.WallMinutes - mx));
        return den == 0 ? 0 : num / den * 60;
    }
}
