using System.Numerics;
using Tern;

namespace Talvane.Tests.Photo;

/// <summary>
/// The "phototest" scene on a headless host, with analytics noted in <see cref="Events"/>, the
/// opener and the clipboard noted in <see cref="Opened"/> and <see cref="Copied"/>, and the log in
/// <see cref="Lines"/>. Saves run inline, so a result arrives in the frame after its capture.
/// Dispose puts the statics back and removes the folder.
/// </summary>
public sealed class PhotoRun : IDisposable
{
    private readonly AnalyticsSink sink;

    private PhotoRun(string dir, HeadlessHost host, AnalyticsSink sink)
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
    public string Pictures => AppServices.Paths.PicturesDir;
    public PhotoController Photos => PhotoController.instance!;
    public GameObject Hud => GameUIController.instance!.ui!;
    public GameObject Popup => GameUIController.instance!.popups.screenshot!;
    public LastImageScript Thumbnail => Photos.lastImage!;

    /// <param name="pictures">the gallery folder; <paramref name="picturesName"/> under the run's folder when null</param>
    public static PhotoRun Create(int width = 1280, int height = 720, string? pictures = null, string picturesName = "Pictures")
    {
        var dir = Directory.CreateTempSubdirectory("talvane-photo").FullName;
        AppServices.Paths = AppPaths.ForDataDir(dir) with { PicturesDir = pictures ?? Path.Combine(dir, picturesName) };
        HouseAdNetwork.Current = null;
        var sink = new AnalyticsSink(AppServices.Paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        var host = HeadlessHost.Create(resourcesRoot: Path.Combine(dir, "res"), width: width, height: height);
        Directory.CreateDirectory(Path.Combine(dir, "res"));
        AppServices.Host = host;
        AppStatics.Reset();
        var run = new PhotoRun(dir, host, sink);
        sink.Tracked += run.Events.Add;
        host.Log.LineWritten += run.Lines.Add;
        SystemOpener.Replacement = run.Opened.Add;
        ImageClipboard.Replacement = run.Copied.Add;
        PhotoTestScene.Register(host);
        host.Scenes.LoadNow(PhotoTestScene.Name);
        Action<Action> inline = work => work();
        run.Photos.gallery = new PhotoGallery(host, run.Pictures, inline);
        run.Photos.imageShare = new ImageShare(host, Path.Combine(run.Pictures, "Shared"), inline);
        // Past the thumbnail's set-up, which hides it.
        host.RunFrames(10);
        return run;
    }

    public string[] PhotoFiles() =>
        Directory.Exists(Pictures) ? Directory.GetFiles(Pictures, "*.png").Select(f => Path.GetFileName(f)).Order().ToArray() : Array.Empty<string>();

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

    public void Dispose()
    {
        SystemOpener.Replacement = null;
        ImageClipboard.Replacement = null;
        HouseAdNetwork.Current = null;
        AnalyticsSink.Current = null;
        sink.Dispose();
        AppStatics.Reset();
        Host.Dispose();
        TempDir.Remove(Dir);
    }
}
