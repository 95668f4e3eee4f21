/*
 * Runs the game's own weathers by name in a headless scene and checks what they put in front of
 * the camera. Start applies one weather and lets it run long enough for particles to exist; the
 * tests then look up its children by name and read single particles, the flash sprite or the list
 * of sounds played. It goes through the static EffectsController.instance, hence the shared
 * collection.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Effects;

[Collection(TestScenes.Statics)]
public class WeatherTemplatesTests
{
    /// <summary>
    /// Create gets no loader callback here, so the weather comes from the templates already
    /// registered. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (EffectsRun run, GameObject weather, Camera view) Start(string name, float seconds = 2)
    {
        var run = EffectsRun.Create();
        var view = run.Cameras[0].GetComponent<Camera>()!;
        view.Transform.Position = new Vector3(0, 1.6f, 0);
        EffectsController.instance!.applyWeatherEffect(name);
        run.Host.RunSeconds(seconds);
        return (run, run.Scene.Find(name + "_WeatherEffect")!, view);
    }

    [Theory]
    [InlineData("Rain")]
    [InlineData("Snow")]
    [InlineData("Sun")]
    [InlineData("Sand")]
    public void Each_weather_fills_the_view_it_follows_and_goes_with_its_object(string name)
    {
        var (run, weather, view) = Start(name);
        using var _ = run;
        var systems = weather.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.All(systems, ps => Assert.True(ps.ParticleCount > 0, ps.Name + " has no particles"));
        // Only emitters shaped to the screen edge are held to this; a weather without one passes.
        Assert.All(systems.Where(ps => ps.Shape == EmitterShape.ScreenEdge), ps => Assert.Same(view, ps.EdgeCamera));
        Assert.NotEmpty(weather.GetComponentsInChildren<ViewOverlay>());
        // Turned away, the weather turns with the view.
        view.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        run.Host.RunFrames(1);
        Assert.Equal(view.Transform.Rotation, weather.Transform.Rotation);

        // Removal is given one frame to take effect, then the whole scene is searched, so a
        // particle system left behind anywhere fails the test.
        EffectsController.instance!.removeWeatherEffect(name);
        run.Host.RunFrames(1);
        Assert.Empty(run.Scene.AllComponents.OfType<ParticleSystem>());
    }

    [Fact]
    public void Rain_falls_slanted_by_the_wind_and_splashes_below_the_eye()
    {
        var (run, weather, view) = Start("Rain");
        using var _ = run;
        var streaks = weather.FindChild("RainStreaks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleRenderMode.Streak, streaks.RenderMode);
        var drops = Enumerable.Range(0, streaks.ParticleCount).Select(streaks.GetParticle).ToList();
        Assert.All(drops, p => Assert.True(p.Velocity.Y < 0));
        // Born evenly either side of the middle of the view, the wind has carried them to the right.
        Assert.True(drops.Average(p => p.Position.X) > 1f);
        var splashes = weather.FindChild("RainSplashes")!.GetComponent<ParticleSystem>()!;
        // The eye is at height 1.6, so each splash must lie below 0.6.
        Assert.All(Enumerable.Range(0, splashes.ParticleCount).Select(splashes.GetParticle), p => Assert.True(p.Position.Y < view.Transform.Position.Y - 1));
    }

    [Fact]
    public void Rain_brings_lightning_with_a_flash_and_thunder()
    {
        // The start is kept short because flashes are recorded only in the loop below; thunder
        // played before it would end the loop at once with flashed still false.
        var (run, weather, _) = Start("Rain", seconds: 0.1f);
        using var _ = run;
        var flash = weather.FindChild("LightningFlash")!;
        var flashed = false;
        // Waits at most 2400 frames, 40 seconds at 60 frames a second, and stops at the first
        // thunder. The flash must therefore show no later than the frame in which the thunder
        // plays.
        for (var i = 0; i < 60 * 40 && !run.Host.HeadlessAudio.Plays.Any(p => p.Clip.Name.StartsWith("Thunder", StringComparison.Ordinal)); i++)
        {
            run.Host.RunFrames(1);
            flashed |= flash.ActiveSelf && flash.GetComponent<SpriteRenderer>()!.Color.A > 0.3f;
        }
        Assert.True(flashed);
        // The loop also ends when time runs out, so the thunder itself still has to be checked.
        Assert.Contains(run.Host.HeadlessAudio.Plays, p => p.Clip.Name.StartsWith("Thunder", StringComparison.Ordinal));
    }

    [Fact]
    public void Snowflakes_come_in_several_sizes_and_tumble()
    {
        var (run, weather, _) = Start("Snow", seconds: 4);
        using var _ = run;
        var snow = weather.FindChild("Snowflakes")!.GetComponent<ParticleSystem>()!;
        var flakes = Enumerable.Range(0, snow.ParticleCount).Select(snow.GetParticle).ToList();
        Assert.True(flakes.Max(p => p.Size) > 3 * flakes.Min(p => p.Size));
        var before = flakes.Take(20).Select(p => p.Rotation).ToList();
        run.Host.RunFrames(10);
        // Rotations are compared by particle index, so at least 20 flakes must be alive at both
        // moments. Eleven changed out of 20 are enough, which leaves room for flakes that hardly
        // turn.
        var after = Enumerable.Range(0, 20).Select(i => snow.GetParticle(i).Rotation).ToList();
        Assert.True(before.Zip(after).Count(p => p.First != p.Second) > 10);
    }
}
