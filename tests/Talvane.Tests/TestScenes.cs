using System.Numerics;
using Tern;

namespace Talvane.Tests;

/// <summary>
/// A headless host whose scene starts as the app's scenes do: the UI camera (orthographic, one
/// world unit high, at z = 10 looking along -z, drawing the "UI" layer) carrying the InputManager
/// as the scene's first component. Controls are "UI" objects with a box collider.
/// </summary>
public sealed class TestScenes
{
    /// <summary>Tests that touch the app's static state run in this collection, one at a time.</summary>
    public const string Statics = "App statics";

    [CollectionDefinition(Statics, DisableParallelization = true)]
    public sealed class StaticsCollection { }

    private TestScenes(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public Camera Camera => Scene.Find("UICamera")!.GetComponent<Camera>()!;
    public InputManager Manager => Scene.Find("UICamera")!.GetComponent<InputManager>()!;

    /// <summary>A host with one scene named <paramref name="sceneName"/>; <paramref name="build"/> adds to it after the camera.</summary>
    public static TestScenes Create(Action<Scene>? build = null, string sceneName = "test", int width = 1280, int height = 720,
        string? settingsPath = null, bool withCamera = true)
    {
        var host = HeadlessHost.Create(width: width, height: height, settingsPath: settingsPath);
        AppServices.Host = host;
        AppStatics.Reset();
        var t = new TestScenes(host);
        t.Register(sceneName, build, withCamera);
        host.Scenes.LoadNow(sceneName);
        return t;
    }

    /// <summary>Registers another scene built the same way.</summary>
    public void Register(string sceneName, Action<Scene>? build, bool withCamera = true) =>
        Host.Scenes.Register(sceneName, s =>
        {
            AddUiCamera(s, withCamera);
            build?.Invoke(s);
        });

    public static GameObject AddUiCamera(Scene s, bool withCamera = true)
    {
        var o = s.CreateObject("UICamera");
        o.Transform.Position = new Vector3(0, 0, 10);
        if (withCamera)
        {
            var cam = o.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = 0.5f;
            cam.CullingMask = Layers.GetMask("UI");
        }
        o.AddComponent<InputManager>();
        return o;
    }

    /// <summary>A touchable control: a "UI" object with a box collider of the given size (depth 0.01).</summary>
    public static GameObject AddControl(Scene s, string name, Vector3 position, Vector2? size = null, GameObject? parent = null)
    {
        var o = s.CreateObject(name, parent, "UI");
        o.Transform.Position = position;
        var sz = size ?? new Vector2(0.2f, 0.1f);
        o.AddComponent<BoxCollider>().Size = new Vector3(sz.X, sz.Y, 0.01f);
        return o;
    }

    public GameObject AddControl(string name, Vector3 position, Vector2? size = null, GameObject? parent = null) =>
        AddControl(Scene, name, position, size, parent);

    /// <summary>The screen point in pixels of a world point under the UI camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(GameObject control) => ScreenOf(control.Transform.Position);

    /// <summary>Taps a control: it begins in the next frame and ends in the one after.</summary>
    public void Tap(GameObject control) => Host.Injected.Tap(ScreenOf(control));
}
