using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Automation;

/// <summary>
/// A headless host showing a few controls: "Button" at the middle of the screen, "UiButton" seen by an
/// orthographic UI camera above it, and controls that a script must not find.
/// </summary>
public sealed class ScriptScene
{
    public ScriptScene(float frameTime = 1f / 60f)
    {
        Host = HeadlessHost.Create();
        Host.FrameTime = frameTime;
        Host.Scenes.Register("controls", Build);
        Host.Scenes.LoadNow("controls");
    }

    public HeadlessHost Host { get; }
    public InputProbe Probe { get; private set; } = null!;

    private void Build(Scene s)
    {
        var hiddenLayer = Layers.NameToLayer("Weapon");
        var main = s.CreateObject("Main Camera").AddComponent<Camera>();
        main.CullingMask = ~(1 << hiddenLayer);
        var ui = s.CreateObject("UI Camera", layer: "UI").AddComponent<Camera>();
        ui.Orthographic = true;
        ui.Depth = 1;
        ui.CullingMask = Layers.GetMask("UI");
        ui.Transform.Position = new Vector3(0, 0, 10);

        Control(s, "Button", new Vector3(0, 0, -5));
        Control(s, "UiButton", new Vector3(0.3f, 0.2f, 0), "UI", size: 0.2f);
        Control(s, "Hidden", new Vector3(0, 1, -5)).SetActive(false);
        var parent = s.CreateObject("Panel");
        parent.SetActive(false);
        Control(s, "InHiddenPanel", new Vector3(0, -1, -5)).Transform.SetParent(parent.Transform);
        Control(s, "Offscreen", new Vector3(100, 0, -5));
        Control(s, "Behind", new Vector3(0, 0, 5));
        Control(s, "Unseen", new Vector3(1, 0, -5), "Weapon");
        Control(s, "DisabledCollider", new Vector3(-1, 0, -5)).GetComponent<BoxCollider>()!.Enabled = false;
        s.CreateObject("NoCollider").Transform.Position = new Vector3(0, 0, -4);
        // A sheet of an overlay in front of "Covered", on the line from the camera to it.
        Control(s, "Covered", new Vector3(0, 1.5f, -5));
        var overlay = s.CreateObject("Overlay");
        Control(s, "Sheet", new Vector3(0, 0.9f, -3)).Transform.SetParent(overlay.Transform);

        Probe = s.CreateObject("Probe").AddComponent<InputProbe>();
        Probe.Cameras.AddRange(new[] { main, ui });
    }

    private static GameObject Control(Scene s, string name, Vector3 at, string? layer = null, float size = 1f)
    {
        var o = s.CreateObject(name, layer: layer);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        return o;
    }

    /// <summary>Runs the script as the app's loop does, until it finishes or the frame budget runs out.</summary>
    public ScriptRunner Run(string script, int maxFrames = 600)
    {
        var runner = new ScriptRunner(Host, Host.Injected, script);
        for (var i = 0; i < maxFrames && !runner.IsFinished; i++)
        {
            runner.BeforeFrame();
            Host.Step(Host.FrameTime);
        }
        Assert.True(runner.IsFinished, "the script did not finish within the frame budget");
        return runner;
    }
}
