/*
 * Checks the settings popup from the press of a control to its results: the effect made or
 * removed, the toggle's mark, the analytics event, the click sound and the HUD. Most tests open
 * the popup through EffectsRun, which also runs the frames its toggles need to register, and then
 * report a press by name for one frame. The popup reads that name before later pages do and takes
 * the ones it handles. The scene and several statics are shared, so the tests run one after
 * another in their collection.
 */
using Tern;

namespace Talvane.Tests.Effects;

[Collection(TestScenes.Statics)]
public class SettingsPopupTests
{
    // Shown and growing: an untouched mark is there at scale zero, a deselected one hidden and shrinking.
    // (A toggle scrolled out of view is hidden, so its mark does not grow until it is seen.)
    private static bool Marked(EffectsRun run, string key)
    {
        // Being active is not enough, since an untouched mark is active too; its scale must also
        // have left zero, which needs a frame after the press.
        var button = run.Popup.ButtonFor(key)!;
        return button.selectedIcon!.GameObject.ActiveSelf && button.lerpScale != System.Numerics.Vector3.Zero;
    }

    [Fact]
    public void Pressing_rain_twice_makes_the_weather_then_takes_it_away_with_the_same_event_each_time()
    {
        using var run = EffectsRun.Create(EffectsRun.Weather("Rain"));
        run.Open();
        run.Press("SettingsPopup_Rain");
        Assert.Equal(1, run.CountNamed("Rain_WeatherEffect"));
        Assert.True(Marked(run, "Rain"));
        run.Press("SettingsPopup_Rain");
        Assert.Equal(0, run.CountNamed("Rain_WeatherEffect"));
        Assert.False(Marked(run, "Rain"));
        // Switching off sends the same event as switching on, so the events alone do not tell
        // which state the toggle is in.
        Assert.Equal(new[] { "settings_open", "effect_weather_Rain", "effect_weather_Rain" }, run.Events);
        Assert.Equal(2, run.ClicksPlayed);
    }

    [Fact]
    public void Rain_weather_and_rain_sound_are_on_together_under_their_own_keys()
    {
        using var run = EffectsRun.Create(EffectsRun.Weather("Rain"));
        run.Open();
        run.Press("SettingsPopup_Rain");
        run.Press("SettingsPopup_SoundRain");
        Assert.True(run.Popup.getComponentStatus("WeatherRain"));
        Assert.True(run.Popup.getComponentStatus("SoundRain"));
        // Weather status is kept under WeatherRain, although the toggle itself is found under
        // plain Rain. Without the prefix, weather and sound of the same name could be mixed up.
        Assert.False(run.Popup.getComponentStatus("Rain"));
        Assert.True(Marked(run, "Rain") && Marked(run, "SoundRain"));
        Assert.Equal(1, run.CountNamed("Rain_WeatherEffect"));
        Assert.Equal(1, run.CountNamed("Rain_SoundEffect"));
    }

