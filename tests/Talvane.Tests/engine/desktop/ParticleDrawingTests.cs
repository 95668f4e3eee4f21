/*
 * Draws particle systems through the real renderer and compares single pixels with colours worked
 * out by hand. Each test builds a scene with Stage, runs a few frames inside display.Run, and
 * returns the image with its camera. Pixel then projects a world position through that camera to
 * find where to look. Particles stay where they were emitted when their speed is zero, so moving
 * the emitter between emissions places several of them. The tests share one display host, so a
 * changed time scale has to be put back.
 */
using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class ParticleDrawingTests
{
    private readonly DisplayFixture display;

    public ParticleDrawingTests(DisplayFixture display) => this.display = display;

    /// <summary>A camera at z = 10 looking along -z over a plain background, and a system that emits only when told.</summary>
    private static void Stage(Scene s, Color background, Action<ParticleSystem> setup)
    {
        var cam = s.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, 10);
        cam.BackgroundColor = background;
        var ps = s.CreateObject("Particles").AddComponent<ParticleSystem>();
        // A fixed seed, no steady emission, no speed and a lifetime far beyond the few frames run
        // make the result repeatable. The setup action comes last, so a test can override any of
        // these values.
        ps.Seed = 3;
        ps.RateOverTime = 0;
        ps.StartSpeed = 0;
        ps.StartLifetime = 100;
        ps.StartSize = 3;
        setup(ps);
    }

    private static Color Pixel(Image image, Camera cam, Vector3 world)
    {
        // Screen points count y from the bottom while image rows count from the top, hence the
        // flip: in a 180-pixel-high image, screen y 0 becomes row 179. The point has to lie in
        // view, or GetPixel is asked for a pixel outside the image.
        var s = cam.WorldToScreenPoint(world);
        return image.GetPixel((int)s.X, image.Height - 1 - (int)s.Y);
    }

    /// <summary>
    /// Alpha mixes by the particle's alpha: blue at 0.5 over 0.3 grey gives 0.15 in red and green,
    /// and 0.5 + 0.15 = 0.65 in blue. Additive adds the colour times alpha: red 0.3 at 0.5 over 0.3
    /// gives 0.45.
    /// </summary>
    [Theory]
    // blend, particle colour, expected in the middle of the particle over a mid-grey background
    [InlineData(ParticleBlend.Alpha, 1f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(ParticleBlend.Alpha, 0f, 0f, 1f, 0.5f, 0.15f, 0.15f, 0.65f)]
    [InlineData(ParticleBlend.Additive, 0.3f, 0.3f, 0.3f, 1f, 0.6f, 0.6f, 0.6f)]
    [InlineData(ParticleBlend.Additive, 0.3f, 0f, 0f, 0.5f, 0.45f, 0.3f, 0.3f)]
    public void ASystemIsSeenWhereItIsBlendedAsItSays(ParticleBlend blend, float r, float g, float b, float a, float er, float eg, float eb)
    {
        var grey = new Color(0.3f, 0.3f, 0.3f);
        var (image, cam) = display.Run(host =>
        {
            var scene = DisplayFixture.Load(host, $"particles-{blend}-{r}{g}{b}{a}", s => Stage(s, grey, ps =>
            {
                ps.Blend = blend;
                ps.StartColor = new Color(r, g, b, a);
                ps.Transform.Position = new Vector3(-2, 1, 0);
                ps.Bursts = [new ParticleBurst(0, 1)];
            }));
            // The burst at time 0 has to fire in this frame, before the emitter is moved away.
            host.RunFrames(1);
            // The object leaves the view behind the camera; its particle stays, and is not culled with it.
            scene.Find("Particles")!.Transform.Position = new Vector3(0, 0, 50);
            host.RunFrames(1);
            return (host.Render.ReadPixels(), scene.Find("Camera")!.GetComponent<Camera>()!);
        });
        AssertNear(new Color(er, eg, eb), Pixel(image, cam, new Vector3(-2, 1, 0)), where: "the particle's middle");
        AssertNear(grey, Pixel(image, cam, new Vector3(2, 1, 0)), where: "the other side");
        // The soft dot fades out towards its rim.
        var rim = Pixel(image, cam, new Vector3(-2 + 1.35f, 1, 0));
        // The rim point is 1.35 out of a radius of 1.5. Red and blue are enough for the
        // comparison, because each row of the data changes at least one of them in the middle.
        Assert.True(MathF.Abs(rim.R - grey.R) + MathF.Abs(rim.B - grey.B) < MathF.Abs(er - grey.R) + MathF.Abs(eb - grey.B), $"rim {rim}");
    }

    [Fact]
    public void ParticlesAreHiddenBehindSolidsButDoNotHideEachOther()
    {
        var (image, cam) = display.Run(host =>
        {
            var scene = DisplayFixture.Load(host, "particles-depth", s =>
            {
                Stage(s, Color.Black, ps =>
                {
                    ps.Blend = ParticleBlend.Additive;
                    ps.StartColor = new Color(0.25f, 0.25f, 0.25f);
                    // No bursts, so the only particles are those from the Emit calls below.
                    ps.Bursts = [];
                });
                var wall = s.CreateObject("Wall").AddComponent<MeshRenderer>();
                wall.Mesh = Primitives.Quad(2, 2);
                // Unlit, so the wall shows exactly the green that is compared later.
                wall.Material = new Material(Color.Green) { Lit = false };
                wall.Transform.Position = new Vector3(2, 0, 2);
            });
            var ps = scene.Find("Particles")!.GetComponent<ParticleSystem>()!;
            // Nearer first: without depth writes the farther one still adds its light.
            ps.Transform.Position = new Vector3(-2, 0, 1);
            ps.Emit(1);
            ps.Transform.Position = new Vector3(-2, 0, 0);
            ps.Emit(1);
            // One behind the wall.
            ps.Transform.Position = new Vector3(2, 0, 0);
            ps.Emit(1);
            host.RunFrames(2);
            return (host.Render.ReadPixels(), scene.Find("Camera")!.GetComponent<Camera>()!);
        });
        // Two lots of 0.25 over black make 0.5; had the nearer particle written depth, only 0.25
        // would be left.
        AssertNear(new Color(0.5f, 0.5f, 0.5f), Pixel(image, cam, new Vector3(-2, 0, 0)), where: "two particles in line");
        // The particle is 3 wide and reaches behind this point of the wall, so without the depth
        // test its light would be added to the green.
        AssertNear(Color.Green, Pixel(image, cam, new Vector3(2, 0, 2)), where: "a particle behind the wall");
    }

    [Fact]
    public void ATexturedStreakIsDrawnAlongItsMotion()
    {
        var (image, cam) = display.Run(host =>
        {
            var scene = DisplayFixture.Load(host, "particles-streak", s => Stage(s, Color.Black, ps =>
            {
                // Plain white without a soft edge, so a pixel is either inside the streak or
                // black.
                ps.Texture = new Texture(WhiteSquare(), "white");
                ps.Blend = ParticleBlend.Additive;
                ps.RenderMode = ParticleRenderMode.Streak;
                ps.StreakLength = 1;
                ps.StartSize = 0.5f;
                // A cone with no angle and no radius sends the particle straight along the
                // emitter's forward axis, which LookAt turns to +x.
                ps.Shape = EmitterShape.Cone;
                ps.ConeAngle = 0;
                ps.ShapeRadius = 0;
                ps.StartSpeed = 4;
                ps.Transform.LookAt(Vector3.UnitX, Vector3.UnitZ);
                ps.Bursts = [new ParticleBurst(0, 1)];
            }));
            host.RunFrames(1);
            // The second frame is drawn with time stopped, so the streak has to come from the
            // particle's velocity and not from how far it moved in that frame.
            host.Time.TimeScale = 0; // holds it where it is, still moving
            host.RunFrames(1);
            // Put back for the tests that use this host next.
            host.Time.TimeScale = 1;
            return (host.Render.ReadPixels(), scene.Find("Camera")!.GetComponent<Camera>()!);
        });
        // Over the last second of its motion behind it, along x; not above or below.
        var head = 4f / 60f;
        foreach (var x in new[] { head, head - 1.5f, head - 3.5f })
            AssertNear(Color.White, Pixel(image, cam, new Vector3(x, 0, 0)), where: $"x {x}");
        AssertNear(Color.Black, Pixel(image, cam, new Vector3(head - 2, 0.6f, 0)), where: "above");
        AssertNear(Color.Black, Pixel(image, cam, new Vector3(head + 0.6f, 0, 0)), where: "ahead");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASmallTexturedParticleIsDrawnUprightAsPointOrQuad(bool points)
    {
        var (image, cam, built) = display.Run(host =>
        {
            var scene = DisplayFixture.Load(host, $"particles-small-{points}", s => Stage(s, Color.Black, ps =>
            {
                ps.Texture = new Texture(RedOverGreen(), "red over green");
                ps.StartSize = 1.6f; // about 25 pixels at 10 m in a 180-pixel-high view
                ps.DrawAsPoints = points;
                ps.Transform.Position = new Vector3(-1, 0.5f, 0);
                ps.Bursts = [new ParticleBurst(0, 1)];
            }));
            host.RunFrames(2);
            var ps = scene.Find("Particles")!.GetComponent<ParticleSystem>()!;
            // The number of points built tells which way the particle was drawn, as both ways
            // should give the same picture.
            return (host.Render.ReadPixels(), scene.Find("Camera")!.GetComponent<Camera>()!, ps.Points.Count);
        });
        Assert.Equal(points ? 1 : 0, built);
        // The particle spans y -0.3 to 1.3 and x -1.8 to -0.2. The first two samples fall 0.4
        // above and below its centre, the last two 0.2 and 0.3 outside its edges.
        AssertNear(Color.Red, Pixel(image, cam, new Vector3(-1, 0.9f, 0)), where: "upper half");
        AssertNear(Color.Green, Pixel(image, cam, new Vector3(-1, 0.1f, 0)), where: "lower half");
        AssertNear(Color.Black, Pixel(image, cam, new Vector3(-1, 1.5f, 0)), where: "above it");
        AssertNear(Color.Black, Pixel(image, cam, new Vector3(0.1f, 0.5f, 0)), where: "beside it");
    }

    [Fact]
    public void ASoftDotLooksTheSameAsAPointAndAsAQuad()
    {
        var (image, cam, built) = display.Run(host =>
        {
            var scene = DisplayFixture.Load(host, "particles-dot-both", s =>
            {
                Stage(s, Color.Black, ps =>
                {
                    ps.StartSize = 1.8f;
                    ps.DrawAsPoints = false;
                    ps.Transform.Position = new Vector3(-2, 0, 0);
                    ps.Bursts = [new ParticleBurst(0, 1)];
                });
                var other = s.CreateObject("Points").AddComponent<ParticleSystem>();
                // Stage also makes a camera, so the second system repeats its values by hand.
                // DrawAsPoints is left at its default, and the count of 1 asserted below proves
                // that this one is drawn as a point.
                other.Seed = 3; other.RateOverTime = 0; other.StartSpeed = 0; other.StartLifetime = 100; other.StartSize = 1.8f;
                other.Transform.Position = new Vector3(2, 0, 0);
                other.Bursts = [new ParticleBurst(0, 1)];
            });
            host.RunFrames(2);
            var points = scene.Find("Points")!.GetComponent<ParticleSystem>()!;
            return (host.Render.ReadPixels(), scene.Find("Camera")!.GetComponent<Camera>()!, points.Points.Count);
        });
        Assert.Equal(1, built);
        // From the middle out to the rim, the falloff is the same.
        foreach (var d in new[] { 0f, 0.3f, 0.55f, 0.75f })
        {
            var quad = Pixel(image, cam, new Vector3(-2 + d, 0, 0));
            AssertNear(quad, Pixel(image, cam, new Vector3(2 + d, 0, 0)), where: $"{d} m out");
            // Two blank spots would match as well, so the middle must also be bright.
            if (d == 0) Assert.True(quad.R > 0.9f, $"middle {quad}");
        }
    }

    [Fact]
    public void AnAdditiveSystemDrawsItsWideParticlesAsQuadsBesideItsPoints()
    {
        var (image, cam, built, wide) = display.Run(host =>
        {
            var scene = DisplayFixture.Load(host, "particles-mixed", s => Stage(s, Color.Black, ps =>
            {
                ps.Blend = ParticleBlend.Additive;
                ps.StartColor = new Color(0.5f, 0.5f, 0.5f);
                ps.Bursts = [];
            }));
            var ps = scene.Find("Particles")!.GetComponent<ParticleSystem>()!;
            // The size is taken when a particle is emitted, so one system can hold a narrow and a
            // wide one. At roughly 15.6 pixels a unit, 1.2 is about 19 pixels.
            ps.StartSize = 1.2f;
            ps.Transform.Position = new Vector3(-2, 0, 0);
            ps.Emit(1);
            ps.StartSize = 4f; // about 60 pixels: too wide for a point
            ps.Transform.Position = new Vector3(2, 0, 0);
            ps.Emit(1);
            host.RunFrames(2);
            return (host.Render.ReadPixels(), scene.Find("Camera")!.GetComponent<Camera>()!, ps.Points.Count, ps.WideCount);
        });
        Assert.Equal((1, 1), (built, wide));
        AssertNear(new Color(0.5f, 0.5f, 0.5f), Pixel(image, cam, new Vector3(-2, 0, 0)), where: "the point");
        AssertNear(new Color(0.5f, 0.5f, 0.5f), Pixel(image, cam, new Vector3(2, 0, 0)), where: "the quad");
        // The wide particle has a radius of 2 and just touches x = 0, where its falloff has
        // reached black.
        AssertNear(Color.Black, Pixel(image, cam, new Vector3(0, 0, 0)), where: "between");
    }

    private static Image RedOverGreen()
    {
        // Row 0 is the top of the image, so red must appear uppermost when the particle is
        // upright.
        var img = new Image(4, 4, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                img.SetPixel(x, y, y < 2 ? Color.Red : Color.Green);
        return img;
    }

    private static Image WhiteSquare()
    {
        var img = new Image(4, 4, 4);
        img.Fill(Color.White);
        return img;
    }
}
