/*
 * Checks the first-person camera through a whole player rig: recoil kick, zoom, idle sway, look
 * keys and drag. Each test creates a rig, sends input or starts an activity, runs the host for
 * some frames and then reads the camera. Tests that measure kick, yaw or pitch first set the sway
 * amplitude to 0, while the zoom test leaves it on because the sway is what it observes.
 */
using Talvane.Tests.Guns;

namespace Talvane.Tests.Platform.Kit;

[Collection(TestScenes.Statics)]
public sealed class FPCameraTests
{
    [Fact]
    public void A_shot_kicks_the_view_up_and_the_spring_brings_it_back()
    {
        var rig = PlayerRig.Create(spec: PlayerRig.Spec("x") with { Recoil = 8 });
        rig.Camera.swayAmplitude = 0;
        rig.Tap(rig.AttackButton);
        var peak = 0f;
        // The kick rises and falls within a few frames, so it is sampled after every single frame
        // to catch its peak.
        for (var i = 0; i < 20; i++)
        {
            rig.Host.RunFrames(1);
            peak = MathF.Max(peak, rig.Camera.Kick.X);
        }
        Assert.InRange(peak, 2f, 12f);
        rig.Host.RunSeconds(1.5f);
        Assert.InRange(MathF.Abs(rig.Camera.Kick.X), 0f, 0.05f);
        // The kick is held apart from the pitch, so a shot leaves the player's own aim where it
        // was.
        Assert.Equal(0f, rig.Camera.Pitch);
    }

    [Fact]
    public void Zoom_eases_the_view_to_the_weapons_field_of_view_and_stills_the_sway()
    {
        var rig = PlayerRig.Create(spec: PlayerRig.Spec("x") with { ZoomFieldOfView = 24 });
        var cam = rig.Camera.GameObject.GetComponent<Tern.Camera>()!;
        rig.Host.RunSeconds(1);
        Assert.Equal(60f, cam.FieldOfView, 1);

        rig.Hub.Zoom.TryStart();
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(24f, cam.FieldOfView, 1);
        // Two readings 0.7 seconds apart must match exactly while zoomed; the same pair after the
        // zoom has ended must differ, which proves that the sway was stilled and not missing.
        var still = rig.Camera.Transform.LocalEulerAngles;
        rig.Host.RunSeconds(0.7f);
        Assert.Equal(still, rig.Camera.Transform.LocalEulerAngles);

        rig.Hub.Zoom.ForceStop(0);
        rig.Host.RunSeconds(1.5f);
        Assert.Equal(60f, cam.FieldOfView, 1);
        var moving = rig.Camera.Transform.LocalEulerAngles;
        rig.Host.RunSeconds(0.7f);
        Assert.NotEqual(moving, rig.Camera.Transform.LocalEulerAngles);
    }

    [Fact]
    public void The_look_keys_turn_the_view_and_the_pitch_stops_at_its_limit()
    {
        var rig = PlayerRig.Create();
        rig.Camera.swayAmplitude = 0;
        rig.Host.Injected.KeyDown(Tern.Key.Left);
        rig.Host.RunSeconds(0.5f);
        // Yaw grows to the left: the left key raises it here, and a drag to the right lowers it in
        // the next test.
        Assert.True(rig.Camera.Yaw > 20f);
        rig.Host.Injected.KeyUp(Tern.Key.Left);
        rig.Host.Injected.KeyDown(Tern.Key.Up);
        rig.Host.RunSeconds(3f);
        Assert.Equal(rig.Camera.pitchLimit, rig.Camera.Pitch, 3);
    }

    [Fact]
    public void A_drag_over_the_background_looks_around_and_one_that_began_on_a_control_does_not()
    {
        var rig = PlayerRig.Create();
        rig.Camera.swayAmplitude = 0;
        var from = rig.T.ScreenOf(new System.Numerics.Vector3(-0.3f, 0, 0));
        Drag(rig, from, 200);
        Assert.True(rig.Camera.Yaw < -10f, $"yaw {rig.Camera.Yaw}");

        var yaw = rig.Camera.Yaw;
        // Where the touch began decides the matter, so this drag must not turn the view even
        // though it travels 200 pixels away from the button.
        Drag(rig, rig.T.ScreenOf(rig.ReloadButton), -200);
        Assert.Equal(yaw, rig.Camera.Yaw, 3);
    }

    private static void Drag(PlayerRig rig, System.Numerics.Vector2 from, float dx)
    {
        var inj = rig.Host.Injected;
        // The host reports the mouse where the first touch is.
        var h = rig.Host;
        inj.Touch(0, from, Tern.TouchPhase.Began);
        // Ten equal steps of dx / 10 make the path, 20 pixels each for a drag of 200. The last
        // argument puts them on successive frames and the end on 11, so 12 frames are run to play
        // the whole drag.
        for (var i = 1; i <= 10; i++) inj.Touch(0, from + new System.Numerics.Vector2(dx * i / 10, 0), Tern.TouchPhase.Moved, i);
        inj.Touch(0, from + new System.Numerics.Vector2(dx, 0), Tern.TouchPhase.Ended, 11);
        h.RunFrames(12);
    }
}
