/*
 * Tests how the popup's ScrollArea answers drags, flicks, taps and the mouse wheel, and which rows
 * it shows. SettingsDemo supplies the scene and plays finger 0 frame by frame, and the tests
 * compare Offset, which is 0 at the top and MaxOffset at the end. Touch distances are in pixels
 * and offsets in units of the window's height, so a drag of dy pixels should scroll by dy /
 * height. WheelInput takes the place of the host's input source where a wheel is needed.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Ui;

[Collection(TestScenes.Statics)]
public class ScrollAreaTests
{
    /// <summary>Injected touches and keys, plus a mouse pointer and a wheel a test sets.</summary>
    private sealed class WheelInput(InjectedInput injected) : IInputSource
    {
        public Vector2 Pointer;
        public float Wheel;

        /// <summary>
        /// The mouse fields are set after the injected source has run, so the test's values win
        /// over whatever it wrote there.
        /// </summary>
        public void Poll(InputFrame frame)
        {
            injected.Poll(frame);
            frame.MousePosition = Pointer;
            frame.Scroll = Wheel;
            // A wheel value lasts for one polled frame, while Pointer stays until the test changes
            // it.
            Wheel = 0;
        }
    }

    private static Vector2 Middle(SettingsDemo demo) => demo.Run.ScreenOf(new Vector2(demo.Area.Transform.Position.X, demo.Area.Transform.Position.Y));

    [Fact]
    public void A_drag_scrolls_with_the_finger_and_stops_at_both_ends()
    {
        using var demo = SettingsDemo.Create();
        var area = demo.Area;
        var h = demo.Host.Screen.Height;
        Assert.Equal(0f, area.Offset);
        // Down past the top end: nothing to show above the first row.
        demo.Drag(Middle(demo), -200);
        Assert.Equal(0f, area.Offset);

        // Once past the few pixels of a tap, the content follows the finger pixel for pixel.
        var from = Middle(demo);
        demo.Press(from);
        // Even the first move is past a tap's few pixels. The step from 150 back to 130 checks
        // that the content follows a finger that turns round; at a height of 720, 150 pixels make
        // 0.2083.
        foreach (var dy in new[] { 15f, 60f, 150f, 130f })
        {
            demo.MoveTo(from + new Vector2(0, dy));
            Assert.Equal(dy / h, area.Offset, 4);
        }
        // Held still before lifting, it stays where it was let go.
        demo.MoveTo(from + new Vector2(0, 130), TouchPhase.Stationary);
        demo.MoveTo(from + new Vector2(0, 130), TouchPhase.Ended);
        // Enough frames for a leftover glide to show.
        demo.Host.RunFrames(30);
        Assert.Equal(130f / h, area.Offset, 4);

        for (var i = 0; i < 10; i++) demo.Drag(Middle(demo), 300);
        Assert.Equal(area.MaxOffset, area.Offset, 5);
        var last = demo.Run.Find("SettingsPopup_Wiggle");
        Assert.True(last.ActiveInHierarchy);
        var bottom = area.Transform.Position.Y - area.viewportSize.Y / 2;
        // 0.044 is taken as half the height of a row, as in the last test.
        Assert.True(last.Transform.Position.Y - 0.044f >= bottom - 1e-3f, "the last row is inside the window at the end");
    }

    [Fact]
    public void A_flick_glides_on_slows_down_and_stops()
    {
        using var demo = SettingsDemo.Create();
        var from = Middle(demo);
        demo.Press(from);
        demo.MoveTo(from + new Vector2(0, 20));
        demo.MoveTo(from + new Vector2(0, 40));
        // Lifted straight after two moves of 20 pixels, with no still frame between, so the
        // content keeps its speed.
        demo.MoveTo(from + new Vector2(0, 40), TouchPhase.Ended);
        var released = demo.Area.Offset;
        demo.Host.RunFrames(5);
        var gliding = demo.Area.Offset;
        Assert.True(gliding > released, $"{gliding} after {released}");
        demo.Host.RunFrames(120);
        var stopped = demo.Area.Offset;
        demo.Host.RunFrames(10);
        // Compared exactly, because the glide has to come to rest and not creep on.
        Assert.Equal(stopped, demo.Area.Offset);
        // Stopping short of MaxOffset shows that the glide slowed down by itself and was not
        // halted by the end.
        Assert.True(stopped > gliding && stopped < demo.Area.MaxOffset);
    }

    [Fact]
    public void A_drag_that_starts_on_a_toggle_scrolls_and_presses_nothing()
    {
        using var demo = SettingsDemo.Create();
        var at = demo.Run.ScreenOf("SettingsPopup_SoundSea");
        demo.Drag(at, 120);
        Assert.False(demo.Toggle("SoundSea").IsOn);
        Assert.True(demo.Area.Offset > 0);
        Assert.DoesNotContain(demo.Page.Seen, e => e.down.Length > 0 || e.up.StartsWith("SettingsPopup_Sound"));
        // Its press look is let go once the drag takes over.
        Assert.Equal(1f, demo.Run.Find("SettingsPopup_SoundSea").Transform.LocalScale.X, 2);

        // Sideways it does not scroll, and is no tap either.
        var offset = demo.Area.Offset;
        var sideways = demo.Run.ScreenOf("SettingsPopup_SoundSea");
        demo.Press(sideways);
        // Too far for a tap, yet with no vertical part, so neither the toggle nor the offset may
        // change.
        demo.MoveTo(sideways + new Vector2(60, 0));
        demo.MoveTo(sideways + new Vector2(60, 0), TouchPhase.Ended);
        Assert.False(demo.Toggle("SoundSea").IsOn);
        Assert.Equal(offset, demo.Area.Offset);

        // A small wobble is still a tap, answered when the finger lifts.
        var now = demo.Run.ScreenOf("SettingsPopup_SoundSea");
        // Four pixels in all stay within what counts as a tap.
        demo.Drag(now, 4, steps: 2);
        Assert.True(demo.Toggle("SoundSea").IsOn);
    }

    [Fact]
    public void The_wheel_scrolls_while_the_pointer_is_over_the_area()
    {
        using var demo = SettingsDemo.Create();
        var input = new WheelInput(demo.Host.Injected);
        // Wraps the injected source, so touches still get through beside the mouse.
        demo.Host.InputSource = input;
        // This corner lies outside the area, so the wheel must do nothing.
        input.Pointer = new Vector2(1, 1);
        input.Wheel = -1;
        demo.Host.RunFrames(1);
        Assert.Equal(0f, demo.Area.Offset);

        input.Pointer = Middle(demo);
        // A negative wheel scrolls towards the end, here by two steps; the 5 below would go back
        // further than that and has to stop at 0.
        input.Wheel = -2;
        demo.Host.RunFrames(1);
        Assert.Equal(2 * demo.Area.wheelStep, demo.Area.Offset, 5);
        input.Wheel = 5;
        demo.Host.RunFrames(1);
        Assert.Equal(0f, demo.Area.Offset);
    }

    [Fact]
    public void What_lies_wholly_outside_is_hidden_and_comes_back_when_scrolled_in()
    {
        using var demo = SettingsDemo.Create();
        var area = demo.Area;
        var top = area.Transform.Position.Y + area.viewportSize.Y / 2;
        var bottom = top - area.viewportSize.Y;
        const float half = 0.044f;
        foreach (var key in demo.Keys)
        {
            var o = demo.Run.Find("SettingsPopup_" + key);
            var y = o.Transform.Position.Y;
            // A row that straddles an edge meets neither condition and is left unchecked. Touching
            // an edge from outside counts as outside.
            if (y - half >= top || y + half <= bottom) Assert.False(o.ActiveInHierarchy, key + " lies outside the window but is shown");
            if (y + half <= top && y - half >= bottom) Assert.True(o.ActiveInHierarchy, key + " lies inside the window but is hidden");
        }
        Assert.False(demo.Run.Find("SettingsPopup_Wiggle").ActiveInHierarchy);
        area.ScrollTo(area.MaxOffset);
        // The rows are checked only after a frame has run with the new offset.
        demo.Host.RunFrames(1);
        Assert.True(demo.Run.Find("SettingsPopup_Wiggle").ActiveInHierarchy);
        Assert.False(demo.Run.Find("SettingsPopup_Rain").ActiveInHierarchy);
        // The masks above and below take the touches on the rows they half cover.
        Assert.NotNull(demo.Run.Find("SettingsPopup_Scroll_MaskTop").GetComponent<BoxCollider>());
    }
}
