/*
 * Checks that a hidden window is drawn only about five times a second while updates, GUI passes
 * and game time go on at full rate. Make returns a running host with a Counter in its scene, and
 * each test compares counts before and after a number of frames. Showing the window again, or
 * holding a KeepAwake request, brings back drawing in every frame.
 */
using Tern;

namespace Talvane.Tests.Engine.Host;

public sealed class QuietWindowTests
{
    private sealed class Counter : Component
    {
        public int Updates, Guis, PostRenders;
        protected override void Update() => Updates++;
        protected override void OnGui(IGuiPainter gui) => Guis++;
        protected override void OnPostRender(Camera camera) => PostRenders++;
    }

    private static (HeadlessHost host, Counter counter) Make()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", s =>
        {
            var o = s.CreateObject("Cam");
            o.AddComponent<Camera>();
            o.AddComponent<Counter>();
        });
        host.Scenes.LoadNow("t");
        // Runs one frame before handing over, so the counters are already above zero; the tests
        // therefore work with differences.
        host.RunFrames(1);
        return (host, host.Scenes.Current!.Find("Cam")!.GetComponent<Counter>()!);
    }

    [Fact]
    public void AHiddenWindowDrawsFiveFramesASecondWhileGameTimeAndUpdatesRunAtFullRate()
    {
        var (host, counter) = Make();
        using var _ = host;
        var drawn0 = host.NullRender.FramesRendered;
        var time0 = host.Time.UnscaledTime;
        var updates0 = counter.Updates;
        var guis0 = counter.Guis;

        host.Hidden = true;
        host.RunFrames(120);

        // 120 frames make two seconds, so a headless frame lasts 1/60 s.
        Assert.Equal(2f, host.Time.UnscaledTime - time0, 3);
        Assert.Equal(120, counter.Updates - updates0);
        Assert.Equal(120, counter.Guis - guis0);
        // Two seconds at five a second are 10 draws, give or take one for where in the cycle the
        // window was hidden.
        Assert.InRange(host.NullRender.FramesRendered - drawn0, 9, 11);
    }

    [Fact]
    public void AWindowLookedAtAgainDrawsItsVeryNextFrame()
    {
        var (host, _) = Make();
        using var __ = host;
        host.Hidden = true;
        host.RunFrames(13); // the frame after a drawn one, so the next one would be skipped
        // Makes sure the setup holds: only after a skipped frame do ten draws in ten frames show
        // that drawing resumes at once.
        Assert.False(host.DrewLastFrame);

        host.Hidden = false;
        var drawn0 = host.NullRender.FramesRendered;
        host.RunFrames(10);
        Assert.Equal(10, host.NullRender.FramesRendered - drawn0);
    }

    [Fact]
    public void KeepAwakeDrawsEveryFrameUntilEveryRequestIsDisposed()
    {
        var (host, counter) = Make();
        using var _ = host;
        host.Hidden = true;
        var recording = host.KeepAwake();
        var encoding = host.KeepAwake();

        var drawn0 = host.NullRender.FramesRendered;
        var post0 = counter.PostRenders;
        host.RunFrames(30);
        Assert.Equal(30, host.NullRender.FramesRendered - drawn0);
        // OnPostRender follows the drawing, unlike Update, so it too must come once for each drawn
        // frame.
        Assert.Equal(30, counter.PostRenders - post0);

        recording.Dispose();
        recording.Dispose(); // a second dispose must not end the other request
        Assert.Equal(1, host.KeepAwakeCount);
        host.RunFrames(30);
        Assert.Equal(60, host.NullRender.FramesRendered - drawn0);

        encoding.Dispose();
        Assert.True(host.IsQuiet);
        host.RunFrames(60);
        // Takes off the 60 frames drawn while awake; the last 60 frames are one second, so about
        // five draws remain.
        Assert.InRange(host.NullRender.FramesRendered - drawn0 - 60, 4, 6);
    }
}
