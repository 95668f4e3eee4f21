/*
 * Drives the app's gun chooser with tap scripts and checks what a finished run leaves behind: the
 * exit code, settings.json, analytics.jsonl and the screenshots. Each test makes an AppRun with a
 * temporary folder; settings a test wants in place must be written to DataDir before Run, which
 * blocks until the app exits. Only then are the files and pictures read, and disposal deletes the
 * folder.
 */
using Tern;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class ChooserEndToEndTests
{
    /// <summary>
    /// Scaling by the last index keeps a fraction of 1 inside the picture: at a width of 1280, 0.5
    /// gives (int)(0.5 * 1279) = 639.
    /// </summary>
    private static Color At(Image img, float fx, float fy) => img.GetPixel((int)(fx * (img.Width - 1)), (int)(fy * (img.Height - 1)));

    [Fact]
    public void ANewUserClosesTheAdAndStepsToTheAw50()
    {
        using var run = new AppRun();
        var code = run.Run("""
            frames 3
            screenshot {dir}/ad.png
            wait 2.1
            tap Ad_CloseButton
            tap Guns_NextButton
            tap Guns_NextButton
            tap Guns_NextButton
            frames 10
            screenshot {dir}/chooser.png
            quit
            """);
        Assert.True(code == 0, run.Output);
        // Three taps on the next button end at index 3. The whole text is compared, so an extra
        // key or another key order fails too.
        Assert.Equal("{\"SelectedGun\":3,\"SelectedGunName\":\"AW50\"}", File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
        Assert.Contains("pavo_ad_shown", File.ReadAllText(Path.Combine(run.DataDir, "analytics.jsonl")));

        var ad = Image.Load(run.Shot("ad"));
        var chooser = Image.Load(run.Shot("chooser"));
        Assert.Equal((1280, 720), (chooser.Width, chooser.Height));
        // The amber use button sits at the bottom centre once the ad is gone; the ad covered it.
        var use = At(chooser, 0.5f, 0.87f);
        Assert.True(use.R > 0.8f && use.G > 0.5f && use.B < 0.4f, $"use button colour {use}");
        Assert.NotEqual(use, At(ad, 0.5f, 0.87f));
    }

    [Fact]
    public void ASecondStartOnAStoredRifleAsksForARatingAndDecliningRequestsAnAd()
    {
        using var run = new AppRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{\"SelectedGun\":3,\"SelectedGunName\":\"AW50\"}");
        var code = run.Run("""
            frames 3
            screenshot {dir}/prompt.png
            tap Dialog_Negative
            frames 3
            quit
            """, "--size", "800x600");
        Assert.True(code == 0, run.Output);
        var events = File.ReadAllLines(Path.Combine(run.DataDir, "analytics.jsonl"));
        // Comparing the full list checks the order as well, and that no other event was recorded.
        Assert.Equal(new[] { "rating_DECLINED", "pavo_ad_shown" }, events.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        Assert.Contains("\"does_user_rating_done\":1", File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
        var prompt = Image.Load(run.Shot("prompt"));
        Assert.Equal((800, 600), (prompt.Width, prompt.Height));
        // The prompt's amber "Rate" answer on its card, and the use button dimmed behind it.
        var rate = At(prompt, 0.79f, 0.612f);
        Assert.True(rate.R > 0.8f && rate.G > 0.5f && rate.B < 0.4f, $"rate button colour {rate}");
        var use = At(prompt, 0.5f, 0.87f);
        Assert.True(use.R < 0.7f && use.R > use.B, $"dimmed use button colour {use}");
    }

    [Fact]
    public void AStepThatCannotBeDoneEndsTheRunWithItsLine()
    {
        using var run = new AppRun();
        var code = run.Run("frames 2\ntap NoSuchButton\n");
        Assert.Equal(1, code);
        Assert.Contains("line 2", run.Output);
        Assert.Contains("NoSuchButton", run.Output);
    }
}
