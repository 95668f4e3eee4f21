using System.Diagnostics;
using System.Numerics;
using Tern;

namespace Talvane.Tests.Video;

/// <summary>
/// The "videotest" scene on a headless host, with analytics in <see cref="Events"/>, the opener and
/// the clipboard in <see cref="Opened"/> and <see cref="Copied"/>, and the log in <see cref="Lines"/>.
/// Album copies run inline. Dispose puts the statics back and removes the folder.
/// </summary>
public sealed class VideoRun : IDisposable
{
    private readonly AnalyticsSink sink;

    private VideoRun(string dir, HeadlessHost host, AnalyticsSink sink)
    {
        Dir = dir;
        Host = host;
        this.sink = sink;
    }

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public List<string> Events { get; } = new();
    public List<string> Opened { get; } = new();
    public List<string> Copied { get; } = new();
    public List<string> Lines { get; } = new();
    public string Videos => AppServices.Paths.VideosDir;
    public VideoRecordController Controller => VideoRecordController.instance!;
    public FFmpegRecorder Recorder => Controller.ffmpegRecorder!;
    public GameObject Hud => GameUIController.instance!.ui!;
    public RecordingUI Ui => Controller.recordingUI;

    /// <param name="settle">frames run after the load; 70 is past the record button's first second</param>
    /// <param name="cache">the cache folder the frames and the encode go to; cache under the run's folder when null</param>
    public static VideoRun Create(int settle = 70, string? videos = null, string? cache = null)
    {
        var dir = Directory.CreateTempSubdirectory("talvane-video").FullName;
        AppServices.Paths = AppPaths.ForDataDir(dir) with { VideosDir = videos ?? Path.Combine(dir, "Videos"), CacheDir = cache ?? Path.Combine(dir, "cache") };
        HouseAdNetwork.Current = null;
        var sink = new AnalyticsSink(AppServices.Paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        Directory.CreateDirectory(Path.Combine(dir, "res"));
        var host = HeadlessHost.Create(resourcesRoot: Path.Combine(dir, "res"), width: 1280, height: 720);
        AppServices.Host = host;
        AppStatics.Reset();
        var run = new VideoRun(dir, host, sink);
        sink.Tracked += run.Events.Add;
        host.Log.LineWritten += run.Lines.Add;
        SystemOpener.Replacement = run.Opened.Add;
        TextClipboard.Replacement = run.Copied.Add;
        VideoTestScene.Register(host);
        host.Scenes.LoadNow(VideoTestScene.Name);
        Action<Action> inline = work => work();
        run.Controller.gallery = new VideoGallery(host, run.Videos, inline);
        host.RunFrames(settle);
        return run;
    }

    public string[] VideoFiles() =>
        Directory.Exists(Videos) ? Directory.GetFiles(Videos).Select(f => Path.GetFileName(f)).Order().ToArray() : Array.Empty<string>();

    public Vector2 ScreenOf(string control)
    {
        var camera = Scene.Find("UICamera")!.GetComponent<Camera>()!;
        var p = camera.WorldToScreenPoint(Scene.Find(control)!.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Taps a visible control and runs the tap's two frames.</summary>
    public void Tap(string control)
    {
        var o = Scene.Find(control);
        Assert.True(o is { ActiveInHierarchy: true }, $"{control} is not on screen");
        Host.Injected.Tap(ScreenOf(control));
        Host.RunFrames(2);
    }

    /// <summary>Runs frames until the video is made or has failed; each frame first lets ffmpeg get a report out.</summary>
    public void WaitForVideo()
    {
        Assert.True(Host.RunUntil(() =>
        {
            if (!Recorder.isProducing) return true;
            SpinWait.SpinUntil(() => FFmpegRunner.instance is not { } r || r.pendingReports > 0, TimeSpan.FromSeconds(20));
            return false;
        }, 5000), "the video was not finished");
        // The album copy's answer and the thumbnail come through the main-thread queue.
        SpinWait.SpinUntil(() => Controller.lastVideoScreenshot != null, TimeSpan.FromSeconds(2));
        Host.RunFrames(3);
    }

    /// <summary>The streams and the length of a video, as ffprobe reads them.</summary>
    public static (string[] codecs, int width, int height, double seconds) Probe(string path)
    {
        var psi = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-show_entries", "stream=codec_name,width,height:format=duration", "-of", "default=nw=1", path })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        p.WaitForExit();
        string Value(string key) => lines.FirstOrDefault(l => l.StartsWith(key + "="))?[(key.Length + 1)..] ?? "0";
        return (lines.Where(l => l.StartsWith("codec_name=")).Select(l => l[11..]).ToArray(), int.Parse(Value("width")), int.Parse(Value("height")),
            double.Parse(Value("duration"), System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        SystemOpener.Replacement = null;
        TextClipboard.Replacement = null;
        HouseAdNetwork.Current = null;
        AnalyticsSink.Current = null;
        sink.Dispose();
        AppStatics.Reset();
        Host.Dispose();
        TempDir.Remove(Dir);
    }
}
