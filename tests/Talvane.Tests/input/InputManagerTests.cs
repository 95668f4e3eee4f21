/*
 * Drives InputManager with injected touches and checks the down, up and hold events it publishes.
 * A test places named controls in the scene, converts their world positions to screen points with
 * ScreenOf, queues touches and steps frames one at a time. Results are read in two forms: static
 * fields that name one touch, and a map of records keyed by control name that getTouch reads.
 * Since events change from frame to frame, each assertion belongs to the frame just stepped.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Input;

/// <summary>
/// xUnit does not run the classes of one collection in parallel. That matters here because
/// InputManager keeps its events and camera in static members, which a second test running at the
/// same time would overwrite.
/// </summary>
[Collection(TestScenes.Statics)]
public class InputManagerTests
{
    /// <summary>
    /// Reading the three names as one tuple makes each assertion also check that the other events
    /// are absent.
    /// </summary>
    private static (string down, string up, string hold) Events() =>
        (InputManager.clickedButton, InputManager.clickedButtonUp, InputManager.clickedHoldedObject);

    [Fact]
    public void A_tap_gives_down_then_up_and_nothing_after()
    {
        var t = TestScenes.Create();
        var button = t.AddControl("TakePhotoButton", new Vector3(0.3f, 0.1f, 0));
        // The tap begins in the first frame stepped and ends in the second, so the test steps once
        // for each.
        t.Tap(button);

        t.Host.RunFrames(1);
        Assert.Equal(("TakePhotoButton", "", "TakePhotoButton"), Events());
        // The position is the world point on the control, not the screen pixel: it matches the 0.3
        // and 0.1 given to AddControl.
        Assert.Equal(0.3f, InputManager.clickedButtonPosition.X, 3);
        Assert.Equal(0.1f, InputManager.clickedButtonPosition.Y, 3);
        Assert.Equal("TakePhotoButton", InputManager.getTouch("TakePhotoButton").clickedButton);

        t.Host.RunFrames(1);
        // The frame of the release still reports a hold, so code that reads only the hold name
        // sees the control for both frames of the tap.
        Assert.Equal(("", "TakePhotoButton", "TakePhotoButton"), Events());
        Assert.Equal("", InputManager.getTouch("TakePhotoButton").clickedButton);
        Assert.Equal("TakePhotoButton", InputManager.getTouch("TakePhotoButton").clickedButtonUp);

        // The names and the records last only for their frame, so a consumer that skips a frame
        // misses the event.
        t.Host.RunFrames(1);
        Assert.Equal(("", "", ""), Events());
        Assert.Empty(InputManager.touches);
        // Positions are never reset.
        Assert.Equal(0.3f, InputManager.clickedButtonPosition.X, 3);
        Assert.Equal(0.3f, InputManager.clickedButtonUpPosition.X, 3);
    }

    [Theory]
    [InlineData(TouchPhase.Began, "A", "", "A")]
    [InlineData(TouchPhase.Moved, "", "", "A")]
    [InlineData(TouchPhase.Stationary, "", "", "A")]
    [InlineData(TouchPhase.Ended, "", "A", "A")]
    [InlineData(TouchPhase.Canceled, "", "", "A")]
    public void Each_phase_records_its_events(TouchPhase phase, string down, string up, string hold)
    {
        var t = TestScenes.Create();
        var a = t.AddControl("A", Vector3.Zero);
        // The touch is injected with no earlier Began, so the result depends on the phase of this
        // one frame and not on a remembered press.
        t.Host.Injected.Touch(0, t.ScreenOf(a), phase);
        t.Host.RunFrames(1);
        Assert.Equal((down, up, hold), Events());
        var rec = InputManager.getTouch("A");
        Assert.Equal((down, up, hold), (rec.clickedButton, rec.clickedButtonUp, rec.clickedHoldedObject));
    }

    [Fact]
    public void A_touch_that_slides_onto_a_control_holds_it_but_never_presses_it()
    {
        var t = TestScenes.Create();
        var a = t.AddControl("A", new Vector3(0.2f, 0, 0));
        var off = t.ScreenOf(new Vector3(-0.3f, 0, 0));
        // The last argument is the frame the touch belongs to: it starts on empty space, moves
        // over the control one frame later, and lifts somewhere else in the third.
        t.Host.Injected.Touch(0, off, TouchPhase.Began, 0);
        t.Host.Injected.Touch(0, t.ScreenOf(a), TouchPhase.Moved, 1);
        t.Host.Injected.Touch(0, t.ScreenOf(new Vector3(0.5f, 0.3f, 0)), TouchPhase.Ended, 2);

        t.Host.RunFrames(1);
        Assert.Equal(("", "", ""), Events());
        t.Host.RunFrames(1);
        // The hold follows what is under the finger now, while a down event needs the Began phase
        // to land on the control. Code that must react to a deliberate press should therefore read
        // the down name.
        Assert.Equal(("", "", "A"), Events());
        // Lifted off the control: no up event for it.
        t.Host.RunFrames(1);
        Assert.Equal(("", "", ""), Events());
    }

    /// <summary>
    /// Both creation orders are run so that a pass cannot come from the order in which the controls
    /// were added.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_nearest_of_two_stacked_controls_is_hit(bool nearerAddedFirst)
    {
        var t = TestScenes.Create();
        // The camera is at z = 10 looking along -z: z = 2 is nearer than z = 0.
        if (nearerAddedFirst) { t.AddControl("Near", new Vector3(0, 0, 2)); t.AddControl("Far", Vector3.Zero); }
        else { t.AddControl("Far", Vector3.Zero); t.AddControl("Near", new Vector3(0, 0, 2)); }
        t.Host.Injected.Touch(0, t.ScreenOf(Vector3.Zero), TouchPhase.Began);
        t.Host.RunFrames(1);
        Assert.Equal("Near", InputManager.clickedButton);
        // The covered control gets no record at all, not even a hold, so touches do not pass
        // through to what lies behind.
        Assert.Equal("", InputManager.getTouch("Far").clickedHoldedObject);
    }

    [Theory]
    [InlineData(-89.4f, true)]   // 99.4 units from the camera
    [InlineData(-90.6f, false)]  // 100.6 units
    public void Controls_beyond_100_units_are_never_hit(float z, bool hit)
    {
        var t = TestScenes.Create();
        t.AddControl("Deep", new Vector3(0, 0, z));
        t.Host.Injected.Touch(0, t.ScreenOf(Vector3.Zero), TouchPhase.Began);
        t.Host.RunFrames(1);
        Assert.Equal(hit ? "Deep" : "", InputManager.clickedButton);
    }

    [Fact]
    public void With_two_touches_the_statics_name_the_later_touch_and_the_map_keeps_both()
    {
        var t = TestScenes.Create();
        var a = t.AddControl("A", new Vector3(-0.4f, 0, 0));
        var b = t.AddControl("B", new Vector3(0.4f, 0, 0));
        t.Host.Injected.Touch(0, t.ScreenOf(a), TouchPhase.Began);
        t.Host.Injected.Touch(1, t.ScreenOf(b), TouchPhase.Began);
        t.Host.RunFrames(1);

        // Touch 1 is handled after touch 0 and overwrites the static names. Code that must see
        // both fingers has to ask getTouch for its own control.
        Assert.Equal(("B", "", "B"), Events());
        Assert.Equal(0.4f, InputManager.clickedButtonPosition.X, 3);
        Assert.Equal("A", InputManager.getTouch("A").clickedButton);
        Assert.Equal(-0.4f, InputManager.getTouch("A").clickedButtonPosition.X, 3);
        Assert.Equal("B", InputManager.getTouch("B").clickedHoldedObject);
    }

    [Fact]
    public void Two_touches_on_one_control_share_a_record_with_the_later_position()
    {
        var t = TestScenes.Create();
        // The control is wide enough for both touches, at x = -0.3 and x = 0.3, to land on it.
        t.AddControl("Wide", Vector3.Zero, new Vector2(0.8f, 0.2f));
        t.Host.Injected.Touch(0, t.ScreenOf(new Vector3(-0.3f, 0, 0)), TouchPhase.Began);
        // A stationary touch records only a hold, so it replaces the hold position with 0.3 but
        // leaves the down position at the -0.3 of touch 0. One record can thus mix the positions
        // of two fingers.
        t.Host.Injected.Touch(1, t.ScreenOf(new Vector3(0.3f, 0, 0)), TouchPhase.Stationary);
        t.Host.RunFrames(1);

        Assert.Single(InputManager.touches);
        var rec = InputManager.getTouch("Wide");
        Assert.Equal(-0.3f, rec.clickedButtonPosition.X, 3);
        Assert.Equal(0.3f, rec.clickedHoldedObjectPosition.X, 3);
    }

    [Fact]
    public void getTouch_of_a_name_without_events_is_blank_and_not_stored()
    {
        var t = TestScenes.Create();
        var a = t.AddControl("A", Vector3.Zero);
        t.Host.Injected.Touch(0, t.ScreenOf(a), TouchPhase.Began);
        t.Host.RunFrames(1);

        var blank = InputManager.getTouch("B");
        Assert.Equal(("", "", ""), (blank.clickedButton, blank.clickedButtonUp, blank.clickedHoldedObject));
        Assert.Equal(Vector2.Zero, blank.clickedButtonPosition);
        Assert.Equal(Vector2.Zero, blank.clickedHoldedObjectPosition);
        // Asking for B must not add it to the map, or code that walks the keys would see controls
        // nobody touched.
        Assert.Equal(new[] { "A" }, InputManager.touches.Keys);
        // Names are exact: a different case is another name.
        Assert.Equal("", InputManager.getTouch("a").clickedButton);
    }

    [Fact]
    public void A_page_that_clears_the_down_name_hides_it_from_later_consumers_only()
    {
        var t = TestScenes.Create();
        var a = t.AddControl("A", Vector3.Zero);
        // Components update in the order they were added, so one recorder runs before the page and
        // the other after it. Changing the order of these lines changes what each of them sees.
        var before = a.AddComponent<EventRecorder>();
        var page = a.AddComponent<ClearingPage>();
        page.Known = "A";
        var after = a.AddComponent<EventRecorder>();
        t.Tap(a);
        t.Host.RunFrames(1);

        Assert.Equal(("A", "", "A"), before.Seen[0]);
        Assert.Equal(("", "", "A"), after.Seen[0]);
        t.Host.RunFrames(1);
        // Clearing the down name affects neither the hold nor the up event of the next frame, and
        // the page acts just once for the whole tap.
        Assert.Equal(("", "A", "A"), after.Seen[1]);
        Assert.Equal(1, page.Acted);
    }

    [Fact]
    public void Without_a_ui_camera_touches_record_nothing_and_the_log_says_so_once()
    {
        var t = TestScenes.Create(withCamera: false);
        t.AddControl("A", Vector3.Zero);
        t.Host.Injected.Touch(0, new Vector2(640, 360), TouchPhase.Began, 0);
        // This second frame with a touch gives the missing camera another chance to be logged; the
        // single matching line below shows that it is reported once.
        t.Host.Injected.Touch(0, new Vector2(640, 360), TouchPhase.Stationary, 1);
        t.Host.RunFrames(2);

        Assert.Null(InputManager.uiCamera);
        Assert.Equal(("", "", ""), Events());
        Assert.Single(t.Host.Log.Recent, l => l.Contains("no UI camera"));
    }

    [Fact]
    public void The_manager_of_a_newly_loaded_scene_takes_over_the_ui_camera()
    {
        var t = TestScenes.Create(s => TestScenes.AddControl(s, "First", Vector3.Zero));
        t.Host.RunFrames(1);
        var old = InputManager.uiCamera;
        t.Register("next", s => TestScenes.AddControl(s, "Second", Vector3.Zero));
        t.Host.Scenes.LoadNow("next");
        t.Host.Injected.Touch(0, t.ScreenOf(Vector3.Zero), TouchPhase.Began);
        t.Host.RunFrames(1);

        Assert.NotSame(old, InputManager.uiCamera);
        Assert.Same(t.Camera, InputManager.uiCamera);
        // Second stands where First stood, so the name shows that the touch was cast into the new
        // scene and not the old one.
        Assert.Equal("Second", InputManager.clickedButton);
    }
}
