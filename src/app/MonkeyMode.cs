using System.Diagnostics;
using System.Globalization;
using Tern;

namespace Talvane;

/// <summary>
/// The app's side of a random run: which keys and layers the driver may use, what counts as
/// still busy at the end, and the summary line with the photos and videos the run made, each
/// checked to be whole and readable.
/// </summary>
public sealed class MonkeyMode
{
    // The desktop keys that no logical input names but the app reads: melee, hide, carry pose,
    // the chooser's use, and Esc, which must do nothing. F11 is left out: full screen changes the
    // window's size, and with it the memory and the speed that one run compares with itself.
    private static readonly Key[] desktopKeys = [Key.F, Key.Q, Key.T, Key.Enter, Key.Escape];

    private readonly EngineHost host;
    private readonly AppPaths paths;
    private readonly HashSet<string> filesBefore;

    public MonkeyMode(EngineHost host, InjectedInput input, AppPaths paths, int steps, int seed)
    {
        this.host = host;
        this.paths = paths;
        filesBefore = MadeFiles().ToHashSet(StringComparer.Ordinal);
        Runner = new MonkeyRunner(host, input, new MonkeyOptions
        {
            Steps = steps,
            Seed = seed,
            Keys = Keys,
            ControlLayers = Layers.GetMask("UI"),
            // The chooser's drag surface turns the rifle: dragging it is a drag over the background.
            Backgrounds = new HashSet<string>(StringComparer.Ordinal) { StandDragStart.Background },
            Busy = () => PhotoController.instance?.isProcessing == true
                || VideoRecordController.instance is { } video && (video.saving || video.ffmpegRecorder?.isProducing == true),
        });
        Runner.Finished += OnFinished;
        host.FrameStarting += Runner.BeforeFrame;
        // A task that failed unseen is an error the log would otherwise never show.
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    public MonkeyRunner Runner { get; }
    /// <summary>The summary line, once the run has ended.</summary>
    public string? Summary { get; private set; }
    /// <summary>0 when the run ended with no error, 1 otherwise.</summary>
    public int ExitCode { get; private set; } = 1;

    public static IReadOnlyList<Key> Keys => InputState.MappedKeys.Concat(desktopKeys).Distinct().ToList();

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e) =>
        host.Log.Exception(e.Exception, "a background task");

    private IEnumerable<string> MadeFiles()
    {
        IEnumerable<string> In(string dir, string pattern) =>
            Directory.Exists(dir) ? Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories) : [];
        return In(paths.PicturesDir, "*.png").Concat(In(paths.VideosDir, "*.mp4"));
    }

    private void OnFinished(MonkeyReport report)
    {
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
        var made = MadeFiles().Where(f => !filesBefore.Contains(f)).ToList();
        var photos = made.Where(f => f.EndsWith(".png", StringComparison.Ordinal)).ToList();
        var videos = made.Where(f => f.EndsWith(".mp4", StringComparison.Ordinal)).ToList();
        var shared = Path.Combine(paths.PicturesDir, "Shared");
        foreach (var f in photos)
            if (PhotoProblem(f) is { } p) Broken(f, p);
        // Without a sound device there is no game sound to film, so a video without sound is whole.
        foreach (var f in videos)
            if (VideoProblem(f, needsSound: host.Audio.HasDevice) is { } p) Broken(f, p);

        var mem = report.Memory;
        var first = mem.FirstOrDefault(m => m.step >= 1000 && m.rss > 0);
        var last = mem.Count > 0 ? mem[^1] : default;
        var memory = first.rss > 0 && last.rss > 0
            ? $", RSS {Mb(first.rss)} MB at step {first.step}, {Mb(last.rss)} MB at the end ({(last.rss - first.rss) * 100.0 / first.rss:+0.0;-0.0} %)"
            : "";
        var ownPhotos = photos.Count(f => !f.StartsWith(shared + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        Summary = string.Create(CultureInfo.InvariantCulture,
            $"monkey: {report.Steps} steps ({report.Actions} actions), scenes visited: {string.Join(' ', report.ScenesVisited)}, " +
            $"controls touched: {report.ControlsTouched.Count} ({report.ControlsTouched.Values.Sum()} touches), " +
            $"photos: {ownPhotos} (+{photos.Count - ownPhotos} shared), videos: {videos.Count}, errors: {report.Errors}{memory}");
        ExitCode = report.Errors == 0 ? 0 : 1;
        host.Log.Info(Summary);
        foreach (var e in report.FirstErrors) host.Log.Info("monkey: first errors: " + e);
        Console.WriteLine(Summary);
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    private void Broken(string file, string problem)
    {
        var line = $"monkey: {file} is not whole: {problem}";
        // The run no longer reads the log, so the line is counted here.
        Runner.CountError(line);
        host.Log.Error(line);
    }

    /// <summary>Why a photo cannot be read back as a picture; null when it can.</summary>
    public static string? PhotoProblem(string file)
    {
        try
        {
            var image = ImageEncoder.Load(file);
            return image.Width > 0 && image.Height > 0 ? null : "it has no pixels";
        }
        catch (Exception ex) { return ex.Message; }
    }

    /// <summary>Why a video is not a whole one with a picture and (when asked) sound; null when it is.</summary>
    public static string? VideoProblem(string file, bool needsSound = true)
    {
        var psi = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-show_entries", "stream=codec_type:format=duration", "-of", "default=nw=1", file })
            psi.ArgumentList.Add(a);
        string output, errors;
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(30_000)) { p.Kill(true); return "ffprobe did not answer"; }
            errors = err.Result.Trim();
            if (p.ExitCode != 0) return "ffprobe: " + (errors.Length > 0 ? errors : $"exit code {p.ExitCode}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException) { return "ffprobe cannot run: " + ex.Message; }
        if (errors.Length > 0) return "ffprobe: " + errors;
        var lines = output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (!lines.Contains("codec_type=video")) return "no video stream";
        if (needsSound && !lines.Contains("codec_type=audio")) return "no audio stream";
        var duration = lines.FirstOrDefault(l => l.StartsWith("duration=", StringComparison.Ordinal))?[9..];
        if (!double.TryParse(duration, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0))
            return $"its duration is \"{duration}\"";
        return null;
    }
}
