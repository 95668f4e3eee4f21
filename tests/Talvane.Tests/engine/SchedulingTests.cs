/*
 * Checks delayed calls, repeating calls and routines against a host stepped by hand. A small
 * worker component counts its calls and lists the steps its routines reach, and the tests compare
 * these after an exact number of frames. The frame counts rest on the host's default step, by
 * which half a second is 30 frames.
 */
using System.Collections;
using Tern;

namespace Talvane.Tests.Engine;

public class SchedulingTests
{
    private sealed class Worker : Component
    {
        public int Calls;
        public List<string> Steps { get; } = new();
        public void Work() => Calls++;

        /// <summary>
        /// Passes through the kinds of wait in turn: one frame, a time, an operation and a nested
        /// routine. A step is added right after each wait, so the last entry tells which wait is
        /// still pending.
        /// </summary>
        public IEnumerator Waits(IAsyncOperation op)
        {
            Steps.Add("begin");
            yield return null;
            Steps.Add("next frame");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("half second");
            yield return op;
            Steps.Add("operation done");
            yield return Inner();
            Steps.Add("after inner");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Steps.Add("inner");
        }

        public IEnumerator Forever()
        {
            // Has no end of its own, so only something outside can stop it.
            while (true) { Steps.Add("tick"); yield return null; }
        }
    }

    /// <summary>
    /// An operation that finishes exactly when the test sets the flag.
    /// </summary>
    private sealed class Op : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    private static (HeadlessHost, Scene, Worker) Make()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", s => s.CreateObject("W").AddComponent<Worker>());
        var scene = host.Scenes.LoadNow("t");
        return (host, scene, scene.Find("W")!.GetComponent<Worker>()!);
    }

    [Fact]
    public void ADelayedCallOfARemovedObjectNeverRuns()
    {
        var (host, scene, w) = Make();
        var call = w.Invoke(nameof(Worker.Work), 0.2f);
        // The object goes before the 0.2 s are up; its pending call must be cancelled with it, not
        // merely skipped when due.
        scene.Destroy(w.GameObject);
        host.RunSeconds(1f);
        Assert.Equal(0, w.Calls);
        Assert.Equal(CallState.Cancelled, call.State);
    }

    [Fact]
    public void DelayedAndRepeatingCallsRunOnTime()
    {
        var (host, _, w) = Make();
        var once = w.Invoke(nameof(Worker.Work), 0.5f);
        // The call is due at 0.5 s, which is frame 30, so frame 29 is the last one without it.
        host.RunFrames(29);
        Assert.Equal(0, w.Calls);
        host.RunFrames(1);
        Assert.Equal(1, w.Calls);
        Assert.Equal(CallState.Complete, once.State);

        var rep = w.InvokeRepeating(nameof(Worker.Work), 0f, 0.25f);
        host.RunSeconds(1f);
        // One call is left from the first part. With no delay and a period of 0.25 s, one second
        // holds 4 or 5 more, depending on whether the call on the closing edge falls inside.
        Assert.InRange(w.Calls, 1 + 4, 1 + 5);
        rep.Cancel();
        var n = w.Calls;
        host.RunSeconds(1f);
        Assert.Equal(n, w.Calls);
        // An unknown name fails when the call is scheduled, not a second later when it would be
        // due.
        Assert.Throws<MissingMethodException>(() => w.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void ARoutineWaitsForFramesTimeOperationsAndNestedRoutines()
    {
        var (host, _, w) = Make();
        var op = new Op();
        var r = w.StartRoutine(w.Waits(op));
        // Starting a routine runs it up to its first yield at once, before any frame.
        Assert.Equal(new[] { "begin" }, w.Steps);
        host.RunFrames(1);
        Assert.Equal("next frame", w.Steps[^1]);
        // The half second is counted from frame 1, where that wait began, so it ends at frame 31
        // and not at frame 30.
        host.RunFrames(29);
        Assert.Equal("next frame", w.Steps[^1]);
        host.RunFrames(1);
        Assert.Equal("half second", w.Steps[^1]);
        host.RunFrames(10);
        Assert.Equal("half second", w.Steps[^1]);
        op.IsDone = true;
        host.RunFrames(1);
        Assert.Equal("operation done", w.Steps[^1]);
        // The nested routine was started in the frame before and is waiting for this one. When it
        // ends, the outer routine goes on in the same frame, so both steps appear together.
        host.RunFrames(1);
        Assert.Equal(new[] { "inner", "after inner" }, w.Steps.TakeLast(2));
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void ARoutineEndsWhenItsObjectIsHidden()
    {
        var (host, _, w) = Make();
        var r = w.StartRoutine(w.Forever());
        host.RunFrames(2);
        w.GameObject.SetActive(false);
        var n = w.Steps.Count;
        host.RunFrames(3);
        Assert.Equal(n, w.Steps.Count);
        Assert.False(r.IsRunning);
        // Hiding ends the routine for good: showing the object again does not resume it.
        w.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(n, w.Steps.Count);
    }
}
