/*
 * Checks small layout and motion components one at a time: screen anchoring, background scaling,
 * icon wiggle, rotation, colour pulsing, timed removal and rotation locking. Each test creates its
 * own scene, adds the component with its fields, steps frames or seconds in the headless host and
 * reads the transform, colour or object list. Many expected values depend on the screen size
 * passed to TestScenes.Create or on how many frames have run, so changing either changes the
 * results.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Input;

[Collection(TestScenes.Statics)]
public class ScreenLayoutTests
{
    /// <summary>
    /// The edge lies at half the aspect ratio: 1920 / 1080 / 2 = 0.8889, negative on the left. With
    /// both flags set left wins, and with neither the object keeps its own x of 0.3.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.8889f)]
    [InlineData(false, true, -0.8889f)]
    [InlineData(true, true, -0.8889f)]
    [InlineData(false, false, 0.3f)]
    public void GameUIAnchor_pins_to_the_screen_edge(bool right, bool left, float x)
    {
        var t = TestScenes.Create(width: 1920, height: 1080);
        var o = t.Scene.CreateObject("Panel");
        o.Transform.Position = new Vector3(0.3f, 0.2f, 1f);
        var anchor = o.AddComponent<GameUIAnchor>();
        anchor.right = right;
        anchor.left = left;
        t.Host.RunFrames(1);
        Assert.Equal(x, o.Transform.Position.X, 3);
        // Anchoring may move x only; y and z must come through unchanged.
        Assert.Equal(new Vector2(0.2f, 1f), new Vector2(o.Transform.Position.Y, o.Transform.Position.Z));
    }

    /// <summary>
    /// After the resize the edge is at 1440 / 1080 / 2 = 0.6667. Without refresh the anchor keeps
    /// the 0.8889 it worked out for the first screen.
    /// </summary>
    [Theory]
    [InlineData(true, 0.6667f)]
    [InlineData(false, 0.8889f)]
    public void GameUIAnchor_follows_a_resized_screen_only_with_refresh(bool refresh, float x)
    {
        var t = TestScenes.Create(width: 1920, height: 1080);
        var anchor = t.Scene.CreateObject("Panel").AddComponent<GameUIAnchor>();
        anchor.right = true;
        anchor.refresh = refresh;
        t.Host.RunFrames(1);
        t.Host.Screen.Resize(1440, 1080);
        t.Host.RunFrames(1);
        Assert.Equal(x, anchor.Transform.Position.X, 3);
    }

    [Fact]
    public void ResolutionHelper_acts_on_every_20th_call_only()
    {
        var t = TestScenes.Create();
        var o = t.Scene.CreateObject("Background");
        o.AddComponent<SpriteRenderer>().Texture = new Texture(new Image(200, 100));
        var helper = o.AddComponent<ResolutionHelper>();
        var actedAt = new List<int>();
        while (helper.freq < 60)
        {
            // 7 is a marker that the helper would not produce here: if it is gone after the frame,
            // the helper acted in that frame.
            o.Transform.LocalScale = new Vector3(7f);
            t.Host.RunFrames(1);
            if (o.Transform.LocalScale != new Vector3(7f)) actedAt.Add(helper.freq);
        }
        // Start and the first frame step both count, so a frame can hold two calls; 20, 40 and 60 still land alone.
        Assert.Equal(new[] { 20, 40, 60 }, actedAt);
    }

    [Theory]
    [InlineData(200, 100, 2f, 1f)]   // wider than the 16:9 screen
    [InlineData(100, 200, 1f, 0.5f)] // taller
    public void ResolutionHelper_scales_from_the_two_aspect_ratios(int w, int h, float sx, float sy)
    {
        var t = TestScenes.Create(width: 1280, height: 720);
        var o = t.Scene.CreateObject("Background");
        o.AddComponent<SpriteRenderer>().Texture = new Texture(new Image(w, h));
        o.AddComponent<ResolutionHelper>();
        // Start makes one call and each frame step another, so 19 frames bring the count to the
        // 20th call, the first that sets the scale.
        t.Host.RunFrames(19);
        Assert.Equal(new Vector3(sx, sy, 1f), o.Transform.LocalScale);
    }

    [Fact]
    public void IconAnimationScript_swings_die_away_until_the_next_would_be_at_most_2_degrees()
    {
        var t = TestScenes.Create();
        var icon = t.Scene.CreateObject("Icon").AddComponent<IconAnimationScript>();
        var targets = new List<float>();
        var maxSwing = 0f;
        // The first wiggle starts after 1 s and is over well before the 5 s rest ends.
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            t.Host.RunFrames(1);
            // A target is added only when it differs from the last one, which turns 300 frames
            // into the sequence of swings.
            if (targets.Count == 0 || targets[^1] != icon.rotationTarget.Z) targets.Add(icon.rotationTarget.Z);
            var z = icon.Transform.LocalEulerAngles.Z;
            // Euler angles can read as 0 to 360, so a swing of -5 may appear as 355; taking the
            // smaller of z and 360 - z gives 5 for both directions.
            maxSwing = MathF.Max(maxSwing, MathF.Min(z, 360f - z));
        }

        var swings = targets.Where(z => z != 0f).ToList();
        Assert.Equal(5f, swings[0], 3);
        for (var i = 1; i < swings.Count; i++) Assert.Equal(-0.95f * swings[i - 1], swings[i], 3);
        // Swings shrink by 0.95 from 5 degrees: the 18th is 5 * 0.95^17 = 2.09, and the next would
        // be 1.99, which is not above 2, so the icon returns to 0 instead.
        Assert.Equal(2.09f, MathF.Abs(swings[^1]), 2);
        Assert.Equal(0f, targets[^1]);
        Assert.False(icon.isAnimate);
        Assert.True(maxSwing is > 4f and < 5.01f);
        // A pending call means that the next wiggle is already scheduled, so the animation repeats
        // after its rest.
        Assert.True(icon.IsInvoking(nameof(IconAnimationScript.animate)));
    }

    [Fact]
    public void Rotation_turns_about_the_parents_vertical_axis()
    {
        var t = TestScenes.Create();
        var o = t.Scene.CreateObject("Stand");
        var tilt = Euler.ToQuaternion(30f, 0f, 0f);
        o.Transform.LocalRotation = tilt;
        o.AddComponent<Rotation>().angularVelocity = 90f;
        t.Host.RunSeconds(1f);

        // The product applies the tilt first and then the turn about the parent's y axis. The 30
        // degree tilt makes the order matter: a turn about the object's own axis would give
        // another result.
        var expected = Euler.AngleAxis(90f * t.Host.Time.Time, Vector3.UnitY) * tilt;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, o.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void ColorChangeScript_turns_on_red_below_start_minus_range_and_at_full_brightness()
    {
        var t = TestScenes.Create();
        var label = t.Scene.CreateObject("Hint").AddComponent<TextLabel>();
        label.Color = new Color(0.8f, 0.6f, 0.6f, 0.5f);
        label.GameObject.AddComponent<ColorChangeScript>();
        t.Host.RunFrames(1);
        // The label started at an alpha of 0.5, so the script itself must have raised it to 1.
        Assert.Equal(1f, label.Color.A);

        var reds = new List<float>();
        // From 0.8 it takes 32 steps of 0.016 to reach 0.288 and another 45 to reach 1.008, about
        // 77 in all, so 200 frames cover both turning points.
        for (var i = 0; i < 200; i++) { t.Host.RunFrames(1); reds.Add(label.Color.R); }
        // Down in steps of 0.016 until below 0.3, then up until at least 1 (1.3 is out of reach).
        Assert.Equal(0.288f, reds.Min(), 3);
        Assert.Equal(1.008f, reds.Max(), 3);
    }

    [Fact]
    public void TimerDestroyer_removes_its_object_after_its_time()
    {
        var t = TestScenes.Create();
        var o = t.Scene.CreateObject("Flash");
        o.AddComponent<TimerDestroyer>().time = 0.5f;
        t.Host.RunSeconds(0.45f);
        Assert.Contains(o, t.Scene.Objects);
        // The two runs add up to 0.55 s, which puts the checks just before and just after the 0.5
        // s limit.
        t.Host.RunSeconds(0.1f);
        Assert.DoesNotContain(o, t.Scene.Objects);
    }

    [Fact]
    public void LockRotation_keeps_the_world_rotation_under_a_turning_parent()
    {
        var t = TestScenes.Create();
        var parent = t.Scene.CreateObject("Player");
        parent.AddComponent<Rotation>().angularVelocity = 45f;
        var child = t.Scene.CreateObject("Compass", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // A start angle other than zero tells keeping the rotation apart from merely resetting it.
        child.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 20f);
        var start = child.Transform.Rotation;
        child.AddComponent<LockRotation>();
        // 45 degrees a second for 2 s turns the parent by 90 degrees, far enough for an unlocked
        // child to fail the comparison.
        t.Host.RunSeconds(2f);

        Assert.True(MathF.Abs(Quaternion.Dot(start, child.Transform.Rotation)) > 0.9999f);
        // It still moves with the parent: 90 degrees about y takes (1, 0, 0) to (0, 0, -1).
        Assert.Equal(-1f, child.Transform.Position.Z, 2);
    }
}
