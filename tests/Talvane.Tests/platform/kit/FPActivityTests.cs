/*
 * Checks the timing and refusal rules of an activity that can be started and stopped, using a
 * clock the test sets by hand. Make builds the activity over that clock, and a test moves time by
 * assigning the field between calls.
 */
namespace Talvane.Tests.Platform.Kit;

public sealed class FPActivityTests
{
    private float now;
    private FPActivity Make(float minPause = 0, float minDuration = 0) =>
        new("Zoom", () => now) { MinPause = minPause, MinDuration = minDuration };

    [Fact]
    public void A_stop_is_refused_before_the_shortest_duration_and_a_start_before_the_pause_is_over()
    {
        var a = Make(minPause: 0.25f, minDuration: 0.25f);
        Assert.True(a.TryStart());
        Assert.False(a.TryStart());
        now = 0.2f;
        Assert.False(a.TryStop());
        now = 0.25f;
        Assert.True(a.TryStop());
        // The stop came at 0.25 and the pause is 0.25, so the next start is allowed from 0.5; the
        // start at 0.4 is refused.
        Assert.Equal(0.5f, a.NextAllowedStart, 4);
        now = 0.4f;
        Assert.False(a.TryStart());
        now = 0.5f;
        Assert.True(a.TryStart());
    }

    [Fact]
    public void A_forced_stop_ignores_the_shortest_duration_and_sets_its_own_pause()
    {
        var a = Make(minPause: 5, minDuration: 5);
        a.TryStart();
        now = 0.1f;
        // The pause of 0 given here replaces the 5 of MinPause, so a start at the same moment,
        // 0.1, is accepted.
        a.ForceStop(0);
        Assert.False(a.Active);
        Assert.True(a.TryStart());
    }

    [Fact]
    public void Any_false_start_condition_refuses_and_handlers_run_on_accepted_changes_only()
    {
        var a = Make();
        var allow = false;
        var log = new List<string>();
        a.AddStartCondition(() => true);
        a.AddStartCondition(() => allow);
        a.Started += () => log.Add("start");
        a.Stopped += () => log.Add("stop");
        Assert.False(a.TryStart());
        Assert.False(a.TryStop());
        // The activity is idle, so even a forced stop must not run the Stopped handler; the log
        // would otherwise begin with a stop.
        a.ForceStop(0);
        allow = true;
        Assert.True(a.TryStart());
        Assert.True(a.TryStop());
        Assert.Equal(new[] { "start", "stop" }, log);
    }
}
