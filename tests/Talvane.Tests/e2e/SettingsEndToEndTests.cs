/*
 * Switches a filter, a weather and a sound on in one visit to the settings and off in a second,
 * with the rating prompt answered in between. The analytics events prove the order of the steps,
 * the log and settings file prove the rating, and the screenshots prove that the filter really
 * changes the view and goes away again.
 */
using Tern;
using static Talvane.Tests.E2e.Pixels;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class SettingsEndToEndTests
{
    /// <summary>
    /// Green must lead both other channels by more than 0.1, so a grey or faintly green picture
    /// does not count.
    /// </summary>
    private static bool Green(Color c) => c.G > c.R + 0.1f && c.G > c.B + 0.1f;

    [Fact]
    public void A_filter_a_weather_and_a_sound_go_on_and_off_and_the_first_close_asks_for_a_rating()
    {
        using var run = new AppRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{\"SelectedGun\": 7, \"SelectedGunName\": \"SVD\"}");
        // The first drag brings NightVision within reach. The second visit taps it at once, so it
        // relies on the list staying where it was left, and the opposite drag has to come before
        // Rain can be tapped.
        var code = run.Run("""
            until-log loading SVD 10
            wait 0.5
            screenshot {dir}/plain.png
            tap SettingsButton
            wait 0.3
            tap SettingsPopup_Rain
            tap SettingsPopup_SoundWind
            drag SettingsPopup_SoundRiver 0 400 0.4
            wait 0.3
            tap SettingsPopup_NightVision
            wait 0.3
            tap SettingsPopup_CloseButton
            wait 0.5
            screenshot {dir}/prompt.png
            tap Dialog_Positive
            wait 1
            screenshot {dir}/on.png
            tap SettingsButton
            wait 0.3
            tap SettingsPopup_NightVision
            drag SettingsPopup_NightVision 0 -400 0.4
            wait 0.3
            tap SettingsPopup_Rain
            tap SettingsPopup_SoundWind
            tap SettingsPopup_CloseButton
            wait 1
            screenshot {dir}/off.png
            quit
            """, "--scene", "camera", "--camera", "virtual", "--size", "800x450");
        Assert.True(code == 0, run.Output);

        // The whole sequence must match in order. An effect logs the same name going on and off,
        // so each appears twice. Quality and FPS events are filtered out, as they do not come from
        // the script's steps.
        Assert.Equal(new[]
        {
            "button_settings", "settings_open", "effect_weather_Rain", "effect_sound_Wind", "effect_image_NightVision", "settings_close",
            "rating_RATED", "button_settings", "settings_open", "effect_image_NightVision", "effect_weather_Rain", "effect_sound_Wind", "settings_close",
        }, Events(run).Where(e => !e.StartsWith("quality") && !e.StartsWith("FPS")));
        var log = File.ReadAllText(Path.Combine(run.DataDir, "talvane.log"));
        // The positive answer to the prompt leads to the store page, which shows up in the log as
        // an address.
        Assert.Contains("open market://details?id=", log);
        Assert.DoesNotContain("error", log);
        // Rated: the next close asks no more.
        Assert.Contains("\"does_user_rating_done\":1", File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));

        var plain = Image.Load(run.Shot("plain"));
        var on = Image.Load(run.Shot("on"));
        var off = Image.Load(run.Shot("off"));
        var prompt = Image.Load(run.Shot("prompt"));
        // Night vision greens the whole view, sky and grass alike; off, the view is as before.
        foreach (var y in new[] { 0.15f, 0.75f })
        {
            // The plain view is checked first: if the grass already passed as green, the night
            // vision check would prove nothing. For 0.75 the band runs from 0.70 to 0.80 of the
            // height.
            Assert.False(Green(Mean(plain, 0.3f, y - 0.05f, 0.5f, y + 0.05f)), $"green before at {y}: {Mean(plain, 0.3f, y - 0.05f, 0.5f, y + 0.05f)}");
            Assert.True(Green(Mean(on, 0.3f, y - 0.05f, 0.5f, y + 0.05f)), $"not green with night vision at {y}: {Mean(on, 0.3f, y - 0.05f, 0.5f, y + 0.05f)}");
            Assert.False(Green(Mean(off, 0.3f, y - 0.05f, 0.5f, y + 0.05f)), $"green after at {y}: {Mean(off, 0.3f, y - 0.05f, 0.5f, y + 0.05f)}");
        }
        // The prompt's amber "Rate" answer on its dark card.
        var rate = At(prompt, 0.605f, 0.6f);
        Assert.True(rate.R > 0.8f && rate.G > 0.5f && rate.B < 0.4f, $"rate button colour {rate}");
    }
}
