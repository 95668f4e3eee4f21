/*
 * Checks how particles move, and how their size and colour change with age, by stepping a small
 * scene frame by frame and comparing the result with values worked out in the test. Each test
 * passes a callback to ParticleScene.Create that sets up the emitter before the first frame, runs
 * the host for a known number of frames, then reads particles back through GetParticle. Where the
 * arithmetic depends on the step, the frame time is passed in, so the frame count fixes the
 * simulated time exactly.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Particles;

public class ParticleMotionTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(90f, 0.5f, 2f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 3f, 0f)]
    [InlineData(0f, -0.2f, 1f, 0f, 0.8f)] // smoke: rises, slows down
    public void GravityWindAndDragMoveParticlesStepByStep(float yaw, float gravityScale, float windX, float windZ, float drag)
    {
        const float dt = 1f / 60f, speed = 2f;
        var wind = new Vector3(windX, 0, windZ);
        using var t = ParticleScene.Create(ps =>
        {
            ParticleScene.Straight(ps, speed);
            ps.Bursts = [new ParticleBurst(0, 1)];
            ps.GravityScale = gravityScale;
            ps.Wind = wind;
            ps.Drag = drag;
            ps.Transform.Position = new Vector3(1, 2, 3);
            ps.Transform.RotateWorld(Vector3.UnitY, yaw);
        }, dt);
        var forward = t.System.Transform.Forward;
        t.Host.RunFrames(45);
        // Repeats the engine's integration by hand, so the test pins the scheme and not just the
        // rough path: a closed formula for 0.75 s of flight would differ by more than the
        // tolerance once gravity or drag acts.
        var g = ParticleSystem.EarthGravity * gravityScale;
        Vector3 v = forward * speed, p = new(1, 2, 3);
        // The burst at time 0 is born in the first frame and already moves a full step in it,
        // hence 45 steps for 45 frames.
        for (var i = 0; i < 45; i++)
        {
            // Gravity goes in first, then drag divides the sum. With drag 0.8 the divisor is 1 +
            // 0.8/60 = 1.0133, so a speed of 2 becomes 1.974 after one step. Dividing cannot flip
            // the direction, however large the drag.
            v = (v + g * dt) / (1 + drag * dt);
            // Wind shifts the position only and is not part of the velocity that GetParticle
            // reports.
            p += (v + wind) * dt;
        }
        var got = t.System.GetParticle(0);
        Near(p, got.Position);
        Near(v, got.Velocity);
    }

    [Fact]
    public void TurbulenceStirsParticlesAroundTheWind()
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.StartSpeed = 0;
            ps.Bursts = [new ParticleBurst(0, 200)];
            ps.Wind = new Vector3(1, 0, 0);
            ps.Turbulence = 0.5f;
            ps.TurbulenceFrequency = 2f;
        });
        t.Host.RunSeconds(1f);
        var ps = t.System;
        var mean = Vector3.Zero;
        var spread = 0f;
        for (var i = 0; i < ps.ParticleCount; i++) mean += ps.GetParticle(i).Position / ps.ParticleCount;
        for (var i = 0; i < ps.ParticleCount; i++) spread = MathF.Max(spread, Vector3.Distance(mean, ps.GetParticle(i).Position));
        // Starting at rest in a wind of 1 m/s, the cloud's centre must be about 1 m downwind after
        // one second; turbulence may only scatter it.
        Near(new Vector3(1, 0, 0), mean, 0.1f);
        // The lower bound shows that turbulence acted at all; the upper one is strength 0.5 times
        // one second, plus rounding.
        Assert.InRange(spread, 0.05f, 0.5f * 1f + 1e-3f);
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void LocalParticlesMoveWithTheObjectAndWorldOnesStay(SimulationSpace space)
    {
        using var t = ParticleScene.Create(ps =>
        {
            ParticleScene.Straight(ps, 1);
            ps.Space = space;
            ps.Bursts = [new ParticleBurst(0, 1)];
        }, 0.1f);
        var ps = t.System;
        t.Host.RunFrames(2);
        var before = ps.GetParticle(0).Position;
        Near(new Vector3(0, 0, -0.2f), before);
        ps.Transform.Position = new Vector3(5, 0, 0);
        ps.Transform.RotateWorld(Vector3.UnitY, 90); // forward is now -x
        t.Host.RunFrames(1);
        var after = ps.GetParticle(0);
        if (space == SimulationSpace.World)
        {
            // Two steps of 0.1 plus one more along the old forward: turning the object leaves a
            // world particle alone.
            Near(new Vector3(0, 0, -0.3f), after.Position);
            Near(new Vector3(0, 0, -1), after.Velocity);
        }
        else
        {
            // The whole path of 0.3 is carried over to the new place and heading, and the velocity
            // is reported in world terms too.
            Near(new Vector3(5 - 0.3f, 0, 0), after.Position);
            Near(new Vector3(-1, 0, 0), after.Velocity);
        }
    }

    [Fact]
    public void LocalParticlesFallAsFarAsWorldOnesUnderATurnedAndScaledObject()
    {
        ParticleScene Make(SimulationSpace space) => ParticleScene.Create(ps =>
        {
            ParticleScene.Straight(ps, 0);
            ps.Space = space;
            ps.GravityScale = 1;
            ps.Wind = new Vector3(0.5f, 0, 0);
            ps.Bursts = [new ParticleBurst(0, 1)];
            // The uneven scale and the tilt would bend or stretch the fall if gravity and wind
            // were applied in local space without being converted first.
            ps.Transform.LocalScale = new Vector3(2, 3, 2);
            ps.Transform.RotateWorld(Vector3.UnitX, 40);
        });
        using var world = Make(SimulationSpace.World);
        using var local = Make(SimulationSpace.Local);
        world.Host.RunFrames(30);
        local.Host.RunFrames(30);
        Near(world.System.GetParticle(0).Position, local.System.GetParticle(0).Position);
    }

    [Fact]
    public void AMovingEmitterSpreadsAFramesBirthsAlongItsWay()
    {
        using var t = ParticleScene.Create(ps => { ps.StartSpeed = 0; ps.RateOverTime = 600; }, 0.1f);
        var ps = t.System;
        // This frame runs with the emitter at the origin, where the next frame's path starts.
        // Clearing drops its births, so only those of the moving frame are counted.
        t.Host.RunFrames(1);
        ps.Clear();
        ps.Transform.Position = new Vector3(6, 0, 0);
        t.Host.RunFrames(1);
        var xs = Enumerable.Range(0, ps.ParticleCount).Select(i => ps.GetParticle(i).Position.X).Order().ToList();
        // 600 a second over 0.1 s is 60 births, give or take one for rounding. Over 6 m they lie
        // about 0.1 m apart, so the middle one is near x = 3.
        Assert.InRange(xs.Count, 59, 61);
        Assert.InRange(xs[0], 0f, 0.2f);
        Assert.Equal(6f, xs[^1], 3);
        Assert.InRange(xs[xs.Count / 2], 2.7f, 3.3f);
    }

    [Theory]
    [InlineData(0.25f, 4f, 1f, 1f, 0.75f)]
    [InlineData(0.5f, 6f, 1f, 1f, 0.5f)]
    [InlineData(0.75f, 3f, 1f, 0.5f, 0.25f)]
    public void ColourAndSizeFollowTheirKeysOverLife(float age, float size, float r, float g, float a)
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.StartSpeed = 0;
            ps.StartLifetime = 1;
            ps.StartSize = 2;
            ps.Bursts = [new ParticleBurst(0, 1)];
            ps.SizeOverLife = [new SizeKey(0.5f, 3), new SizeKey(0, 1), new SizeKey(1, 0)]; // out of order on purpose
            ps.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(1, new Color(1, 0, 0, 0)), new ColorKey(0.5f, Color.White.WithAlpha(0.5f))];
        }, 0.25f);
        // With a lifetime of 1, age equals the share of life. At 0.75 the size factor is halfway
        // from 3 to 0, so 1.5 times the start size 2 gives 3.
        t.Host.RunFrames((int)(age / 0.25f));
        var p = t.System.GetParticle(0);
        Assert.Equal(age, p.Age, 5);
        Assert.Equal(size, p.Size, 4);
        Assert.Equal(new Color(r, g, g, a), p.Color);
    }
}
