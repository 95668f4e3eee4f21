/*
 * Checks when animation clips fire their events and which methods receive them. Tests build a
 * controller, mostly of one state, put it on a rig and step it by fixed frames; the sink component
 * on the rig lists the calls it received. An event is due when playback passes its time, so
 * expected counts come from the total time played and not from which frame lands on the event.
 */
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class AnimationEventTests
{
    private static AnimRig Single(AnimationClip clip, float frameTime = 0.125f)
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("S", clip);
        return AnimRig.Create(c, frameTime);
    }

    [Theory]
    // A normal pass: the frame that reaches 0.5 fires it.
    [InlineData(0.5f, 0.125f, 4)]
    // One long frame skips right over it.
    [InlineData(0.5f, 0.9f, 1)]
    // An event at the very end of a clip that holds its last pose.
    [InlineData(1f, 0.25f, 4)]
    public void AnEventFiresOncePerPassOfItsTimeEvenWhenAFrameJumpsOverIt(float eventTime, float frameTime, int frameReaching)
    {
        var rig = Single(new AnimationClip("c", 1f).AddEvent(eventTime, "ScopeFn"), frameTime);
        rig.Frames(frameReaching - 1);
        Assert.Empty(rig.Sink.Calls);
        rig.Frames(1);
        Assert.Single(rig.Sink.Calls);
        // The clip does not loop, so staying on its last pose for 20 more frames must not fire the
        // event again, even when it sits at the very end.
        rig.Frames(20);
        Assert.Single(rig.Sink.Calls);
    }

    [Theory]
    [InlineData(0.125f)]
    // Every third frame of 0.3 s jumps over the wrap, and over both events at once.
    [InlineData(0.3f)]
    [InlineData(0.95f)]
    public void EventsEitherSideOfALoopWrapFireOncePerLoop(float frameTime)
    {
        var clip = new AnimationClip("loop", 1f, loop: true).AddEvent(0.05f, "Early").AddEvent(0.95f, "Late");
        var rig = Single(clip, frameTime);
        // Enough frames to cover 6 seconds: 48, 20 and 7 for the three cases. The small amount
        // taken off stops a rounding error just above a whole number from adding a frame.
        var frames = (int)MathF.Ceiling(6f / frameTime - 1e-4f);
        rig.Frames(frames);
        var seconds = frames * (double)frameTime;
        var loops = (int)Math.Floor(seconds);
        var expected = new List<string>();
        // Lists the events due by the end, including those of the last, partial loop. After 6.65
        // s, for example, loop 6 has reached 6.05 but not 6.95, so it adds "Early" only. The order
        // counts in the comparison.
        for (var k = 0; k <= loops; k++)
        {
            if (k + 0.05 <= seconds) expected.Add("Early");
            if (k + 0.95 <= seconds) expected.Add("Late");
        }
        Assert.Equal(expected, rig.Sink.Calls);
        // Guards the test itself, so that it cannot pass with a nearly empty list.
        Assert.True(expected.Count >= 10);
    }

    [Fact]
    public void AnEventAtTimeZeroFiresWhenTheStateBegins()
    {
        var rig = Single(new AnimationClip("c", 1f, loop: true).AddEvent(0f, "ScopeFn"));
        rig.Frames(1);
        Assert.Equal(new[] { "ScopeFn" }, rig.Sink.Calls);
        // Seven frames in all reach 0.875 s, still inside the first loop.
        rig.Frames(6);
        Assert.Single(rig.Sink.Calls);
        rig.Frames(1); // 1.0: the second loop begins
        Assert.Equal(2, rig.Sink.Calls.Count);
    }

    [Fact]
    public void AnIntArgumentReachesTheMethodAndAMethodWithoutParametersIgnoresIt()
    {
        var clip = new AnimationClip("fire", 1f)
            .AddEvent(0.1f, "SniperSound", 1).AddEvent(0.2f, "SniperSound", 3).AddEvent(0.3f, "SniperSound")
            .AddEvent(0.4f, "ScopeFn", 7);
        var rig = Single(clip);
        // Eight frames play the full second and pass all four events. The one added without an
        // argument arrives as 0.
        rig.Frames(8);
        Assert.Equal(new[] { "SniperSound(1)", "SniperSound(3)", "SniperSound(0)", "ScopeFn" }, rig.Sink.Calls);
    }

    [Fact]
    public void AMissingOrFailingReceiverIsLoggedOnceAndTheOthersStillRun()
    {
        var clip = new AnimationClip("c", 0.25f, loop: true)
            .AddEvent(0f, "NoSuchMethod").AddEvent(0.05f, "Throws").AddEvent(0.1f, "ScopeFn");
        var rig = Single(clip);
        rig.Frames(10); // five loops
        Assert.Equal(5, rig.Sink.Calls.Count);
        var log = rig.Host.Log.Recent;
        // The missing method is reported a single time over all the loops, while the receiver that
        // throws is reported at each of its five calls. Neither stops the later event in the same
        // loop.
        Assert.Single(log, l => l.Contains("NoSuchMethod"));
        Assert.Equal(5, log.Count(l => l.Contains("receiver broke")));
    }

    [Fact]
    public void EveryComponentWithTheMethodIsCalledAndOnesAddedLaterAreFound()
    {
        var rig = Single(new AnimationClip("c", 0.25f, loop: true).AddEvent(0.1f, "ScopeFn"));
        rig.Frames(2);
        var second = rig.Root.AddComponent<EventSink>();
        // The second pass reaches both sinks, so receivers found during the first pass cannot be
        // reused unchanged once a component is added.
        rig.Frames(2);
        Assert.Equal(2, rig.Sink.Calls.Count);
        Assert.Single(second.Calls);
    }

    [Fact]
    public void AStateFadingOutFiresNoEventsAndTheOneFadingInDoes()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Bool);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", new AnimationClip("a", 1f, loop: true).AddEvent(0.5f, "Early"));
        var b = layer.AddState("B", new AnimationClip("b", 1f).AddEvent(0f, "Late").AddEvent(0.75f, "ScopeFn"));
        // The fade lasts a full second, long enough for both states to pass events while they are
        // blended.
        a.AddTransition(b).WhenTrue("Go").Fade(1f);
        var rig = AnimRig.Create(c);
        // A stands at 0.25 s here, so its event at 0.5 is still ahead when the fade begins.
        rig.Frames(2);
        rig.Animator.SetBool("Go", true);
        rig.Frames(8); // A passes 0.5 while it fades out
        Assert.True(rig.Animator.IsInTransition(0));
        // B fires its events at 0 and 0.75 though it is not fully faded in, and "Early" from A is
        // absent.
        Assert.Equal(new[] { "Late", "ScopeFn" }, rig.Sink.Calls);
    }
}