    /// <summary>
    /// Each row holds the button to press, the object it makes and the event it sends, for example
    /// SettingsPopup_SoundRain, Rain_SoundEffect and effect_sound_Rain. The rows come from the
    /// popup's own name lists, so a new name there is tested without a change here.
    /// </summary>
    public static TheoryData<string, string, string> Entries()
    {
        var d = new TheoryData<string, string, string>();
        foreach (var n in SettingsPopupScript.weatherNames) d.Add("SettingsPopup_" + n, n + "_WeatherEffect", "effect_weather_" + n);
        foreach (var n in SettingsPopupScript.soundNames) d.Add("SettingsPopup_Sound" + n, n + "_SoundEffect", "effect_sound_" + n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_weather_and_sound_entry_switches_its_own_object_and_reports_it(string button, string made, string ev)
    {
        using var run = EffectsRun.Create(EffectsRun.Weather(SettingsPopupScript.weatherNames));
        run.Open();
        run.Press(button);
        Assert.Equal(1, run.CountNamed(made));
        // Counting by the common ending catches an effect of any other name or kind that the same
        // press might have made.
        Assert.Equal(1, run.Scene.Objects.Count(o => o.Name.EndsWith("Effect", StringComparison.Ordinal)));
        run.Press(button);
        Assert.Equal(0, run.CountNamed(made));
        // The first event is settings_open from opening the popup, so it is skipped.
        Assert.Equal(new[] { ev, ev }, run.Events.Skip(1));
    }

    [Fact]
    public void Black_and_white_switches_its_own_kind_on_each_camera_under_its_own_name()
    {
        // The popup is built with TestKinds, which ties BlackAndWhite to TestBlue and Negative to
        // TestTint, so finding a TestTint would mean that the wrong entry was used.
        using var run = EffectsRun.Create();
        run.Open();
        run.Press("SettingsPopup_BlackAndWhite");
        Assert.All(run.Cameras, c => Assert.Single(c.GetComponents<TestBlue>()));
        Assert.All(run.Cameras, c => Assert.Null(c.GetComponent<TestTint>()));
        Assert.True(run.Popup.getComponentStatus("BlackAndWhite"));
        Assert.True(Marked(run, "BlackAndWhite"));
        run.Press("SettingsPopup_BlackAndWhite");
        Assert.All(run.Cameras, c => Assert.Null(c.GetComponent<TestBlue>()));
        Assert.Equal(new[] { "settings_open", "effect_image_BlackAndWhite", "effect_image_BlackAndWhite" }, run.Events);
    }

    [Theory]
    // No template for the weather, no filter kind for the entry.
    [InlineData("SettingsPopup_Sand", "WeatherSand", "Sand")]
    [InlineData("SettingsPopup_Sobel", "Sobel", "Sobel")]
    public void An_effect_that_cannot_be_made_keeps_its_status_its_look_and_sends_nothing(string button, string status, string key)
    {
        using var run = EffectsRun.Create(EffectsRun.Weather("Rain"));
        run.Open();
        // This page runs after the popup in the frame and so shows whether the name was still
        // there for others.
        var page = run.Scene.CreateObject("Later").AddComponent<LaterPage>();
        run.Press(button);
        Assert.False(run.Popup.getComponentStatus(status));
        Assert.False(Marked(run, key));
        Assert.Equal(new[] { "settings_open" }, run.Events);
        // The click is played even though the effect fails, and the name is still taken, so no
        // later page acts on the same press.
        Assert.Equal(1, run.ClicksPlayed);
        Assert.DoesNotContain(button, page.Seen);
    }

    [Fact]
    public void Every_opening_reports_and_hides_the_hud_and_every_close_reports_and_asks_for_a_rating()
    {
        using var run = EffectsRun.Create();
        for (var i = 0; i < 2; i++)
        {
            run.Open();
            Assert.False(run.Hud.ActiveSelf);
            run.Press("SettingsPopup_CloseButton");
            Assert.False(run.Popup.IsOpen);
            Assert.True(run.Hud.ActiveSelf);
            Assert.NotNull(run.Scene.Find("AlertDialog"));
            // The neutral answer puts the rating off, so the second round must bring the dialog up
            // again. It also has to be answered before the popup is opened anew.
            run.Press("Dialog_Neutral");
        }
        Assert.Equal(new[] { "settings_open", "settings_close", "rating_REMIND", "settings_open", "settings_close", "rating_REMIND" }, run.Events);
    }

    [Fact]
    public void Once_the_rating_is_answered_closing_asks_no_more_and_hiding_otherwise_still_brings_the_hud_back()
    {
        using var run = EffectsRun.Create();
        RateUsUtil.setRatingDone();
        run.Open();
        run.Press("SettingsPopup_CloseButton");
        Assert.Null(run.Scene.Find("AlertDialog"));
        run.Open();
        // Hides the object directly instead of pressing the close button: the HUD must come back
        // all the same, but no settings_close event is sent.
        run.Popup.GameObject.SetActive(false);
        Assert.True(run.Hud.ActiveSelf);
        Assert.Equal(new[] { "settings_open", "settings_close", "settings_open" }, run.Events);
    }

    [Fact]
    public void A_name_of_another_page_is_left_for_that_page()
    {
        using var run = EffectsRun.Create();
        run.Open();
        var page = run.Scene.CreateObject("Later").AddComponent<LaterPage>();
        run.Press("HudButton");
        Assert.Contains("HudButton", page.Seen);
        // The popup plays its click only for names it handles, so zero clicks shows that it passed
        // this one over.
        Assert.Equal(0, run.ClicksPlayed);
    }

    [Fact]
    public void A_tap_on_a_toggle_reaches_the_popup_through_the_touch_input()
    {
        using var run = EffectsRun.Create(EffectsRun.Weather("Snow"));
        run.Open();
        var scenes = run.Scene.Find("UICamera")!.GetComponent<Camera>()!;
        // The toggle's place in the world is turned into screen pixels through the UI camera,
        // because an injected tap works in screen coordinates. Unlike Press, this goes through the
        // real touch input, hit test included.
        var p = scenes.WorldToScreenPoint(run.Scene.Find("SettingsPopup_Snow")!.Transform.Position);
        run.Host.Injected.Tap(new System.Numerics.Vector2(p.X, p.Y));
        // Gives the tap several frames to pass through the input and the popup before the object
        // is counted.
        run.Host.RunFrames(3);
        Assert.Equal(1, run.CountNamed("Snow_WeatherEffect"));
    }

    [Fact]
    public void Coming_back_to_the_scene_every_toggle_is_off_and_no_effect_is_on()
    {
        using var run = EffectsRun.Create(EffectsRun.Weather("Rain"));
        run.Open();
        run.Press("SettingsPopup_Rain");
        run.Press("SettingsPopup_SoundNight");
        run.Press("SettingsPopup_Negative");
        // Loads the same scene again with one effect of each kind on, so anything kept outside the
        // scene, such as a toggle state in a static, would show after the reload.
        run.Host.Scenes.LoadNow(EffectsRun.SceneName);
        run.Host.RunFrames(1);
        run.Open();
        foreach (var key in new[] { "Rain", "SoundNight", "Negative" })
        {
            Assert.False(Marked(run, key));
            // The mark must be at zero scale, not merely shrinking towards it, as it would be
            // after a deselect.
            Assert.Equal(Vector3Zero, run.Popup.ButtonFor(key)!.selectedIcon!.LocalScale);
        }
        Assert.False(run.Popup.getComponentStatus("WeatherRain"));
        Assert.DoesNotContain(run.Scene.Objects, o => o.Name.EndsWith("Effect", StringComparison.Ordinal));
        Assert.All(run.Cameras, c => Assert.Empty(c.GetComponent<Camera>()!.Filters));
        // The same toggles work again in the new scene.
        run.Press("SettingsPopup_Rain");
        Assert.Equal(1, run.CountNamed("Rain_WeatherEffect"));
    }

    private static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;

    /// <summary>A page that reads after the popup and notes the down names it still finds.</summary>
    private sealed class LaterPage : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Runs after the popup's Update, so a name that the popup has cleared is no longer seen
        /// here.
        /// </summary>
        public override int ExecutionOrder => 100;
        protected override void Update()
        {
            if (InputManager.clickedButton.Length > 0) Seen.Add(InputManager.clickedButton);
        }
    }
}
