using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The particle looks of a shot: the smoke and embers at the muzzle, the dust and chips where it
/// hits. Each makes a one-off object in the world that removes itself when its particles are gone.
/// </summary>
public static class ShotEffects
{
    /// <summary>A puff blown out along the barrel that slows, spreads, rises a little, drifts and thins.</summary>
    public static ParticleSystem MuzzleSmoke(Scene scene, Vector3 at, Vector3 forward, Vector3 wind)
    {
        var ps = OneOff(scene, "MuzzleSmoke", at, forward);
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 14;
        ps.ShapeRadius = 0.01f;
        ps.Bursts = [new ParticleBurst(0, 10, 12), new ParticleBurst(0.04f, 4, 5)];
        ps.StartLifetime = new FloatRange(1.4f, 2.6f);
        ps.StartSpeed = new FloatRange(0.6f, 2.6f);
        ps.Drag = 2.8f;
        ps.GravityScale = -0.012f;
        ps.Wind = wind;
        ps.Turbulence = 0.06f;
        ps.TurbulenceFrequency = 0.35f;
        ps.StartSize = new FloatRange(0.06f, 0.12f);
        ps.SizeOverLife = [new SizeKey(0, 1), new SizeKey(0.25f, 4f), new SizeKey(1, 8f)];
        ps.StartRotation = new FloatRange(0, 360);
        ps.AngularSpeed = new FloatRange(-25, 25);
        ps.StartColor = new ColorRange(new Color(0.7f, 0.7f, 0.72f, 0.5f), new Color(0.86f, 0.85f, 0.84f, 0.62f));
        ps.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(0.35f, new Color(1, 1, 1, 0.6f)), new ColorKey(1, Fade)];
        ps.Texture = EffectPictures.Puff;
        ps.MaxParticles = 32;
        return ps;
    }

    /// <summary>Hot bits of powder thrown out of the muzzle: short bright streaks that cool as they fall.</summary>
    public static ParticleSystem MuzzleSparks(Scene scene, Vector3 at, Vector3 forward)
    {
        var ps = OneOff(scene, "MuzzleSparks", at, forward);
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 16;
        ps.ShapeRadius = 0.005f;
        ps.Bursts = [new ParticleBurst(0, 6, 11)];
        ps.StartLifetime = new FloatRange(0.1f, 0.35f);
        ps.StartSpeed = new FloatRange(5f, 14f);
        ps.Drag = 2f;
        ps.GravityScale = 1f;
        ps.StartSize = new FloatRange(0.004f, 0.009f);
        ps.RenderMode = ParticleRenderMode.Streak;
        ps.StreakLength = 0.012f;
        ps.Blend = ParticleBlend.Additive;
        ps.StartColor = new ColorRange(new Color(1f, 0.85f, 0.5f), new Color(1f, 0.62f, 0.22f));
        ps.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(0.5f, new Color(1f, 0.6f, 0.3f)), new ColorKey(1, new Color(0.6f, 0.1f, 0f, 0f))];
        ps.MaxParticles = 16;
        return ps;
    }

    /// <summary>
    /// A puff of dust thrown back off the surface and chips flung out of it, coloured by what the
    /// surface is: grey off steel (which also throws sparks), brown off wood and earth, grey when it does not say.
    /// <paramref name="scale"/> grows the puff, so a far hit still shows.
    /// </summary>
    public static ParticleSystem HitDust(Scene scene, Vector3 point, Vector3 normal, SurfaceKind surface, float scale = 1f)
    {
        var (dust, chips) = Colours(surface);
        // Loose earth throws up far more than a board or a plate.
        var puff = scale * (surface == SurfaceKind.Earth ? 1.7f : 1f);
        var ps = OneOff(scene, "HitDust", point + normal * 0.02f, normal);
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 35;
        ps.ShapeRadius = 0.02f;
        ps.Bursts = [new ParticleBurst(0, 12, 16)];
        ps.StartLifetime = new FloatRange(0.7f, 1.5f);
        ps.Drag = 3.5f;
        ps.GravityScale = 0.05f;
        ps.Turbulence = 0.05f;
        ps.StartSpeed = new FloatRange(0.5f * puff, 2.2f * puff);
        ps.StartSize = new FloatRange(0.06f * puff, 0.12f * puff);
        ps.SizeOverLife = [new SizeKey(0, 1), new SizeKey(0.3f, 3f), new SizeKey(1, 4.5f)];
        ps.StartRotation = new FloatRange(0, 360);
        ps.AngularSpeed = new FloatRange(-40, 40);
        ps.StartColor = new ColorRange(dust, Brighter(dust, 1.12f));
        ps.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(0.3f, new Color(1, 1, 1, 0.7f)), new ColorKey(1, Fade)];
        ps.Texture = EffectPictures.Puff;
        ps.MaxParticles = 20;

        var bits = Child(ps, "HitChips");
        bits.Shape = EmitterShape.Cone;
        bits.ConeAngle = 50;
        bits.ShapeRadius = 0.01f;
        bits.Bursts = [new ParticleBurst(0, 8, 14)];
        bits.StartLifetime = new FloatRange(0.35f, 0.9f);
        bits.Drag = 0.8f;
        bits.GravityScale = 1f;
        bits.StartSize = new FloatRange(0.012f * scale, 0.03f * scale);
        bits.StartSpeed = new FloatRange(1.5f * MathF.Sqrt(scale), 5f * MathF.Sqrt(scale));
        bits.StartColor = new ColorRange(chips, Brighter(chips, 1.3f));
        bits.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(0.7f, Color.White), new ColorKey(1, Fade)];
        bits.MaxParticles = 16;
        var systems = new List<ParticleSystem> { ps, bits };
        if (surface == SurfaceKind.Steel)
        {
            var sparks = Child(ps, "HitSparks");
            sparks.Shape = EmitterShape.Cone;
            sparks.ConeAngle = 60;
            sparks.ShapeRadius = 0;
            sparks.Bursts = [new ParticleBurst(0, 10, 16)];
            sparks.StartLifetime = new FloatRange(0.15f, 0.45f);
            sparks.StartSpeed = new FloatRange(3f, 9f);
            sparks.Drag = 1.2f;
            sparks.GravityScale = 1f;
            sparks.StartSize = new FloatRange(0.006f * scale, 0.012f * scale);
            sparks.RenderMode = ParticleRenderMode.Streak;
            sparks.StreakLength = 0.02f;
            sparks.Blend = ParticleBlend.Additive;
            sparks.StartColor = new ColorRange(new Color(1f, 0.95f, 0.75f), new Color(1f, 0.7f, 0.3f));
            sparks.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(1, new Color(0.8f, 0.2f, 0f, 0f))];
            sparks.MaxParticles = 24;
            systems.Add(sparks);
        }
        ps.GameObject.GetComponent<SpentEffect>()!.Systems = systems.ToArray();
        return ps;
    }

    /// <summary>Dust and chip colours of a surface.</summary>
    public static (Color Dust, Color Chips) Colours(SurfaceKind surface) => surface switch
    {
        // Dust is paler than what it came off, so it shows against it.
        SurfaceKind.Wood => (new Color(0.8f, 0.7f, 0.55f, 0.8f), new Color(0.55f, 0.4f, 0.24f)),
        SurfaceKind.Earth => (new Color(0.7f, 0.6f, 0.46f, 0.85f), new Color(0.3f, 0.23f, 0.16f)),
        SurfaceKind.Steel => (new Color(0.74f, 0.74f, 0.76f, 0.7f), new Color(0.35f, 0.35f, 0.37f)),
        _ => (new Color(0.72f, 0.71f, 0.7f, 0.75f), new Color(0.4f, 0.39f, 0.38f)),
    };

    // Clear would also darken the colour as it fades; these only thin out.
    private static readonly Color Fade = new(1, 1, 1, 0);

    private static Color Brighter(Color c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    private static ParticleSystem OneOff(Scene scene, string name, Vector3 at, Vector3 towards)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        // Cones open along the object's -z.
        o.Transform.Rotation = HitRay.FromTo(-Vector3.UnitZ, towards);
        var ps = Configure(o.AddComponent<ParticleSystem>());
        o.AddComponent<SpentEffect>().Systems = [ps];
        return ps;
    }

    private static ParticleSystem Child(ParticleSystem parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent.GameObject);
        return Configure(o.AddComponent<ParticleSystem>());
    }

    private static ParticleSystem Configure(ParticleSystem ps)
    {
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0;
        return ps;
    }
}
