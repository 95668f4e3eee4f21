/*
 * Checks where each emitter shape places its particles and which way it sends them, then how
 * textures load and what the soft dot looks like. The solid shapes go through Burst, which gives
 * 300 particles almost at their birth places, and Born, which copies them into a list for
 * checking. The screen edge tests set up their own scenes, because they need the camera or its
 * absence. Random placement is tested by ranges, with small margins for rounding and the first
 * step.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Particles;

public class ParticleShapeTests
{
    private static List<Particle> Born(ParticleSystem ps) => Enumerable.Range(0, ps.ParticleCount).Select(ps.GetParticle).ToList();

    /// <summary>
    /// Births 300 particles in one very short frame: at speed 1 they travel 0.0001 m, well inside
    /// the margins used on the results. The shape callback runs last and can override the settings
    /// before it. The caller owns the returned scene and must dispose it.
    /// </summary>
    private static ParticleScene Burst(Action<ParticleSystem> shape)
    {
        var t = ParticleScene.Create(ps =>
        {
            ps.Bursts = [new ParticleBurst(0, 300)];
            ps.MaxParticles = 300;
            ps.StartSpeed = 1;
            ps.Transform.Position = new Vector3(1, 2, 3);
            shape(ps);
        }, 1e-4f);
        t.Host.RunFrames(1);
        // The burst fills the system exactly to its maximum, so a missing particle shows up here
        // and not as a weaker check later.
        Assert.Equal(300, t.System.ParticleCount);
        return t;
    }

    [Fact]
    public void SolidShapesPlaceAndAimParticlesAsTheySay()
    {
        // Must match the position that Burst gives the object.
        var origin = new Vector3(1, 2, 3);
        using (var t = Burst(ps => ps.Shape = EmitterShape.Point))
        {
            var all = Born(t.System);
            Assert.All(all, p => Assert.True(Vector3.Distance(origin, p.Position) < 1e-3f));
            // Every way: the mean direction of many is near zero.
            var mean = all.Aggregate(Vector3.Zero, (s, p) => s + p.Velocity) / all.Count;
            // The mean of 300 random unit vectors is typically about 1/sqrt(300) = 0.06 long, so
            // 0.15 leaves room for chance yet catches a lopsided spread.
            Assert.True(mean.Length() < 0.15f, $"{mean} of {all.Count}");
        }
        using (var t = Burst(ps => { ps.Shape = EmitterShape.Sphere; ps.ShapeRadius = 0.5f; }))
            Assert.All(Born(t.System), p =>
            {
                var r = p.Position - origin;
                Assert.InRange(r.Length(), 0f, 0.501f);
                Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.Normalize(r)) > 0.999f, $"outwards {p.Velocity} {r}");
            });
        using (var t = Burst(ps => { ps.Shape = EmitterShape.Box; ps.ShapeSize = new Vector3(2, 0.5f, 1); ps.Transform.RotateWorld(Vector3.UnitY, 90); }))
            Assert.All(Born(t.System), p =>
            {
                // Turned a quarter about y: the box's x runs along world z.
                var r = p.Position - origin;
                // The limits are half of each side: 2 gives 1 along world z, 0.5 gives 0.25 in
                // height, and 1 gives 0.5 along world x.
                Assert.InRange(MathF.Abs(r.Z), 0f, 1.001f);
                Assert.InRange(MathF.Abs(r.Y), 0f, 0.251f);
                Assert.InRange(MathF.Abs(r.X), 0f, 0.501f);
                // A box sends everything along the object's forward axis, which the quarter turn
                // moved from -z to -x.
                Assert.True(Vector3.Distance(-Vector3.UnitX, p.Velocity) < 1e-3f);
            });
        using (var t = Burst(ps => { ps.Shape = EmitterShape.Cone; ps.ConeAngle = 20; ps.ShapeRadius = 0.1f; }))
        {
            var all = Born(t.System);
            // Velocities have unit length and the cone's axis is -z, so -Z is the cosine of the
            // angle to the axis. The clamp keeps a value just over 1 from turning Acos into NaN.
            var angles = all.Select(p => MathF.Acos(Math.Clamp(-p.Velocity.Z, -1, 1)) * 180 / MathF.PI).ToList();
            // The lower limit shows that the cone is filled nearly to its 20 degree edge and is
            // not just a narrow beam.
            Assert.InRange(angles.Max(), 15f, 20.01f);
            Assert.All(all, p => Assert.InRange(new Vector2(p.Position.X - 1, p.Position.Y - 2).Length(), 0f, 0.101f));
        }
    }

    [Theory]
    [InlineData(ScreenEdge.Top, "level")]
    [InlineData(ScreenEdge.Bottom, "level")]
    [InlineData(ScreenEdge.Left, "level")]
    [InlineData(ScreenEdge.Right, "level")]
    [InlineData(ScreenEdge.Top, "tilted")]
    [InlineData(ScreenEdge.Right, "orthographic")]
    public void TheScreenEdgeBandLiesJustOutsideTheViewAndPointsIn(ScreenEdge edge, string view)
    {
        using var t = ParticleScene.Create(_ => { });
        var cam = t.Camera;
        if (view == "tilted") cam.Transform.RotateWorld(Vector3.UnitX, -30);
        if (view == "orthographic") { cam.Orthographic = true; cam.OrthographicSize = 3; }
        var ps = t.System;
        ps.Shape = EmitterShape.ScreenEdge;
        ps.EdgeCamera = cam;
        ps.Edge = edge;
        ps.EdgeDepth = new FloatRange(4, 8);
        ps.EdgeBand = 0.2f;
        ps.StartSpeed = 1;
        ps.MaxParticles = 400;
        // Emit places the particles at once and no frame is run, so the positions and velocities
        // read below are those of birth.
        ps.Emit(400);
        var (w, h) = (cam.PixelWidth, cam.PixelHeight);
        var inwards = edge switch
        {
            ScreenEdge.Top => -cam.Transform.Up,
            ScreenEdge.Bottom => cam.Transform.Up,
            ScreenEdge.Left => cam.Transform.Right,
            _ => -cam.Transform.Right,
        };
        foreach (var p in Born(ps))
        {
            var s = cam.WorldToScreenPoint(p.Position);
            // Maps pixels to -1..1 across the view: 0 gives -1, the full width gives 1, and y
            // grows upwards.
            var (nx, ny) = (s.X / w * 2 - 1, s.Y / h * 2 - 1);
            Assert.InRange(s.Z, 3.999f, 8.001f);
            // Swaps the axes so that one pair of checks serves all four edges: across is measured
            // towards the edge, along runs beside it.
            var (across, along) = edge is ScreenEdge.Top or ScreenEdge.Bottom ? (MathF.Abs(ny), nx) : (MathF.Abs(nx), ny);
            // The view ends at 1 and the band of 0.2 follows, so particles start out of sight.
            // Along the edge the band also reaches 0.2 past both corners.
            Assert.InRange(across, 0.999f, 1.201f);
            Assert.InRange(along, -1.201f, 1.201f);
            // Across has lost its sign, so this is what tells an edge from the opposite one.
            Assert.True(edge switch { ScreenEdge.Top => ny > 0, ScreenEdge.Bottom => ny < 0, ScreenEdge.Left => nx < 0, _ => nx > 0 });
            Assert.True(Vector3.Distance(inwards, p.Velocity) < 1e-4f);
        }
    }

    [Fact]
    public void AScreenEdgeWithoutACameraStartsAtTheObjectAndSaysSoOnce()
    {
        using var t = ParticleScene.Create(ps => { ps.Shape = EmitterShape.ScreenEdge; ps.RateOverTime = 60; ps.Transform.Position = new Vector3(0, 4, 0); });
        // About 20 particles are born over these frames, yet the log may hold just one line about
        // the camera.
        t.Host.RunFrames(20);
        Assert.All(Born(t.System), p => Assert.Equal(new Vector3(0, 4, 0), p.Position));
        Assert.Single(t.Host.Log.Recent, l => l.Contains("no camera"));
    }

    [Fact]
    public void ATextureComesFromTheResourcesAndAMissingOneLeavesTheSoftDot()
    {
        var dir = Directory.CreateTempSubdirectory("particles").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Particles"));
            ImageEncoder.WritePng(SoftDot.Create(16), Path.Combine(dir, "Particles", "Smoke.png"));
            // The path has no file extension. Being declared inside the try, the scene is disposed
            // before the finally block deletes the folder it reads from.
            using var t = ParticleScene.Create(ps => ps.TexturePath = "Particles/Smoke", resources: dir);
            var ps = t.System;
            Assert.Equal(16, ps.Texture?.Width);
            // Setting the path again on a live system must replace the texture already loaded: the
            // old one may not linger when the new one is missing.
            ps.TexturePath = "Particles/Nothing";
            Assert.Null(ps.Texture);
            Assert.Contains(t.Host.Log.Recent, l => l.Contains("Particles/Nothing") && l.Contains("soft dots"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheSoftDotIsOpaqueInTheMiddleAndClearAtTheRim()
    {
        var img = SoftDot.Create(32);
        Assert.True(img.GetPixel(16, 16).A > 0.95f);
        Assert.Equal(0f, img.GetPixel(0, 0).A);
        // Compared to one decimal, so a faint alpha of up to about 0.05 at the middle of a side
        // still passes, while the corner must be exactly 0.
        Assert.Equal(0f, img.GetPixel(0, 16).A, 1);
        // Halfway from rim to middle the alpha lies in between, which rules out a hard-edged disc.
        Assert.True(img.GetPixel(8, 16).A is > 0.2f and < 0.8f);
        Assert.Equal(img.GetPixel(8, 16), img.GetPixel(16, 8));
    }
}
