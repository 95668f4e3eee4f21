using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The rig's muzzle flash, smoke and spent cases, and the bolt's sound: the flash and the smoke
/// answer "fireSniper" (the same message as the shot), the case and the bolt answer the fire
/// clip's events, so one shot gives one of each.
/// </summary>
public sealed class RifleEffects : Component
{
    public Transform? Point;
    /// <summary>Where cases leave the action.</summary>
    public Transform? Port;
    public Template? Case;
    public AudioClip? BoltClip;
    /// <summary>The rig's own camera, which draws the rifle.</summary>
    public Camera? WeaponCamera;
    /// <summary>The camera that draws the world; found when first needed.</summary>
    public Camera? WorldCamera;

    /// <summary>The flash's short-lived point light at the muzzle; made on the first shot when unset.</summary>
    public Light? FlashLight;
    public float flashLightIntensity = 3.5f;
    public float flashLightRange = 5f;
    /// <summary>Seconds the flash's light takes to die away.</summary>
    public float flashLightTime = 0.07f;

    /// <summary>The air the smoke drifts in, metres a second.</summary>
    public Vector3 smokeWind = new(0.25f, 0.03f, 0.05f);

    private float glow;

    private HitRay? ray;

    public int Flashes { get; private set; }
    public int CasesEjected { get; private set; }

    public void fireSniper()
    {
        if (Point == null) return;
        Flashes++;
        Light();
        Flash();
        Smoke();
    }

    protected override void Start()
    {
        ray = GameObject.GetComponent<HitRay>();
        if (ray != null) ray.Hit += Dust;
    }

    protected override void OnDestroy()
    {
        if (ray != null) ray.Hit -= Dust;
    }

    /// <summary>Dust and chips thrown back off the surface the shot hit, in its colours.</summary>
    private void Dust(RaycastHit hit, GameObject? hole) =>
        // Grows with the distance, to about as many pixels at 40 m as at 10.
        ShotEffects.HitDust(Scene, hit.Point, hit.Normal, HitSurface.Of(hit.GameObject), Math.Clamp(hit.Distance / 10f, 1f, 4f));

    // The flash lights the rifle, the hands and what is near for a few frames, dying fast.
    protected override void LateUpdate()
    {
        if (FlashLight == null || !FlashLight.Enabled) return;
        glow = MathF.Max(0f, glow - Time.DeltaTime / MathF.Max(flashLightTime, 1e-3f));
        FlashLight.Intensity = flashLightIntensity * glow * glow;
        if (glow <= 0f) FlashLight.Enabled = false;
    }

    private void Light()
    {
        if (FlashLight == null)
        {
            var o = Scene.CreateObject("MuzzleLight", Point!.GameObject);
            o.Layer = GameObject.Layer;
            o.Transform.LocalPosition = new Vector3(0, 0, -0.06f);
            FlashLight = o.AddComponent<Light>();
            FlashLight.Type = LightType.Point;
            FlashLight.Color = new Color(1f, 0.72f, 0.38f);
            FlashLight.Range = flashLightRange;
            FlashLight.Specular = 0.6f;
        }
        glow = 1f;
        FlashLight.Intensity = flashLightIntensity;
        FlashLight.Enabled = true;
    }

    /// <summary>Clip event: the bolt is worked.</summary>
    public void BoltSound()
    {
        if (BoltClip != null) GameObject.GetComponent<AudioSource>()?.PlayOneShot(BoltClip);
    }

    /// <summary>Clip event: the spent case flies out to the right, tumbling.</summary>
    public void EjectCase()
    {
        if (Case == null || (Port ?? Point) is not { } from) return;
        var world = World;
        var c = Scene.Instantiate(Case);
        c.Transform.Position = ToWorldView(from.Position);
        var rig = Transform;
        c.Transform.Rotation = rig.Rotation * Euler.ToQuaternion(0, 90 + Jitter(15), Jitter(20));
        var r = Host.Random;
        if (c.GetComponent<Rigidbody>() is { } body)
        {
            var right = (world ?? WeaponCamera)?.Transform.Right ?? Vector3.UnitX;
            var up = (world ?? WeaponCamera)?.Transform.Up ?? Vector3.UnitY;
            var back = -((world ?? WeaponCamera)?.Transform.Forward ?? -Vector3.UnitZ);
            body.Velocity = right * (1.1f + r.NextSingle() * 0.5f) + up * (1.1f + r.NextSingle() * 0.4f) + back * (0.15f + r.NextSingle() * 0.2f);
            body.AngularVelocity = new Vector3(Jitter(25), Jitter(25), 18f + Jitter(10));
        }
        CasesEjected++;
    }

    private float Jitter(float range) => (Host.Random.NextSingle() * 2f - 1f) * range;

    private Camera? World => WorldCamera ??= Scene.AllComponents.OfType<Camera>()
        .Where(c => c != WeaponCamera && !c.Orthographic && c.TargetTexture == null && c.IsActiveAndEnabled && (c.CullingMask & ~LayerMask) != 0)
        .OrderBy(c => c.Depth).FirstOrDefault();

    private int LayerMask => 1 << GameObject.Layer;

    /// <summary>
    /// The world point the world camera shows where the rig camera shows <paramref name="p"/>: the
    /// two share a place but not a field of view, and smoke and cases live in the world.
    /// </summary>
    private Vector3 ToWorldView(Vector3 p)
    {
        var world = World;
        if (world == null || WeaponCamera == null) return p;
        var screen = WeaponCamera.WorldToScreenPoint(p);
        return screen.Z <= 0 ? p : world.ScreenToWorldPoint(screen);
    }

    private void Flash()
    {
        var r = Host.Random;
        var layer = GameObject.Layer;
        for (var i = 0; i < 3; i++)
        {
            var o = Scene.CreateObject("MuzzleFlash", Point!.GameObject, layer: null);
            o.Layer = layer;
            o.Transform.LocalPosition = new Vector3(0, 0, -0.02f - i * 0.045f);
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Texture = EffectPictures.Flash;
            sprite.SortingOrder = 50 + i;
            var fx = o.AddComponent<EffectSprite>();
            fx.facing = WeaponCamera;
            fx.life = 0.06f + r.NextSingle() * 0.02f;
            var size = (i == 0 ? 0.3f : i == 1 ? 0.21f : 0.13f) * (0.85f + r.NextSingle() * 0.3f);
            fx.startSize = size;
            fx.endSize = size * 1.35f;
            fx.drag = 0;
            fx.color = i == 0 ? new Color(1f, 0.95f, 0.85f) : new Color(1f, 0.8f, 0.5f, 0.9f);
        }
    }

    /// <summary>The smoke and embers leave the muzzle into the world, where the world camera sees them.</summary>
    private void Smoke()
    {
        var at = ToWorldView(Point!.Position);
        ShotEffects.MuzzleSmoke(Scene, at, Point.Forward, smokeWind);
        ShotEffects.MuzzleSparks(Scene, at, Point.Forward);
    }
}
