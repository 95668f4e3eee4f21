/*
 * Checks that a shot's dust matches the surface it strikes. HitSurface.Of finds the kind set on
 * the hit object or its parent, or gives Unknown if neither has one. HitDust then builds a
 * particle system for that kind, with chips and, for steel, sparks as child objects. Both tests
 * read their shades from ShotEffects.Colours.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Guns;

public sealed class ShotEffectsTests
{
    [Theory]
    // what the hit object says (null: nothing), on the object or its parent, expected kind, sparks
    [InlineData(null, false, SurfaceKind.Unknown, false)]
    [InlineData(SurfaceKind.Steel, false, SurfaceKind.Steel, true)]
    [InlineData(SurfaceKind.Wood, true, SurfaceKind.Wood, false)]
    [InlineData(SurfaceKind.Earth, false, SurfaceKind.Earth, false)]
    public void HitDustTakesTheColoursOfWhatWasHit(SurfaceKind? says, bool onParent, SurfaceKind kind, bool sparks)
    {
        using var host = HeadlessHost.Create();
        host.Scenes.Register("hit", _ => { });
        var scene = host.Scenes.LoadNow("hit");
        var parent = scene.CreateObject("Stand");
        var hit = scene.CreateObject("Face", parent);
        // In the Wood case the component goes on the parent, so Of has to look upward from the
        // object that was hit.
        if (says is { } k) (onParent ? parent : hit).AddComponent<HitSurface>().Kind = k;
        Assert.Equal(kind, HitSurface.Of(hit));

        var dust = ShotEffects.HitDust(scene, new Vector3(0, 1, 0), Vector3.UnitZ, HitSurface.Of(hit));
        host.RunFrames(2);
        var (colour, chips) = ShotEffects.Colours(kind);
        Assert.Equal(colour.R, dust.StartColor.Min.R);
        var bits = dust.GameObject.FindChild("HitChips")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(chips.G, bits.StartColor.Min.G);
        Assert.Equal(sparks, dust.GameObject.FindChild("HitSparks") != null);
        // Thrown off the surface, towards where the shot came from.
        for (var i = 0; i < dust.ParticleCount; i++) Assert.True(dust.GetParticle(i).Velocity.Z > 0);
    }

    [Fact]
    public void GreyIsGreyAndBrownIsBrown()
    {
        var steel = ShotEffects.Colours(SurfaceKind.Steel).Dust;
        var earth = ShotEffects.Colours(SurfaceKind.Earth).Dust;
        var unknown = ShotEffects.Colours(SurfaceKind.Unknown).Dust;
        // Grey here means red and blue within 0.05 of each other; brown means red ahead of blue by
        // more than 0.1.
        Assert.True(MathF.Abs(steel.R - steel.B) < 0.05f && MathF.Abs(unknown.R - unknown.B) < 0.05f);
        Assert.True(earth.R - earth.B > 0.1f && ShotEffects.Colours(SurfaceKind.Wood).Dust.R - ShotEffects.Colours(SurfaceKind.Wood).Dust.B > 0.1f);
    }
}
