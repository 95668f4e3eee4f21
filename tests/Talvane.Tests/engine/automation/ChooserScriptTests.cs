/*
 * Runs short input scripts against the gun chooser and checks whether a tap gets through to the
 * button it names. The helper steps script and host together until the script ends, and the tests
 * then read the exit code, the failure message and the index of the gun on the stand.
 */
using Talvane.Tests.Guns;
using Tern;

namespace Talvane.Tests.Engine.Automation;

/// <summary>Scripts against the real chooser scene.</summary>
[Collection(TestScenes.Statics)]
public sealed class ChooserScriptTests
{
    /// <summary>
    /// The runner goes before the host step, so that input it injects is there for that frame. A
    /// script still running after 600 frames fails the test instead of looping forever.
    /// </summary>
    private static ScriptRunner Run(ChooserRun run, string script)
    {
        var runner = new ScriptRunner(run.Host, run.Host.Injected, script);
        for (var i = 0; i < 600 && !runner.IsFinished; i++)
        {
            runner.BeforeFrame();
            run.Host.Step(run.Host.FrameTime);
        }
        Assert.True(runner.IsFinished, "the script did not finish within the frame budget");
        return runner;
    }

    [Theory]
    [InlineData(0, "\"Guns_NextButton\" is covered by \"Ad_Backdrop\" of \"HouseAd\"")]
    // A stored rifle other than the first brings up the rating prompt instead of the ad.
    [InlineData(3, "\"Guns_NextButton\" is covered by \"Dialog_Backdrop\" of \"AlertDialog\"")]
    public void ATapOnAButtonUnderTheAdOrADialogFailsAndNamesTheCover(int stored, string message)
    {
        using var run = new ChooserRun(s => s.SetInt("SelectedGun", stored));
        run.Host.Log.WriteToConsole = false;

        var runner = Run(run, "tap Guns_NextButton");

        Assert.Equal(1, runner.ExitCode);
        Assert.Contains(message, runner.FailureMessage);
        // The index still equals the stored one, so the refused tap did not reach the button
        // beneath the cover.
        Assert.Equal(stored, run.Stand.currentIndex);
    }

    [Fact]
    public void OnceTheAdIsClosedTheSameTapPresses()
    {
        using var run = new ChooserRun();
        run.Host.Log.WriteToConsole = false;

        var runner = Run(run, "wait 2.1\ntap Ad_CloseButton\ntap Guns_NextButton");

        Assert.Equal(0, runner.ExitCode);
        Assert.Equal(1, run.Stand.currentIndex);
    }
}
