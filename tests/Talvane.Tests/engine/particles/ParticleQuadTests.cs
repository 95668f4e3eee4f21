/*
 * Checks the vertex data that BuildQuads writes into the system's Quads buffers: corner positions,
 * texture coordinates, colours, indices, drawing order and bounds, and that the work allocates
 * nothing once warm. Each test sets up an emitter, lets particles be born, calls BuildQuads with a
 * view and only then reads Quads, since the buffers hold the last build. The camera sits at z = 10
 * looking along -z, so a quad facing it lies in a plane of constant z.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Particles;

public class ParticleQuadTests
{
    /// <summary>
    /// Reads one corner from the flat array: 3 floats a corner, 12 a quad, so corner 2 of quad 1
    /// starts at 18. Corners run bottom left, bottom right, top right, top left.
    /// </summary>
    private static Vector3 Corner(ParticleQuads q, int quad, int corner)
    {
        var o = quad * 12 + corner * 3;
        return new Vector3(q.Positions[o], q.Positions[o + 1], q.Positions[o + 2]);
    }

    [Theory]
    // mode, velocity direction (x, y), speed, wind x, expected length along the motion
    [InlineData(ParticleRenderMode.Billboard, 1f, 0f, 10f, 0f, 0.2f)]
    [InlineData(ParticleRenderMode.Streak, 1f, 0f, 10f, 0f, 0.2f + 10f * 0.1f)]
    [InlineData(ParticleRenderMode.Streak, 0f, -1f, 4f, 0f, 0.2f + 4f * 0.1f)]
    [InlineData(ParticleRenderMode.Streak, 0f, -1f, 4f, 3f, 0.2f + 5f * 0.1f)] // rain in the wind slants with it
    [InlineData(ParticleRenderMode.Streak, 0f, 0f, 0f, 0f, 0.2f)] // at rest a streak is a square
    public void StreaksAreStretchedAlongTheirMotion(ParticleRenderMode mode, float dx, float dy, float speed, float windX, float length)
    {
        using var t = ParticleScene.Create(ps =>
        {
            ParticleScene.Straight(ps, speed);
            ps.StartSize = 0.2f;
            ps.RenderMode = mode;
            ps.StreakLength = 0.1f;
            ps.Wind = new Vector3(windX, 0, 0);
            ps.Bursts = [new ParticleBurst(0, 1)];
            // The zero direction is skipped because there is nothing to look at. Z serves as the
            // up hint since the directions lie in the xy plane and so are never parallel to it.
            if (dx != 0 || dy != 0) ps.Transform.LookAt(new Vector3(dx, dy, 0), Vector3.UnitZ);
        });
        t.Host.RunFrames(3);
        var ps = t.System;
        Assert.Equal(1, ps.BuildQuads(t.View));
        var q = ps.Quads;
        Vector3 bl = Corner(q, 0, 0), br = Corner(q, 0, 1), tr = Corner(q, 0, 2), tl = Corner(q, 0, 3);
        var up = tl - bl;
        Assert.Equal(length, up.Length(), 4);
        Assert.Equal(0.2f, (br - bl).Length(), 4);
        // Perpendicular sides here and equal opposite sides below together make the shape a true
        // rectangle, not a skewed one.
        Assert.Equal(0f, Vector3.Dot(up, br - bl), 4);
        Near(tr - br, up);
        // The quad faces the camera (+z here) with counter-clockwise corners.
        Assert.True(Vector3.Cross(br - bl, tl - bl).Z > 0);
        // Stretching follows velocity plus wind: falling at 4 in a wind of 3 gives a motion of 5,
        // and so a length of 0.2 + 5 * 0.1 = 0.7.
        var motion = new Vector3(dx, dy, 0) * speed + ps.Wind;
        // A billboard does not align with its motion, and a zero motion would normalize to NaN.
        if (mode == ParticleRenderMode.Streak && motion != Vector3.Zero)
        {
            Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(up), Vector3.Normalize(motion)), 4);
            // The streak trails behind the particle: its head is half a size ahead of it.
            var head = (tl + tr) / 2;
            Near(ps.GetParticle(0).Position + Vector3.Normalize(motion) * 0.1f, head);
        }
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ABillboardTurnsByItsRotationAndCarriesItsColourAndUv()
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.StartSpeed = 0;
            ps.StartSize = 2;
            ps.StartRotation = 90;
            ps.StartColor = new Color(1, 0.5f, 0, 0.25f);
            ps.Transform.Position = new Vector3(1, 1, 0);
            ps.Bursts = [new ParticleBurst(0, 1)];
        });
        t.Host.RunFrames(1);
        var ps = t.System;
        ps.BuildQuads(t.View);
        var q = ps.Quads;
        // Turned a quarter: the bottom-left corner is now at the bottom right.
        Near(new Vector3(2, 0, 0), Corner(q, 0, 0));
        Near(new Vector3(2, 2, 0), Corner(q, 0, 1));
        // V is 1 at the bottom corners and 0 at the top ones, so the image's first row lands at
        // the top. The coordinates stay with their corners when the quad turns.
        Assert.Equal(new float[] { 0, 1, 1, 1, 1, 0, 0, 0 }, q.TexCoords[..8]);
        // All four corners carry the same colour, rounded to bytes: 0.5 becomes 128 and 0.25
        // becomes 64.
        for (var v = 0; v < 4; v++) Assert.Equal(new byte[] { 255, 128, 0, 64 }, q.Colors[(v * 4)..(v * 4 + 4)]);
        // Two triangles a quad, with 4 added for the next one. Just one particle is alive, so the
        // index pattern reaches beyond the quads in use.
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, q.Indices[..12]);
    }

    [Theory]
    [InlineData(ParticleBlend.Alpha, true)]
    [InlineData(ParticleBlend.Additive, false)]
    public void AlphaParticlesAreBuiltFarToNear(ParticleBlend blend, bool sorted)
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.Shape = EmitterShape.Box;
            // Deep enough that some are behind the camera at z = 10, and some share a depth.
            ps.ShapeSize = new Vector3(4, 4, 30);
            ps.StartSpeed = 0;
            ps.Blend = blend;
            ps.Bursts = [new ParticleBurst(0, 195)];
        });
        t.Host.RunFrames(1);
        var ps = t.System;
        // Changing the shape affects later births only: the 195 keep their scattered depths, and
        // the next five share one.
        ps.Shape = EmitterShape.Point;
        ps.Emit(5); // at the object: equal depths
        Assert.Equal(200, ps.ParticleCount);
        ps.BuildQuads(t.View);
        var depths = Enumerable.Range(0, 200).Select(i => 10 - Corner(ps.Quads, i, 0).Z).ToList();
        // Particles behind the camera still get quads, with a negative depth that has to sort
        // last.
        Assert.Contains(depths, d => d < 0);
        // Equal depths count as ordered, in whichever order they come.
        var inOrder = depths.Zip(depths.Skip(1)).All(d => d.First >= d.Second);
        Assert.Equal(sorted, inOrder);
    }

    [Fact]
    public void BoundsHoldEveryQuad()
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.Shape = EmitterShape.Sphere;
            ps.ShapeRadius = 2;
            ps.StartSize = new FloatRange(0.1f, 0.6f);
            ps.SizeOverLife = [new SizeKey(0, 1), new SizeKey(1, 2)];
            ps.StartLifetime = 1;
            ps.RenderMode = ParticleRenderMode.Streak;
            ps.StartSpeed = 3;
            ps.Space = SimulationSpace.Local;
            ps.Transform.Position = new Vector3(3, 0, 0);
            ps.Transform.RotateWorld(Vector3.UnitZ, 30);
            ps.RateOverTime = 200;
        });
        // Shorter than the lifetime of 1, so nothing has died and about 140 particles are alive,
        // some grown well past their start size.
        t.Host.RunSeconds(0.7f);
        var ps = t.System;
        var n = ps.BuildQuads(t.View);
        Assert.True(n > 100);
        for (var v = 0; v < n * 4; v++)
        {
            var p = new Vector3(ps.Quads.Positions[v * 3], ps.Quads.Positions[v * 3 + 1], ps.Quads.Positions[v * 3 + 2]);
            // Clamp returns the point unchanged only if it is inside the box. There is no
            // tolerance, so the bounds must cover size growth, streak length and the turned object
            // exactly.
            Assert.True(p == Vector3.Clamp(p, ps.BoundsMin, ps.BoundsMax), $"{p} outside {ps.BoundsMin}..{ps.BoundsMax}");
        }
        ps.Clear();
        Assert.Equal(0, ps.BuildQuads(t.View));
    }

    [Fact]
    public void SteppingAndBuildingAllocateNothingOnceWarm()
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.MaxParticles = 2000;
            ps.RateOverTime = 1500;
            ps.Bursts = [new ParticleBurst(0.1f, 50, 80, 0, 0.2f)];
            ps.StartLifetime = new FloatRange(0.5f, 1.5f);
            ps.Shape = EmitterShape.Cone;
            ps.Turbulence = 0.3f;
            ps.GravityScale = 0.5f;
            ps.Drag = 0.2f;
            ps.SizeOverLife = [new SizeKey(0, 0.5f), new SizeKey(1, 2)];
            ps.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(1, Color.Clear)];
            ps.Space = SimulationSpace.Local;
            ps.Duration = 0.5f;
        });
        var ps = t.System;
        // Taken once up front, which keeps the scene lookups behind t.System and t.View out of the
        // measured loop.
        var view = t.View;
        ps.Play();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // Alternating the mode warms and measures both ways of building quads.
                ps.RenderMode = i % 2 == 0 ? ParticleRenderMode.Streak : ParticleRenderMode.Billboard;
                ps.Simulate(1f / 60f);
                ps.BuildQuads(view);
            }
        }
        // 120 frames are two seconds, longer than the longest lifetime of 1.5, so births and
        // deaths have levelled out before measuring starts.
        Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a hollow pass: an emitter that had stopped or emptied would allocate
        // nothing either.
        Assert.True(ps.ParticleCount > 1000);
    }
}
