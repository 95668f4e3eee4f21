/*
 * Passes argument arrays to AppOptions.Parse and checks the values it returns, its defaults, and
 * the exceptions it throws for bad input. The help text is compared with a list of option names
 * written out here. No host or scene is needed, so these tests can run beside others.
 */
namespace Talvane.Tests.App;

public class AppOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        // Zero is a legal frame limit and is kept as 0, while -1 is refused in the theory below.
        var o = AppOptions.Parse(new[] { "--script", "s.txt", "--data-dir", "/tmp/d", "--size", "800x600", "--seed", "42", "--max-fps", "0" });
        Assert.Equal(("s.txt", "/tmp/d", 800, 600, 42, 0), (o.ScriptFile, o.DataDir, o.Width, o.Height, o.Seed, o.MaxFps));
        var none = AppOptions.Parse(Array.Empty<string>());
        Assert.Equal((1280, 720, (int?)null, (string?)null, (string?)null, 60), (none.Width, none.Height, none.Seed, none.ScriptFile, none.DataDir, none.MaxFps));
    }

    [Theory]
    [InlineData("virtual")]
    [InlineData("2")]
    [InlineData("file:/tmp/a clip.mp4")]
    public void The_camera_choice_is_kept_as_given(string camera) =>
        Assert.Equal(camera, AppOptions.Parse(new[] { "--camera", camera }).Camera);

    [Fact]
    public void The_help_names_every_option_it_reads()
    {
        foreach (var option in new[] { "--data-dir", "--size", "--fullscreen", "--seed", "--script", "--monkey", "--scene", "--camera", "--help" })
            Assert.Contains(option, AppOptions.Help);
    }

    /// <summary>
    /// A null value stands for an option given last with nothing after it. "10x10" is well formed
    /// and still refused.
    /// </summary>
    [Theory]
    [InlineData("--size", "800")]
    [InlineData("--size", "10x10")]
    [InlineData("--seed", "many")]
    [InlineData("--max-fps", "-1")]
    [InlineData("--max-fps", "fast")]
    [InlineData("--bogus", "")]
    [InlineData("--script", null)]
    [InlineData("--camera", null)]
    [InlineData("--camera", "file:")]
    [InlineData("--monkey", "0")]
    [InlineData("--monkey", "-5")]
    [InlineData("--monkey", "lots")]
    [InlineData("--monkey", null)]
    public void AWrongOptionIsRefusedWithAMessage(string name, string? value)
    {
        var args = value == null ? new[] { name } : new[] { name, value };
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var ex = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        Assert.Contains(name, ex.Message);
    }

    [Fact]
    public void A_random_run_takes_its_steps_and_cannot_go_with_a_script()
    {
        Assert.Equal(20000, AppOptions.Parse(new[] { "--monkey", "20000", "--seed", "3" }).MonkeySteps);
        Assert.Null(AppOptions.Parse(Array.Empty<string>()).MonkeySteps);
        // Both options are valid alone, so only their combination can cause this refusal.
        var ex = Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--monkey", "10", "--script", "s.txt" }));
        Assert.Contains("--monkey", ex.Message);
    }
}
