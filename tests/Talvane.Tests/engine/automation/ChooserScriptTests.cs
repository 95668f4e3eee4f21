using Talvane.Tests.Chooser;
using Tern;

namespace Talvane.Tests.Engine.Automation;

/// <summary>Scripts against the real chooser scene.</summary>
[Collection(TestScenes.Statics)]
public sealed class ChooserScriptTests
{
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

    [Fact]
    public void ATapOnAButtonUnderTheAdFailsAndNamesTheAd()
    {
        using var run = new ChooserRun();
        run.Host.Log.WriteToConsole = false;
        var shown = run.Stand.currentIndex;

        var runner = Run(run, "tap Guns_NextButton");

        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("\"Guns_NextButton\" is covered by \"Ad_Backdrop\" of \"HouseAd\"", runner.FailureMessage);
        Assert.Equal(shown, run.Stand.currentIndex);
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
