/*
 * Checks when particles are emitted, when they die and whether a run can be repeated.
 * ParticleScene.Create sets up a host with one particle system, which the passed action
 * configures; the tests then advance the host by frames or seconds and read the system's counts.
 * Expected numbers are worked out from the host's clock or the system's playback time, with a
 * margin of one where a particle may fall on either side of a frame.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Particles;

public class ParticleEmissionTests
{
    [Theory]
    [InlineData(100f, 1f, 1f / 60f)]
    [InlineData(100f, 1f, 1f / 24f)]
    [InlineData(37f, 2f, 0.013f)]
    [InlineData(2f, 3f, 1f / 60f)] // fewer than one a frame
    public void RateEmitsItsCountPerSecond(float rate, float seconds, float frameTime)
    {
        // The cap is set far above the expected count, so that it can't hide an error in the rate.
        using var t = ParticleScene.Create(ps => { ps.RateOverTime = rate; ps.MaxParticles = 10000; }, frameTime);
        t.Host.RunSeconds(seconds);
        var elapsed = t.Host.Time.Time;
        // Uses the time that really passed, since whole frames may not add up to the seconds asked
        // for. The margin covers the fraction of a particle still due: 37 a second for 2 seconds
        // allows 73 to 75.
        Assert.InRange(t.System.TotalEmitted, (long)(rate * elapsed) - 1, (long)(rate * elapsed) + 1);
        Assert.Equal(t.System.TotalEmitted, t.System.ParticleCount);
    }

    [Theory]
    [InlineData(0.5f, 30, 30, 1, 0f, 1f / 60f)]
    [InlineData(0.5f, 30, 30, 1, 0f, 0.03f)]
    [InlineData(0f, 12, 12, 1, 0f, 1f / 60f)]
    [InlineData(0.2f, 5, 10, 3, 0.25f, 1f / 60f)]
    [InlineData(0.1f, 4, 4, 5, 0.01f, 0.05f)] // several cycles inside one frame
    public void BurstsArriveInTheFrameThatCrossesTheirTime(float at, int min, int max, int cycles, float interval, float frameTime)
    {
        using var t = ParticleScene.Create(ps => ps.Bursts = [new ParticleBurst(at, min, max, cycles, interval)], frameTime);
        var ps = t.System;
        var fired = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            var before = ps.PlaybackTime;
            var countBefore = ps.ParticleCount;
            t.Host.RunFrames(1);
            var after = ps.PlaybackTime;
            var due = 0;
            for (var c = 0; c < cycles; c++)
            {
                // A burst belongs to the frame whose start is at or before its time and whose end
                // is after it, so one at time 0 fires in the first frame. In the last case the
                // times run from 0.10 to 0.14, and a frame from 0.10 to 0.15 must bring 5 * 4 = 20
                // particles.
                var when = at + c * interval;
                if (when >= before && when < after) due++;
            }
            var added = ps.ParticleCount - countBefore;
            Assert.InRange(added, due * min, due * max);
            fired += due;
        }
        // Proves that all cycles fell within the 200 frames; without it, a run in which nothing
        // was due would pass.
        Assert.Equal(cycles, fired);
    }

    [Fact]
    public void MaxParticlesCapsTheLiveOnesAndDropsTheRest()
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.MaxParticles = 50;
            ps.RateOverTime = 1000;
            ps.Bursts = [new ParticleBurst(0, 200)];
        });
        t.Host.RunSeconds(0.5f);
        Assert.Equal(50, t.System.ParticleCount);
        // About 700 are asked for, 200 in the burst and 1000 a second for half a second. A total
        // above 500 with 50 alive shows that TotalEmitted also counts those the cap turns away.
        Assert.True(t.System.TotalEmitted > 500, $"{t.System.TotalEmitted}");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.25f)] // the age lands exactly on the lifetime
    [InlineData(0.3f)]
    public void AParticleDiesInTheFrameThatCrossesItsLifetime(float frameTime)
    {
        using var t = ParticleScene.Create(ps => { ps.StartLifetime = 1f; ps.Bursts = [new ParticleBurst(0, 1)]; }, frameTime);
        t.Host.RunFrames(1);
        var ps = t.System;
        Assert.Equal(1, ps.ParticleCount);
        var frames = 1;
        while (ps.ParticleCount == 1)
        {
            var age = ps.GetParticle(0).Age;
            // Strictly less: a particle whose age equals its lifetime must already be gone.
            Assert.True(age < 1f, $"still alive at {age}");
            t.Host.RunFrames(1);
            frames++;
            // The age was read before this frame, so adding the frame time gives the age at its
            // end. With steps of 0.3 the particle is alive at 0.9 and gone at 1.2; the small
            // allowance is for rounding.
            if (ps.ParticleCount == 0) Assert.True(age + frameTime >= 1f - 1e-5f, $"died at {age} + {frameTime}");
            // Ends the loop with a failure if the particle never dies.
            Assert.True(frames < 1000);
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void ACycleEndsOrStartsAgain(bool looping, int bursts)
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.Duration = 0.5f;
            ps.Looping = looping;
            ps.RateOverTime = 20;
            ps.Bursts = [new ParticleBurst(0.1f, 100)];
        });
        t.Host.RunSeconds(1.2f);
        var ps = t.System;
        // When looping, the rate applies to the whole run, about 24 particles in 1.2 seconds;
        // otherwise only to the one cycle of 0.5 seconds, which gives 10. Likewise the burst at
        // 0.1 comes again at 0.6 and 1.1, hence three against one.
        var rated = looping ? 20 * t.Host.Time.Time : 10;
        Assert.InRange(ps.TotalEmitted - bursts * 100, rated - 1, rated + 1);
        Assert.Equal(looping, ps.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopLetsTheLiveOnesFinishAndClearRemovesThem(bool clear)
    {
        using var t = ParticleScene.Create(ps => { ps.RateOverTime = 50; ps.StartLifetime = 0.5f; });
        t.Host.RunSeconds(0.4f);
        var ps = t.System;
        var emitted = ps.TotalEmitted;
        Assert.True(ps.ParticleCount > 10);
        if (clear)
        {
            ps.Clear();
            Assert.Equal(0, ps.ParticleCount);
            t.Host.RunSeconds(0.2f);
            Assert.True(ps.TotalEmitted > emitted, "clearing does not stop the emission");
            Assert.True(ps.IsPlaying);
            return;
        }
        ps.Stop();
        var live = ps.ParticleCount;
        t.Host.RunFrames(1);
        Assert.Equal(emitted, ps.TotalEmitted);
        Assert.InRange(ps.ParticleCount, live - 2, live); // the oldest may just have died
        Assert.True(ps.IsAlive);
        // Together with the frame above this is longer than the lifetime of 0.5, so even the
        // youngest particle has died.
        t.Host.RunSeconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.Equal(emitted, ps.TotalEmitted);
        ps.Play();
        t.Host.RunSeconds(0.2f);
        Assert.True(ps.TotalEmitted > emitted, "playing again emits again");
    }

    [Fact]
    public void PlayOnStartOffWaitsForPlayAndEmitWorksEitherWay()
    {
        using var t = ParticleScene.Create(ps => { ps.PlayOnStart = false; ps.RateOverTime = 100; });
        var ps = t.System;
        t.Host.RunFrames(10);
        Assert.Equal(0, ps.ParticleCount);
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        ps.Play();
        t.Host.RunSeconds(0.5f);
        // The 7 emitted by hand are still there, and 100 a second for half a second adds 50, give
        // or take one.
        Assert.InRange(ps.ParticleCount, 7 + 49, 7 + 51);
    }

    /// <summary>
    /// Turns each particle into the bit patterns of its values, so that comparing is exact, with no
    /// tolerance. Red and alpha are folded into one number to keep the tuple short. Particles are
    /// read only as the sequence is walked, so callers take a list.
    /// </summary>
    private static IEnumerable<(int, int, int, int, int, int, int)> Bits(ParticleSystem ps)
    {
        for (var i = 0; i < ps.ParticleCount; i++)
        {
            var p = ps.GetParticle(i);
            yield return (B(p.Position.X), B(p.Position.Y), B(p.Position.Z), B(p.Size), B(p.Rotation), B(p.Color.R + 2 * p.Color.A), B(p.Lifetime));
        }
        static int B(float f) => BitConverter.SingleToInt32Bits(f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedOthers()
    {
        // Gives nearly every setting a range or a force, so that a random draw out of step would
        // show up in the compared values.
        static void Busy(ParticleSystem ps)
        {
            ps.Shape = EmitterShape.Sphere;
            ps.RateOverTime = 40;
            ps.Bursts = [new ParticleBurst(0.2f, 5, 15, 0, 0.3f)];
            ps.StartLifetime = new FloatRange(0.3f, 1.2f);
            ps.StartSpeed = new FloatRange(0.5f, 3f);
            ps.StartSize = new FloatRange(0.1f, 0.4f);
            ps.StartRotation = new FloatRange(0, 360);
            ps.AngularSpeed = new FloatRange(-90, 90);
            ps.StartColor = new ColorRange(Color.Red, Color.Blue.WithAlpha(0.2f));
            ps.GravityScale = 0.3f;
            ps.Wind = new Vector3(1, 0, 0);
            ps.Turbulence = 0.5f;
            ps.Drag = 0.4f;
        }
        using var a = ParticleScene.Create(Busy);
        using var b = ParticleScene.Create(Busy);
        // Differs from the other two in its seed alone.
        using var c = ParticleScene.Create(ps => { Busy(ps); ps.Seed = 8; });
        foreach (var t in new[] { a, b, c }) t.Host.RunSeconds(1.5f);
        // Without live particles the equality below would compare two empty lists and prove
        // nothing.
        Assert.True(a.System.ParticleCount > 20);
        Assert.Equal(Bits(a.System).ToList(), Bits(b.System).ToList());
        Assert.NotEqual(Bits(a.System).ToList(), Bits(c.System).ToList());
    }
}
