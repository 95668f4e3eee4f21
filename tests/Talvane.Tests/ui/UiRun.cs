/*
 * Create starts a host, lets the caller's callback fill a scene that already has its UI camera,
 * and hands back the run after one frame. The other members find objects by name and turn their
 * world positions into screen points for injected taps. The caller disposes the run, which
 * disposes the host.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Ui;

/// <summary>A headless host with the app's fonts and one scene with the UI camera, built by the test.</summary>
public sealed class UiRun : IDisposable
{
    private UiRun(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public Camera Camera => Scene.Find("UICamera")!.GetComponent<Camera>()!;

    public static UiRun Create(Action<Scene, UiBuilder> build, int width = 1280, int height = 720)
    {
        var host = HeadlessHost.Create(RepoPaths.Resources, width: width, height: height);
        AppServices.Host = host;
        // Done before LoadNow, because the build callback runs with these statics.
        AppStatics.Reset();
        host.Scenes.Register("ui", s =>
        {
            TestScenes.AddUiCamera(s);
            build(s, new UiBuilder(s));
        });
        host.Scenes.LoadNow("ui");
        host.RunFrames(1);
        return new UiRun(host);
    }

    /// <summary>
    /// Finds inactive objects too and throws on an unknown name, so callers need no null check.
    /// </summary>
    public GameObject Find(string name) => Scene.Find(name, includeInactive: true) ?? throw new InvalidOperationException("no " + name);

    public Vector2 World(string name)
    {
        var p = Find(name).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Vector2 world)
    {
        var p = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(string name) => ScreenOf(World(name));

    public void Dispose() => Host.Dispose();
}
