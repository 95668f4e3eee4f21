using System.Numerics;
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>How far the chooser's rifle turns for a user's drag and by itself.</summary>
[Collection(TestScenes.Statics)]
public sealed class StandTurnTests
{
    /// <summary>Steps frames and adds up the rifle's turn about the up axis, in degrees.</summary>
    private static float Turn(ChooserRun run, int frames, Action<int>? each = null)
    {
        var gun = run.Stand.currentGun!.Transform;
        // From the turned forward axis: Euler angles flip their y past a quarter turn.
        float Yaw()
        {
            var f = Vector3.Transform(Vector3.UnitZ, gun.Rotation);
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
        var total = 0f;
        for (var i = 0; i < frames; i++)
        {
            var before = Yaw();
            each?.Invoke(i);
            run.Host.RunFrames(1);
            var d = (Yaw() - before) % 360f;
            total += d > 180f ? d - 360f : d < -180f ? d + 360f : d;
        }
        return total;
    }

    private static float Spin(ChooserRun run, int frames) => frames * run.Host.FrameTime * run.Stand.rotationSpeed;

    [Theory]
    [InlineData(1280, 720, 1)]
    [InlineData(1280, 720, -1)]
    [InlineData(1920, 1080, 1)]
    public void ADragAcrossHalfTheWindowTurnsTheRifleAboutHalfATurn(int width, int height, int direction)
    {
        using var run = new ChooserRun(adReady: false, width: width, height: height);
        var y = height * 0.45f;
        var from = width * (0.5f - direction * 0.25f);
        const int frames = 30;

        var turn = Turn(run, frames + 2, i =>
        {
            var x = from + direction * width * 0.5f * Math.Min(i, frames) / frames;
            run.Host.Injected.Touch(0, new Vector2(x, y), i == 0 ? TouchPhase.Began : i == frames + 1 ? TouchPhase.Ended : TouchPhase.Moved);
        });

        Assert.InRange(direction * (turn - Spin(run, frames + 2)), 140f, 220f);
    }

    [Fact]
    public void ANewDragStartsWhereTheFingerIsWithoutAJolt()
    {
        using var run = new ChooserRun(adReady: false);
        var y = 720 * 0.45f;
        run.Host.Injected.Touch(0, new Vector2(1000, y), TouchPhase.Began);
        run.Host.Injected.Touch(0, new Vector2(1000, y), TouchPhase.Ended, 1);
        run.Host.RunFrames(2);

        // Far from where the last drag ended: the first frame is the spin alone.
        var first = Turn(run, 1, _ => run.Host.Injected.Touch(0, new Vector2(200, y), TouchPhase.Began));

        Assert.Equal(Spin(run, 1), first, 2);
    }

    [Fact]
    public void LeftAloneTheRifleTurnsPastThreeQuartersWithinAFewSeconds()
    {
        using var run = new ChooserRun(adReady: false);
        Assert.InRange(Turn(run, 4 * 60), 45f, 135f);
    }
}
