/*
 * Fires one shot and reloads once on the range, then judges the rounds label only by how much its
 * patch of the screen changes between screenshots. The text itself is not read, so each pair of
 * shots stands for one expected change of the numbers.
 */
using Tern;
using static Talvane.Tests.E2e.Pixels;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class RangeEndToEndTests
{
    [Fact]
    public void On_the_range_a_shot_takes_a_round_and_a_reload_fills_the_magazine_from_the_reserve()
    {
        using var run = new AppRun();
        Directory.CreateDirectory(run.DataDir);
        // Written before the app starts, so that it comes up with the SVD, whose loading line the
        // script waits for. The folder has to be made first because WriteAllText does not create
        // it.
        File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{\"SelectedGun\": 7, \"SelectedGunName\": \"SVD\"}");
        var code = run.Run("""
            until-log loading SVD 10
            wait 1
            screenshot {dir}/full.png
            tap AttackButton
            wait 1.5
            screenshot {dir}/fired.png
            tap ReloadButton
            wait 4
            screenshot {dir}/reloaded.png
            wait 0.5
            screenshot {dir}/still.png
            quit
            """, "--scene", "range", "--size", "800x450");
        Assert.True(code == 0, run.Output);
        var full = Image.Load(run.Shot("full"));
        var fired = Image.Load(run.Shot("fired"));
        var reloaded = Image.Load(run.Shot("reloaded"));
        var still = Image.Load(run.Shot("still"));
        Assert.Equal((800, 450), (full.Width, full.Height));
        // The rounds label at the bottom left ("10 / 40", "9 / 40", "10 / 39") over the still ground.
        static float Label(Image a, Image b) => Changed(a, b, 0.02f, 0.87f, 0.14f, 0.96f);
        // Both shots follow the reload, half a second apart. No change at all between them means
        // that the differences below come from the numbers and not from the ground behind.
        Assert.True(Label(still, reloaded) == 0, "the label changes with nothing done");
        Assert.True(Label(full, fired) > 0.02f, "the shot left the rounds as they were");
        Assert.True(Label(fired, reloaded) > 0.02f, "the reload left the rounds as they were");
        // The magazine reads 10 in both shots, so only the reserve, 40 against 39, can make this
        // difference.
        Assert.True(Label(full, reloaded) > 0.02f, "after a reload the reserve is one round short");
        // The amber fire button at the lower right.
        var fire = At(full, 0.925f, 0.745f);
        Assert.True(fire.R > 0.8f && fire.G > 0.45f && fire.B < 0.4f, $"fire button colour {fire}");
        Assert.DoesNotContain("error", File.ReadAllText(Path.Combine(run.DataDir, "talvane.log")));
    }
}
