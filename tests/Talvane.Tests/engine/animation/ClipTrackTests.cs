/*
 * Checks how animation tracks turn keys into values and how clips hold their events. Each test
 * builds a track or clip from literal keys, evaluates it at chosen times and compares the result
 * with a number worked out by hand. Rotations are compared by the absolute dot product, because a
 * quaternion and its negation are the same turn. The tests share no state apart from the stateless
 * helper that builds position tracks.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class ClipTrackTests
{
    /// <summary>
    /// Puts the key values on the x axis and leaves y and z at zero, so a test can state a curve as
    /// plain time and value pairs. Keys are passed on in the order given, unsorted, which the
    /// refusal test relies on.
    /// </summary>
    private static Vector3Track X(Interpolation mode, params (float t, float x)[] keys) =>
        new("", AnimatedProperty.Position, mode, keys.Select(k => new Vector3Key(k.t, new Vector3(k.x, 0, 0))).ToArray());

    [Theory]
    // Step holds until the next key; linear is the straight line.
    [InlineData(Interpolation.Step, 0.5f, 0f)]
    [InlineData(Interpolation.Step, 1f, 10f)]
    [InlineData(Interpolation.Linear, 0.25f, 2.5f)]
    // Two smooth keys ease in and out: 3s^2 - 2s^3 of the way.
    [InlineData(Interpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(Interpolation.Smooth, 0.5f, 5f)]
    // Outside the keys the nearest key holds.
    [InlineData(Interpolation.Linear, -1f, 0f)]
    [InlineData(Interpolation.Smooth, 3f, 10f)]
    public void TwoKeysInterpolateByMode(Interpolation mode, float time, float expected)
    {
        var track = X(mode, (0, 0), (1, 10));
        Assert.Equal(expected, track.Evaluate(time).X, 4);
    }

    [Fact]
    public void SmoothKeysPassThroughEveryKeyWithTheSlopeOfTheirNeighbours()
    {
        var track = X(Interpolation.Smooth, (0, 0), (1, 4), (3, 0));
        // The time falls exactly on the middle key, so the value must be that key's own 4.
        Assert.Equal(4f, track.Evaluate(1f).X, 5);
        // Catmull-Rom on uneven spacing: the slope at the middle key is (0 - 0) / (3 - 0).
        var slope = (track.Evaluate(1.001f).X - track.Evaluate(0.999f).X) / 0.002f;
        // Floats near 4 lie about 0.0000005 apart, and dividing by 0.002 magnifies that to roughly
        // 0.0002, so two decimals are as strict as this difference quotient can bear.
        Assert.Equal(0f, slope, 2);
        // A middle key between a rise and a fall overshoots nowhere it should not.
        Assert.InRange(track.Evaluate(0.5f).X, 2f, 4f);
    }

    [Fact]
    public void EulerKeysTurnTheLongWayTheAnglesSayAndQuaternionKeysTheShortWay()
    {
        var euler = new EulerTrack("", Interpolation.Linear, new Vector3Key(0, Vector3.Zero), new Vector3Key(1, new Vector3(0, 270, 0)));
        // Euler keys interpolate the angles themselves, so half of 270 is 135 about y. A dot above
        // 0.9999 allows a difference of about 1.6 degrees.
        var halfEuler = Euler.ToQuaternion(0, 135, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(euler.Evaluate(0.5f), halfEuler)) > 0.9999f);

        var quat = new QuaternionTrack("", Interpolation.Linear,
            new RotationKey(0, Quaternion.Identity), new RotationKey(1, Euler.ToQuaternion(0, 270, 0)));
        // 270 one way is 90 the other: half way is -45.
        Assert.True(MathF.Abs(Quaternion.Dot(quat.Evaluate(0.5f), Euler.ToQuaternion(0, -45, 0))) > 0.9999f);
    }

    [Theory]
    [InlineData(Interpolation.Linear)]
    [InlineData(Interpolation.Smooth)]
    public void QuaternionKeysStayUnitAndHitTheirKeys(Interpolation mode)
    {
        var keys = new[]
        {
            new RotationKey(0, Quaternion.Identity),
            new RotationKey(0.5f, Euler.ToQuaternion(40, 0, 0)),
            // The same turn written on the far hemisphere must not spin the long way.
            new RotationKey(1, -Euler.ToQuaternion(40, 80, 0)),
        };
        var track = new QuaternionTrack("Rifle", mode, keys);
        Assert.True(MathF.Abs(Quaternion.Dot(track.Evaluate(0.5f), keys[1].Value)) > 0.9999f);
        // The steps of 0.05 fall between the keys as well as near them, where a plain component
        // blend without normalising would come out shorter than 1.
        for (var t = 0f; t <= 1f; t += 0.05f)
            Assert.Equal(1f, track.Evaluate(t).Length(), 4);
        // The angle between two unit quaternions is twice the arc cosine of their dot. The clamp
        // matters because rounding can lift the dot just above 1, and Acos would then return NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(track.Evaluate(0.75f), keys[1].Value)), 0, 1)) * 180 / MathF.PI;
        // The last two keys are 80 degrees apart, so a linear track is 40 from the middle key
        // here. Blending towards the negated key without flipping its sign would give 140 and fall
        // outside the range.
        Assert.InRange(angle, 0f, 80f);
    }

    [Fact]
    public void BadKeysAndClipsAreRefused()
    {
        // Assert.Throws wants the exact exception type, so a derived one would fail these lines.
        // The cases are no keys, times running backwards, two keys at one time, and a vector track
        // asked to drive rotation.
        Assert.Throws<ArgumentException>(() => X(Interpolation.Linear));
        Assert.Throws<ArgumentException>(() => X(Interpolation.Linear, (1, 0), (0.5f, 1)));
        Assert.Throws<ArgumentException>(() => X(Interpolation.Linear, (0.5f, 0), (0.5f, 1)));
        Assert.Throws<ArgumentException>(() => new Vector3Track("", AnimatedProperty.Rotation, Interpolation.Linear, new Vector3Key(0, Vector3.Zero)));
        // A clip length of zero is refused with the range exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c", 0f));
    }

    [Fact]
    public void EventsAreKeptInTimeOrderAndInsideTheClip()
    {
        var clip = new AnimationClip("c", 1f)
            .AddEvent(0.7f, "B").AddEvent(0.2f, "A").AddEvent(0.7f, "C").AddEvent(5f, "End").AddEvent(-1f, "Start");
        // Late and early times are clamped to the clip: 5 becomes 1 and -1 becomes 0. B and C
        // share 0.7 and keep the order in which they were added, so sorting must be stable.
        Assert.Equal(new[] { "Start", "A", "B", "C", "End" }, clip.Events.Select(e => e.FunctionName));
        Assert.Equal(1f, clip.Events[^1].Time);
        Assert.Equal(0f, clip.Events[0].Time);
    }
}
