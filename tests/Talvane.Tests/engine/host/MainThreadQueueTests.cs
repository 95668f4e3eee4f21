/*
 * Covers the queue that carries actions from any thread to the thread running the host's frames.
 * Actions go in through host.Post, wait, and are run by later frames in posting order, up to a
 * fixed number per frame. The tests count what has run after each frame to check order, the bound,
 * exceptions and disposal; the last two use the queue directly, without a host.
 */
using Tern;

namespace Talvane.Tests.Engine.Host;

public class MainThreadQueueTests
{
    [Fact]
    public void PostsFromManyThreadsAllRunOnTheMainThreadInTheOrderEachThreadMadeThem()
    {
        using var host = HeadlessHost.Create();
        const int threads = 8, each = 500;
        // The test's own thread drives the frames, so it is the one the actions must run on.
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int thread, int seq)>();
        var offMain = 0;
        // Holds the threads until all eight are running, so that their posts really overlap.
        var start = new Barrier(threads);
        var posters = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < each; i++)
            {
                // A for loop has one variable for all its rounds, so the action needs a copy or it
                // would record a later value of i.
                var seq = i;
                host.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                    seen.Add((t, seq));
                });
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());

        // Allows just enough frames for 4000 actions at the bound, plus two for a remainder and
        // some slack, so a queue that drains too slowly fails here.
        Assert.True(host.RunUntil(() => seen.Count == threads * each, threads * each / MainThreadQueue.DefaultPerFrame + 2));
        Assert.Equal(0, offMain);
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), seen.Where(s => s.thread == t).Select(s => s.seq));
    }

    [Fact]
    public void AFrameRunsAtMostItsBoundAndTheRestWaitInOrder()
    {
        using var host = HeadlessHost.Create();
        var ran = new List<int>();
        var total = MainThreadQueue.DefaultPerFrame * 2 + 5;
        for (var i = 0; i < total; i++) { var n = i; host.Post(() => ran.Add(n)); }

        var perFrame = new List<int>();
        // Two full frames, one with the remaining 5 and one with nothing left.
        for (var f = 0; f < 4; f++)
        {
            var before = ran.Count;
            host.RunFrames(1);
            perFrame.Add(ran.Count - before);
        }
        Assert.Equal(new[] { MainThreadQueue.DefaultPerFrame, MainThreadQueue.DefaultPerFrame, 5, 0 }, perFrame);
        Assert.Equal(Enumerable.Range(0, total), ran);
    }

    [Fact]
    public void AnActionThatThrowsIsLoggedWithItsStackAndTheNextStillRuns()
    {
        using var host = HeadlessHost.Create();
        var ran = new List<string>();
        host.Post(() => ran.Add("a"));
        host.Post(() => throw new InvalidOperationException("posted boom"));
        host.Post(() => ran.Add("c"));
        host.RunFrames(1);
        Assert.Equal(new[] { "a", "c" }, ran);
        // The last fragment is how .NET starts a stack trace line, so the entry must hold the
        // stack and not just the message.
        Assert.Contains(host.Log.Recent, l => l.Contains("posted boom") && l.Contains("main thread") && l.Contains("   at "));
    }

    [Fact]
    public void AnActionPostedByAnActionRunsNextFrame()
    {
        using var host = HeadlessHost.Create();
        var ran = new List<string>();
        host.Post(() =>
        {
            ran.Add("outer");
            // Posted while the queue is being run, and still left for the next frame; an action
            // that keeps posting itself therefore can't hold up a frame for ever.
            host.Post(() => ran.Add("inner"));
        });
        host.RunFrames(1);
        Assert.Equal(new[] { "outer" }, ran);
        host.RunFrames(1);
        Assert.Equal(new[] { "outer", "inner" }, ran);
    }

    [Fact]
    public void PostedActionsRunWithoutAScene()
    {
        using var host = HeadlessHost.Create();
        var ran = false;
        host.Post(() => ran = true);
        host.RunFrames(1);
        Assert.True(ran);
    }

    [Fact]
    public void PostsAfterTheHostIsDisposedAreDroppedSilently()
    {
        var host = HeadlessHost.Create();
        var ran = 0;
        host.Post(() => ran++);
        host.Dispose();
        // One action was waiting when the host was disposed and this one comes after; neither may
        // run, and neither may stay in Pending.
        host.Post(() => ran++);
        host.RunFrames(1);
        Assert.Equal(0, ran);
        Assert.Equal(0, host.MainThread.Pending);
    }

    [Fact]
    public void AnActionThatDisposesTheHostDropsTheRestOfItsFrame()
    {
        var host = HeadlessHost.Create();
        var ran = new List<string>();
        host.Post(() => { ran.Add("a"); host.Dispose(); });
        host.Post(() => ran.Add("b"));
        // The second frame shows that "b" was dropped and not merely put off.
        host.RunFrames(2);
        Assert.Equal(new[] { "a" }, ran);
    }

    [Fact]
    public void OnceWarmedPostingAndRunningAllocateNothing()
    {
        var queue = new MainThreadQueue(new HostLog(console: false));
        var hits = 0;
        // One delegate is made up front and reused, so that creating it isn't counted as an
        // allocation of the queue.
        Action act = () => hits++;
        // Warm-up: the queue may grow its storage here, before the measurement starts. The posts
        // come in the same number as in the measured rounds.
        for (var i = 0; i < 200; i++) queue.Post(act);
        while (queue.Pending > 0) queue.Run();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 10; round++)
        {
            for (var i = 0; i < 200; i++) queue.Post(act);
            while (queue.Pending > 0) queue.Run();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 200 from the warm-up and 10 rounds of 200.
        Assert.Equal(2200, hits);
    }

    [Fact]
    public void ABoundBelowOneIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new MainThreadQueue(new HostLog(console: false), 0));
}
