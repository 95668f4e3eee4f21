using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Particles;

public class ParticlePointTests
{
    // 100 pixels a metre wide a metre away; the camera is at z = 10.
    private const float PixelsPerUnit = 100f;

    public enum Case { Plain, Streak, TexturedAndTurned, TexturedUpright, SoftDotTurned, TooWide, TooWideAdditive, TooWideUnsorted, PointsOff }

    [Theory]
    // case, points built of one small and one wide (-1: the system needs quads), left for quads
    [InlineData(Case.Plain, 2, 0)]
    [InlineData(Case.Streak, -1, 0)]
    [InlineData(Case.TexturedAndTurned, -1, 0)]
    [InlineData(Case.TexturedUpright, 2, 0)]
    [InlineData(Case.SoftDotTurned, 2, 0)] // a round dot looks the same turned
    [InlineData(Case.TooWide, -1, 0)] // sorted: all or none
    [InlineData(Case.TooWideAdditive, 1, 1)]
    [InlineData(Case.TooWideUnsorted, 1, 1)]
    [InlineData(Case.PointsOff, -1, 0)]
    public void OnlySmallBillboardsWhoseTurnDoesNotShowAreDrawnAsPoints(Case c, int expected, int wide)
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.StartSpeed = 0;
            ps.StartSize = 1f; // 10 pixels at 10 m
            if (c == Case.TooWideAdditive) ps.Blend = ParticleBlend.Additive;
            if (c == Case.TooWideUnsorted) ps.SortByDistance = false;
            if (c == Case.Streak) ps.RenderMode = ParticleRenderMode.Streak;
            if (c is Case.TexturedAndTurned or Case.TexturedUpright) ps.Texture = new Texture(new Image(2, 2, 4), "tex");
            if (c is Case.TexturedAndTurned or Case.SoftDotTurned) ps.AngularSpeed = 30;
            if (c == Case.PointsOff) ps.DrawAsPoints = false;
            ps.Bursts = [new ParticleBurst(0, 1)];
        });
        t.Host.RunFrames(1);
        var ps = t.System;
        if (c is Case.TooWide or Case.TooWideAdditive or Case.TooWideUnsorted) ps.StartSize = 4f; // 40 pixels
        ps.Emit(1);
        Assert.Equal(expected, ps.BuildPoints(t.View, PixelsPerUnit));
        Assert.Equal(wide, ps.WideCount);
        if (wide == 0) return;
        // The wide one goes as a quad, its own size across.
        Assert.Equal(1, ps.BuildWideQuads(t.View));
        var q = ps.Quads.Positions;
        Assert.True(MathF.Abs(q[3] - q[0]) > 1f, "the wide particle's quad");
        Assert.True(ps.Points.Positions[3] <= ParticlePoints.MaxPixels, "the narrow one's point");
    }

    [Theory]
    // size in metres, z, expected width in pixels, expected alpha byte (start alpha 0.8)
    [InlineData(1f, 0f, 10f, 204)]
    [InlineData(1f, 5f, 20f, 204)] // nearer is wider
    [InlineData(0.05f, 0f, 1f, 51)] // half a pixel: a pixel wide at a quarter of the light
    public void APointIsAsWideAsItsQuadOnScreenAndCarriesItsColour(float size, float z, float pixels, byte alpha)
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.StartSpeed = 0;
            ps.StartSize = size;
            ps.StartColor = new Color(1, 0.5f, 0, 0.8f);
            ps.Transform.Position = new Vector3(1, 2, z);
            ps.Bursts = [new ParticleBurst(0, 1)];
        });
        t.Host.RunFrames(1);
        var ps = t.System;
        Assert.Equal(1, ps.BuildPoints(t.View, PixelsPerUnit));
        Assert.Equal(new[] { 1f, 2f, z }, ps.Points.Positions[..3]);
        Assert.Equal(pixels, ps.Points.Positions[3], 3);
        Assert.Equal(new byte[] { 255, 128, 0, alpha }, ps.Points.Colors[..4]);
    }

    [Fact]
    public void PointsFarUnderAPixelAreThinnedToFewerThatGiveTheSameLight()
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.Shape = EmitterShape.Box;
            ps.ShapeSize = new Vector3(4, 4, 0);
            ps.StartSpeed = 0;
            ps.StartSize = 0.02f; // a fifth of a pixel at 10 m: a twenty-fifth of its light
            ps.StartColor = new Color(1, 1, 1, 0.8f);
            ps.MaxParticles = 2000;
            ps.Bursts = [new ParticleBurst(0, 2000)];
        });
        t.Host.RunFrames(1);
        var ps = t.System;
        var n = ps.BuildPoints(t.View, PixelsPerUnit);
        Assert.InRange(n, 2000 * 0.16 * 0.8, 2000 * 0.16 * 1.2);
        var light = Enumerable.Range(0, n).Sum(i => ps.Points.Colors[i * 4 + 3] / 255.0);
        Assert.InRange(light, 2000 * 0.8 * 0.04 * 0.8, 2000 * 0.8 * 0.04 * 1.2);
        // The same ones from frame to frame.
        var first = ps.Points.Positions[..(n * 4)];
        Assert.Equal(n, ps.BuildPoints(t.View, PixelsPerUnit));
        Assert.Equal(first, ps.Points.Positions[..(n * 4)]);
    }

    [Fact]
    public void PointsBehindTheCameraAreLeftOutAndAlphaOnesStaySortedFarToNear()
    {
        using var t = ParticleScene.Create(ps =>
        {
            ps.Shape = EmitterShape.Box;
            ps.ShapeSize = new Vector3(4, 4, 30); // z -15..15; the camera is at 10
            ps.StartSpeed = 0;
            ps.StartSize = 1f; // a few pixels wide at the far end, none thinned
            ps.Bursts = [new ParticleBurst(0, 200)];
        });
        t.Host.RunFrames(1);
        var ps = t.System;
        var n = ps.BuildPoints(t.View, PixelsPerUnit, maxPixels: float.MaxValue); // some are right at the camera
        var expected = Enumerable.Range(0, ps.ParticleCount).Count(i => ps.GetParticle(i).Position.Z < 10f);
        Assert.InRange(expected, 1, 199);
        Assert.Equal(expected, n);
        var zs = Enumerable.Range(0, n).Select(i => ps.Points.Positions[i * 4 + 2]).ToList();
        Assert.All(zs, z => Assert.True(z < 10f));
        Assert.True(zs.Zip(zs.Skip(1)).All(p => p.First <= p.Second), "far to near");
    }
}
