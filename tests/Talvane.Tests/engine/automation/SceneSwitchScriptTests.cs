/*
 * Checks that a tap scripted right after a scene change aims at where a control ends up, not where
 * it was created. The first scene loads the second when a touch ends, and a component in the
 * second moves the target in its Start. The probe in the second scene then tells what the tap hit.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Automation;

public class SceneSwitchScriptTests
{
    /// <summary>Moves its object in its first frame, as edge anchors do.</summary>
    private sealed class MoveOnStart : Component
    {
        protected override void Start() => Transform.Position = new Vector3(1.5f, 0, -5);
    }

    private sealed class LoadOnTap : Component
    {
        protected override void Update()
        {
            // Does not look at what was hit: the end of any touch asks for the next scene.
            if (Input.Touches.Any(t => t.Phase == TouchPhase.Ended)) Host.Scenes.Load("next");
        }
    }

    [Fact]
    public void AFirstTapInANewSceneWaitsUntilItsControlsAreLaidOut()
    {
        var host = HeadlessHost.Create();
        // Assigned when the second scene is built, so it records nothing of the tap on Go.
        InputProbe? probe = null;
        host.Scenes.Register("first", s =>
        {
            var cam = s.CreateObject("Camera").AddComponent<Camera>();
            var b = s.CreateObject("Go");
            b.Transform.Position = new Vector3(0, 0, -5);
            b.AddComponent<BoxCollider>();
            s.CreateObject("Loader").AddComponent<LoadOnTap>();
        });
        host.Scenes.Register("next", s =>
        {
            var cam = s.CreateObject("Camera").AddComponent<Camera>();
            var m = s.CreateObject("Moved");
            m.Transform.Position = new Vector3(0, 0, -5);
            // At half a unit wide the box spans x from -0.25 to 0.25 before the move and 1.25 to
            // 1.75 after it. A tap aimed at the old place would miss.
            m.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
            m.AddComponent<MoveOnStart>();
            probe = s.CreateObject("Probe").AddComponent<InputProbe>();
            probe.Cameras.Add(cam);
        });
        host.Scenes.LoadNow("first");
        var runner = new ScriptRunner(host, host.Injected, "tap Go\ntap Moved");
        for (var i = 0; i < 120 && !runner.IsFinished; i++)
        {
            runner.BeforeFrame();
            host.Step(host.FrameTime);
        }
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal("next", host.Scenes.Current!.Name);
        // One entry is the touch beginning and the other its end, and both must hit the moved
        // control.
        Assert.Equal(new[] { "Moved", "Moved" }, probe!.Touches.Select(t => t.Hit));
    }
}
