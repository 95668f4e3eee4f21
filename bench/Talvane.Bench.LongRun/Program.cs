using System.Globalization;
using System.Text;

namespace Talvane.Bench.LongRun;

/// <summary>
/// Long runs of the real app, each in a process of its own with its memory sampled every minute:
///   recording [--minutes 30]  films the shooting scene over the virtual camera for that much game
///                              time, with a shot near the start and one near the end, then checks
///                              the MP4's length, streams, sound length and sync at the end, and
///                              the memory grown from the first minute to the end;
///   run [--minutes 120]        the shooting scene with rain, wind and night vision on, shots, reloads
///                              and a photo every five minutes; reports the memory's slope.
/// Both run without a frame cap, so game time passes as fast as the window draws. Run them through
/// bench/long-run.sh, which gives them a display and a sound device.
/// </summary>
public static class Program
{
    private const string MinuteMark = "script: frames 2";
    // No cap by default: game time passes as fast as the window draws.
    private static string maxFps = "0";
    // A run longer than the time at hand is stopped after this much wall time and reported on as far as it came.
    private static TimeSpan? stopAfter;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "check")
        {
            // The checks of a recording made before: "check VIDEO", its length taken as whole minutes.
            var probe = Media.Read(args[1]);
            return Report(CheckVideo(args[1], Math.Round(probe.Seconds / 60) * 60), true);
        }
        if (args.Length == 0 || args[0] is not ("recording" or "run"))
        {
            Console.Error.WriteLine("usage: recording [--minutes 30] [--keep DIR] [--max-fps N] | run [--minutes 120] [--keep DIR] [--max-fps N] [--wall-minutes N] | check VIDEO");
            return 2;
        }
        var minutes = double.Parse(Option(args, "--minutes") ?? (args[0] == "recording" ? "30" : "120"), CultureInfo.InvariantCulture);
        var keep = Option(args, "--keep");
        maxFps = Option(args, "--max-fps") ?? "0";
        if (Option(args, "--wall-minutes") is { } wall) stopAfter = TimeSpan.FromMinutes(double.Parse(wall, CultureInfo.InvariantCulture));
        var dir = keep ?? Directory.CreateTempSubdirectory("talvane-longrun").FullName;
        Directory.CreateDirectory(dir);
        try
        {
            return args[0] == "recording" ? Recording(dir, minutes) : LongRun(dir, minutes);
        }
        finally
        {
            if (keep == null) Directory.Delete(dir, true);
        }
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string F(double v, string format = "F2") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Steps that wait <paramref name="seconds"/> of game time, marking every whole minute in the
    /// log with a step of two frames that the wait before it leaves room for.
    /// </summary>
    private static void Wait(StringBuilder s, double seconds, ref double clock)
    {
        const double mark = 2 / 60.0;
        while (seconds > 1e-9)
        {
            var toMark = 60 - clock % 60;
            var step = Math.Min(seconds, toMark);
            var marks = Math.Abs(step - toMark) < 1e-9 && step > mark;
            s.AppendLine("wait " + F(marks ? step - mark : step, "0.####"));
            if (marks) s.AppendLine("frames 2");
            clock += step;
            seconds -= step;
        }
    }

    private static int Recording(string dir, double minutes)
    {
        var length = minutes * 60;
        var s = new StringBuilder();
        var clock = 0.0;
        s.AppendLine("until-log loading SVD 10");
        Wait(s, 1.5, ref clock);
        s.AppendLine("tap VideoStartButton");
        Wait(s, 5, ref clock);
        s.AppendLine("key LeftControl");
        // The last shot 5 s before the stop, with nothing else sounding in the last 10 s.
        Wait(s, length - 10, ref clock);
        s.AppendLine("key LeftControl");
        Wait(s, 5, ref clock);
        s.AppendLine("tap VideoStopButton");
        s.AppendLine("until-log Video Saved to your Gallery! 36000");
        s.AppendLine("frames 10");
        s.AppendLine("quit");

        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"SelectedGun\": 7, \"SelectedGunName\": \"SVD\"}");
        var app = new AppProcess();
        Console.WriteLine($"# {minutes} minutes of recording in the shooting scene (virtual camera, no frame cap)");
        app.Run(data, s.ToString(), new[] { "--scene", "camera", "--camera", "virtual", "--max-fps", maxFps, "--size", "1280x720" },
            TimeSpan.FromMinutes(1), MinuteMark, TimeSpan.FromMinutes(minutes * 3 + 30));
        var ok = app.ExitCode == 0;
        if (!ok) Console.WriteLine($"the app ended with {app.ExitCode}:\n{Tail(app.Output)}");
        var log = File.ReadAllText(Path.Combine(data, "talvane.log"));
        foreach (var line in log.Split('\n').Where(l => l.Contains("Actual FPS") || l.Contains("game clock") || l.Contains("dropped") || l.Contains("warning") || l.Contains("error")).Take(20))
            Console.WriteLine("log: " + line);

        var videos = Directory.Exists(Path.Combine(data, "Videos")) ? Directory.GetFiles(Path.Combine(data, "Videos"), "*.mp4") : Array.Empty<string>();
        var rows = new List<(string what, string figure, bool pass)>();
        if (videos.Length != 1) rows.Add(("one video in the album", videos.Length.ToString(), false));
        else rows.AddRange(CheckVideo(videos[0], length));
        var filming = app.Samples.Where(x => x.GameMinutes < minutes).ToList();
        if (filming.Count >= 2)
        {
            var grew = filming[^1].RssMb - filming[0].RssMb;
            rows.Add(("RSS at the first minute / at the end of filming (MB)", $"{F(filming[0].RssMb, "F1")} / {F(filming[^1].RssMb, "F1")}: {F(grew, "+0.0;-0.0")} MB", grew <= 50));
            rows.Add(("RSS slope while filming (MB/hour)", F(AppProcess.SlopePerHour(filming), "F1"), true));
        }
        if (app.Samples.Count > 0) rows.Add(("RSS at most (MB)", F(app.Samples.Max(x => x.RssMb), "F1"), true));
        var cache = Path.Combine(data, "cache", "TalvaneVideos");
        rows.Add(("working files left after the encode", Directory.Exists(cache) ? Directory.GetFiles(cache).Length.ToString() : "none", !Directory.Exists(cache)));
        return Report(rows, ok);
    }

    /// <summary>The checks of a recording of <paramref name="length"/> seconds with a shot 5 s after its start and one 5 s before its end.</summary>
    private static List<(string what, string figure, bool pass)> CheckVideo(string video, double length)
    {
        var rows = new List<(string what, string figure, bool pass)>();
        var probe = Media.Read(video);
        rows.Add(("video length (s)", F(probe.Seconds, "F3") + $" of {F(length, "F0")}", Math.Abs(probe.Seconds - length) <= 1));
        var v = probe.Streams.FirstOrDefault(x => x.Type == "video");
        var a = probe.Streams.FirstOrDefault(x => x.Type == "audio");
        rows.Add(("streams", string.Join(", ", probe.Streams.Select(x => $"{x.Type} {x.Codec} {F(x.Seconds, "F3")} s")), v != null && a != null));
        if (v != null && a != null)
            rows.Add(("sound length minus picture length (s)", F(a.Seconds - v.Seconds, "F3"), Math.Abs(a.Seconds - v.Seconds) <= 0.1));
        try
        {
            var from = probe.Seconds - 10;
            var onset = Media.SoundOnset(video, from, 10);
            var flash = Media.FlashFrame(video, from, 10);
            var frame = 1 / 30.0;
            rows.Add(("last shot: sound onset / flash frame (s)", $"{F(onset, "F3")} / {F(flash.time, "F3")} (change {F(flash.change, "F1")} against a median {F(flash.median, "F2")})", true));
            rows.Add(("last shot: sound minus picture (frames of 1/30 s)", F((onset - flash.time) / frame), Math.Abs(onset - flash.time) <= 2 * frame));
            var firstOnset = Media.SoundOnset(video, 3, 6);
            var firstFlash = Media.FlashFrame(video, 3, 6);
            rows.Add(("first shot: sound minus picture (frames of 1/30 s)", F((firstOnset - firstFlash.time) / frame), Math.Abs(firstOnset - firstFlash.time) <= 2 * frame));
        }
        catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException)
        {
            rows.Add(("sync at the end", ex.Message, false));
        }
        return rows;
    }

    private static int LongRun(string dir, double minutes)
    {
        var s = new StringBuilder();
        var clock = 0.0;
        s.AppendLine("until-log loading SVD 10");
        Wait(s, 1, ref clock);
        s.AppendLine("tap SettingsButton");
        Wait(s, 0.5, ref clock);
        s.AppendLine("tap SettingsPopup_Rain");
        s.AppendLine("tap SettingsPopup_SoundWind");
        // The filters are further down the popup.
        s.AppendLine("drag SettingsPopup_SoundRiver 0 450 0.4");
        Wait(s, 0.3, ref clock);
        s.AppendLine("tap SettingsPopup_NightVision");
        Wait(s, 0.3, ref clock);
        s.AppendLine("tap SettingsPopup_CloseButton");
        Wait(s, 60 - clock % 60, ref clock);
        for (var minute = 1; minute < minutes; minute++)
        {
            // A minute: three shots, a reload, a zoom in and out; a photo every fifth minute from the
            // first, so that the first photo's buffers are made in the warm-up.
            for (var shot = 0; shot < 3; shot++)
            {
                s.AppendLine("key LeftControl");
                Wait(s, 4, ref clock);
            }
            s.AppendLine("key R");
            Wait(s, 8, ref clock);
            s.AppendLine("tap ZoomButton");
            Wait(s, 3, ref clock);
            s.AppendLine("tap ZoomButton");
            Wait(s, 3, ref clock);
            if (minute % 5 == 1)
            {
                s.AppendLine("tap TakePhotoButton");
                s.AppendLine("until-log photo saved 10");
            }
            Wait(s, 60 - clock % 60, ref clock);
        }
        s.AppendLine("quit");

        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Rated already, so that closing the settings asks nothing.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"SelectedGun\": 7, \"SelectedGunName\": \"SVD\", \"does_user_rating_done\": 1}");
        var app = new AppProcess();
        Console.WriteLine($"# {minutes} minutes of the shooting scene with rain, wind and night vision on (virtual camera, no frame cap)");
        app.Run(data, s.ToString(), new[] { "--scene", "camera", "--camera", "virtual", "--max-fps", maxFps, "--size", "1280x720" },
            TimeSpan.FromMinutes(1), MinuteMark, TimeSpan.FromMinutes(minutes * 5 + 10), stopAfter);
        var ok = app.ExitCode == 0 || (app.Stopped && app.ExitCode == 143);
        if (!ok) Console.WriteLine($"the app ended with {app.ExitCode}:\n{Tail(app.Output)}");
        var log = File.ReadAllText(Path.Combine(data, "talvane.log"));
        var problems = log.Split('\n').Where(l => l.Contains("warning") || l.Contains("error")).ToList();
        foreach (var line in problems.Take(20)) Console.WriteLine("log: " + line);
        var rows = new List<(string what, string figure, bool pass)>();
        var photos = Directory.Exists(Path.Combine(data, "Pictures")) ? Directory.GetFiles(Path.Combine(data, "Pictures"), "*.png").Length : 0;
        var gameMinutes = app.Stopped ? app.Samples.LastOrDefault()?.GameMinutes ?? 0 : (int)minutes;
        if (app.Stopped) rows.Add(("stopped after wall minutes, at game minute", $"{F(stopAfter!.Value.TotalMinutes, "F0")}, {gameMinutes}", true));
        // Photos are taken in the minutes 1, 6, 11 and so on; those of the minutes begun before the last mark are certain.
        var wanted = (int)((Math.Min(gameMinutes, minutes) + 3) / 5);
        rows.Add(("photos saved", photos.ToString(), app.Stopped ? photos >= wanted : photos == wanted));
        rows.Add(("warnings and errors in the log", problems.Count.ToString(), problems.Count == 0));
        // The first two wall minutes are the warm-up: the scene, the caches and the JIT settling.
        var steady = app.Samples.Skip(2).ToList();
        if (steady.Count >= 2)
        {
            var change = (steady[^1].RssMb - steady[0].RssMb) / steady[0].RssMb;
            rows.Add(("RSS after the warm-up / at the end (MB)", $"{F(steady[0].RssMb, "F1")} / {F(steady[^1].RssMb, "F1")}: {F(change * 100, "+0.0;-0.0")} %", Math.Abs(change) <= 0.10));
            rows.Add(("RSS slope after the warm-up (MB/hour)", F(AppProcess.SlopePerHour(steady), "F1"), true));
            rows.Add(("RSS lowest / highest after the warm-up (MB)", $"{F(steady.Min(x => x.RssMb), "F1")} / {F(steady.Max(x => x.RssMb), "F1")}", true));
            rows.Add(("game minutes in wall minutes", $"{steady[^1].GameMinutes} in {F(steady[^1].WallMinutes, "F1")}", true));
        }
        return Report(rows, ok);
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(30));

    private static int Report(List<(string what, string figure, bool pass)> rows, bool ok)
    {
        Console.WriteLine();
        Console.WriteLine("| check | figure | |");
        Console.WriteLine("|---|---|---|");
        foreach (var (what, figure, pass) in rows) Console.WriteLine($"| {what} | {figure} | {(pass ? "ok" : "FAILED")} |");
        var all = ok && rows.All(r => r.pass);
        Console.WriteLine(all ? "all checks passed" : "some checks FAILED");
        return all ? 0 : 1;
    }
}
