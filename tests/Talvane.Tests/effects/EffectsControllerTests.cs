/*
 * Checks the effects controller's weather, sound and camera effects in the scene that EffectsRun
 * builds. Weather and sounds are made from templates as objects named after the effect with a
 * suffix for the kind, while camera effects are components on both cameras. The tests apply and
 * remove effects, run a frame so that the changes take hold, then count objects, components and
 * playing sounds.
 */
using Tern;

namespace Talvane.Tests.Effects;

[Collection(TestScenes.Statics)]
public class EffectsControllerTests
{
    [Fact]
    public void Rain_weather_and_rain_sound_are_two_objects_and_the_sound_outlives_the_weather()
    {
        using var run = EffectsRun.Create();
        var fx = EffectsController.instance!;
        fx.applyWeatherEffect("Rain");
        fx.applySoundEffect("Rain");
        run.Host.RunFrames(1);
        Assert.Equal(1, run.CountNamed("Rain_WeatherEffect"));
        Assert.Equal(1, run.CountNamed("Rain_SoundEffect"));
        // Only looping plays are looked at, and there must be exactly one, so the rain weather may
        // not start a loop of its own.
        var loop = Assert.Single(run.Host.HeadlessAudio.Plays, p => p.Loop);
        Assert.Equal("Rain", loop.Clip.Name);

        fx.removeWeatherEffect("Rain");
        run.Host.RunFrames(1);
        Assert.Equal(0, run.CountNamed("Rain_WeatherEffect"));
        Assert.Equal(1, run.CountNamed("Rain_SoundEffect"));
        Assert.Equal(1, run.Host.HeadlessAudio.PlayingCount);
    }

    [Theory]
    [InlineData("weather", "Fog")]
    [InlineData("sound", "Traffic")]
    // A clip of that name, but no ambient loop: not a template.
    [InlineData("sound", "button1")]
    public void A_missing_template_fails_before_anything_is_made(string kind, string name)
    {
        using var run = EffectsRun.Create();
        // The total number of objects is the measure, so a half-made effect object under any name
        // would show up as a difference.
        var before = run.Scene.Objects.Count;
        var fx = EffectsController.instance!;
        Assert.Throws<ResourceNotFoundException>(() =>
        {
            if (kind == "weather") fx.applyWeatherEffect(name); else fx.applySoundEffect(name);
        });
        run.Host.RunFrames(1);
        Assert.Equal(before, run.Scene.Objects.Count);
    }

    [Fact]
    public void Every_ambient_name_of_the_popup_has_a_template_that_loops_its_own_clip()
    {
        using var run = EffectsRun.Create();
        foreach (var name in SettingsPopupScript.soundNames) EffectsController.instance!.applySoundEffect(name);
        run.Host.RunFrames(1);
        // The sequences are compared in order, so each name must start one loop, of the clip with
        // the same name, in the order of the applies.
        Assert.Equal(SettingsPopupScript.soundNames, run.Host.HeadlessAudio.Plays.Where(p => p.Loop).Select(p => p.Clip.Name));
        foreach (var clip in run.Host.HeadlessAudio.Plays.Select(p => p.Clip).Where(c => c.Name != "button1"))
            Assert.InRange(clip.Length, 20f, 60f);
    }

    [Fact]
    public void A_filter_goes_on_each_listed_camera_once_per_apply_and_a_remove_takes_one_off_each()
    {
        using var run = EffectsRun.Create();
        var fx = EffectsController.instance!;
        // Gives one number per camera, CamA first, so a filter that reached only one of them shows
        // as unequal counts.
        int[] Counts() => run.Cameras.Select(c => c.GetComponents<TestTint>().Count()).ToArray();

        fx.applyCameraEffect<TestTint>();
        run.Host.RunFrames(1);
        Assert.Equal(new[] { 1, 1 }, Counts());
        fx.applyCameraEffect<TestTint>();
        // TestBlue is not on any camera, so this remove must not touch the two TestTint filters:
        // the counts go to 2, not back to 1.
        fx.removeCameraEffect<TestBlue>();
        run.Host.RunFrames(1);
        Assert.Equal(new[] { 2, 2 }, Counts());
        fx.removeCameraEffect<TestTint>();
        run.Host.RunFrames(1);
        Assert.Equal(new[] { 1, 1 }, Counts());
        fx.removeCameraEffect<TestTint>();
        run.Host.RunFrames(1);
        // One remove more than there were applies: it must do nothing, and the counts stay at
        // zero.
        fx.removeCameraEffect<TestTint>();
        run.Host.RunFrames(1);
        Assert.Equal(new[] { 0, 0 }, Counts());
        Assert.All(run.Cameras, c => Assert.Empty(c.GetComponent<Camera>()!.Filters));
    }

    [Fact]
    public void Two_applies_make_two_objects_and_a_remove_takes_one()
    {
        using var run = EffectsRun.Create(EffectsRun.Weather("Snow"));
        var fx = EffectsController.instance!;
        fx.applyWeatherEffect("Snow");
        fx.applyWeatherEffect("Snow");
        run.Host.RunFrames(1);
        Assert.Equal(2, run.CountNamed("Snow_WeatherEffect"));
        fx.removeWeatherEffect("Snow");
        // No rain is on, so only the remove before it has an effect and one of the two snow
        // objects stays.
        fx.removeWeatherEffect("Rain");
        run.Host.RunFrames(1);
        Assert.Equal(1, run.CountNamed("Snow_WeatherEffect"));
    }

    [Fact]
    public void Leaving_the_scene_and_coming_back_starts_with_no_effect_and_the_sound_fades_away()
    {
        using var run = EffectsRun.Create(EffectsRun.Weather("Rain"));
        var fx = EffectsController.instance!;
        fx.applyWeatherEffect("Rain");
        fx.applySoundEffect("Night");
        fx.applyCameraEffect<TestTint>();
        // 40 frames are about 0.67 s, longer than the half-second fade in, so the sound is at full
        // volume when its scene goes.
        run.Host.RunFrames(40);

        run.Host.Scenes.LoadNow(EffectsRun.SceneName);
        run.Host.RunFrames(1);
        Assert.NotSame(fx, EffectsController.instance);
        Assert.Equal(0, run.CountNamed("Rain_WeatherEffect"));
        Assert.Equal(0, run.CountNamed("Night_SoundEffect"));
        Assert.All(run.Cameras, c => Assert.Null(c.GetComponent<TestTint>()));
        // The sound's object went with the old scene, yet its fade needs up to half a second more,
        // so silence is checked only after 0.6 s.
        run.Host.RunSeconds(0.6f);
        Assert.Equal(0, run.Host.HeadlessAudio.PlayingCount);
    }
}
