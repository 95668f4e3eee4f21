/*
 * Checks how TouchTracker turns raw pointer reports into touches with a phase, a position and a
 * movement. Frame plays one frame by reporting each pointer and then flushing into a fresh list.
 * The tracker remembers fingers between those calls, so the order of the Frame calls is the story
 * each test tells.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Desktop;

public sealed class TouchTrackerTests
{
    private static List<Touch> Frame(TouchTracker t, params (int id, float x, float y, bool down)[] pointers)
    {
        foreach (var p in pointers) t.Report(p.id, new Vector2(p.x, p.y), p.down);
        var list = new List<Touch>();
        t.Flush(list);
        return list;
    }

    [Fact]
    public void APressIsBeganThenMovedOrStationaryThenEndedAtTheReleasePosition()
    {
        var t = new TouchTracker();
        // A pointer that is up and was not down before gives no touch.
        Assert.Empty(Frame(t, (0, 10, 10, false)));
        var frames = new[]
        {
            Frame(t, (0, 10, 10, true)),
            Frame(t, (0, 14, 7, true)),
            Frame(t, (0, 14, 7, true)),
            Frame(t, (0, 20, 9, false)),
            Frame(t, (0, 20, 9, false)),
        };

        Assert.Equal(new Touch(0, new(10, 10), TouchPhase.Began, Vector2.Zero), Assert.Single(frames[0]));
        Assert.Equal(new Touch(0, new(14, 7), TouchPhase.Moved, new(4, -3)), Assert.Single(frames[1]));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(frames[2]).Phase);
        // The release has a movement of its own, (20, 9) - (14, 7) = (6, 2); repeating the same
        // report a frame later gives nothing.
        Assert.Equal(new Touch(0, new(20, 9), TouchPhase.Ended, new(6, 2)), Assert.Single(frames[3]));
        Assert.Empty(frames[4]);
    }

    [Fact]
    public void FingersAreTrackedApartAndOneThatStopsBeingReportedEndsWhereItWas()
    {
        var t = new TouchTracker();
        Frame(t, (0, 1, 1, true), (2, 50, 50, true));
        // Finger 2 is missing from this frame, which counts as lifting it at its last known
        // position.
        var next = Frame(t, (0, 1, 1, true));

        Assert.Equal(new[] { (0, TouchPhase.Stationary), (2, TouchPhase.Ended) }, next.Select(x => (x.FingerId, x.Phase)));
        Assert.Equal(new Vector2(50, 50), next[1].Position);
    }

    [Fact]
    public void CancellingEndsHeldTouchesAndTheNextPressBeginsAgain()
    {
        var t = new TouchTracker();
        Frame(t, (0, 5, 5, true));
        var cancelled = new List<Touch>();
        t.CancelAll(cancelled);
        // The same report as before the cancel: a finger still remembered would come out as
        // Stationary, so Began proves it was forgotten.
        var again = Frame(t, (0, 5, 5, true));

        Assert.Equal(TouchPhase.Canceled, Assert.Single(cancelled).Phase);
        Assert.Equal(TouchPhase.Began, Assert.Single(again).Phase);
    }
}
