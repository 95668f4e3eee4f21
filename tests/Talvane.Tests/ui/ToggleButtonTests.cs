/*
 * Builds a scene holding one night vision toggle and checks how it answers taps, direct calls and
 * a page that drives it itself. Each test makes its scene through Run, finds the control through
 * Toggle and steps the headless host by hand. The results are read from three places: the toggle's
 * own state and event, the clips the headless audio played, and the input events an EventRecorder
 * still sees after the toggle has run.
 */
using System.Numerics;
using Talvane.Tests.Input;
using Tern;

namespace Talvane.Tests.Ui;

/// <summary>
/// xUnit does not run classes of one collection in parallel, and UiRun.Create replaces the static
/// AppServices.Host.
/// </summary>
[Collection(TestScenes.Statics)]
public class ToggleButtonTests
{
    private static readonly AudioClip Click = new("click", new float[480], 1, 48000);

    private static UiRun Run(bool toggleOnTap)
    {
        return UiRun.Create((s, ui) =>
        {
            var holder = s.CreateObject("SoundEffects");
            holder.AddComponent<AudioSource>();
            // Click is set as button1 so that the tests can count its plays.
            holder.AddComponent<SoundEffects>().button1 = Click;
            var toggle = ui.Toggle(ui.Group(null, "Page"), "SettingsPopup_NightVision", "Night Vision", new Vector2(0.4f, 0.09f));
            // True lets the toggle handle taps itself; false leaves them to others.
            toggle.toggleOnTap = toggleOnTap;
            // Runs after the toggle: sees what it left of the down event.
            s.CreateObject("Later").AddComponent<EventRecorder>();
        });
    }

    private static ToggleButton Toggle(UiRun run) => run.Find("SettingsPopup_NightVision").GetComponent<ToggleButton>()!;

    [Fact]
    public void A_tap_flips_the_toggle_clicks_once_and_takes_its_event()
    {
        using var run = Run(toggleOnTap: true);
        var toggle = Toggle(run);
        var seen = new List<bool>();
        toggle.Toggled += seen.Add;
        Assert.False(toggle.IsOn);
        var at = run.ScreenOf("SettingsPopup_NightVision");
        var later = run.Find("Later").GetComponent<EventRecorder>()!;

        run.Host.Injected.Tap(at);
        run.Host.RunFrames(2);
        Assert.True(toggle.IsOn);
        Assert.Single(run.Host.HeadlessAudio.Plays, p => p.Clip == Click);
        Assert.DoesNotContain(later.Seen, e => e.down == "SettingsPopup_NightVision");
        // The hold still names the control, for its press feedback.
        Assert.Contains(later.Seen, e => e.hold == "SettingsPopup_NightVision");

        run.Host.Injected.Tap(at);
        run.Host.RunFrames(2);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, seen);
        Assert.Equal(2, run.Host.HeadlessAudio.Plays.Count);
    }

    [Fact]
    public void The_on_look_lights_the_track_and_slides_the_knob_to_the_right()
    {
        using var run = Run(toggleOnTap: true);
        var toggle = Toggle(run);
        var knob = run.Find("SettingsPopup_NightVision_Knob");
        var track = run.Find("SettingsPopup_NightVision_Track").GetComponent<SpriteRenderer>()!;
        var offX = knob.Transform.LocalPosition.X;
        // The off position lies left of centre, so the on position can be checked as its mirror
        // image, -offX.
        Assert.True(offX < 0);
        Assert.Equal(ToggleButton.OffTrack, track.Color);

        var panel = run.Find("SettingsPopup_NightVision").GetComponent<SpriteRenderer>()!;
        Assert.Equal(ToggleButton.OffPanel, panel.Color);

        toggle.SetOn(true);
        // Without the instantly flag the knob slides, so frames must run before its position is
        // compared.
        run.Host.RunFrames(30);
        Assert.Equal(-offX, knob.Transform.LocalPosition.X, 4);
        Assert.Equal(Palette.Accent, track.Color);
        // The press feedback darkens from the new look, not back to the old one.
        Assert.Equal(ToggleButton.OnPanel, panel.Color);

        toggle.SetOn(false, instantly: true);
        // No frame runs after the instant call, so knob and track must already be back.
        Assert.Equal(offX, knob.Transform.LocalPosition.X, 4);
        Assert.Equal(ToggleButton.OffTrack, track.Color);
    }

    [Fact]
    public void A_toggle_a_page_drives_leaves_the_event_and_its_state_to_the_page()
    {
        using var run = Run(toggleOnTap: false);
        var toggle = Toggle(run);
        run.Host.Injected.Tap(run.ScreenOf("SettingsPopup_NightVision"));
        run.Host.RunFrames(2);
        Assert.False(toggle.IsOn);
        Assert.Contains(run.Find("Later").GetComponent<EventRecorder>()!.Seen, e => e.down == "SettingsPopup_NightVision");
        // An untouched toggle stays silent too: no clip at all was played.
        Assert.Empty(run.Host.HeadlessAudio.Plays);
    }
}
