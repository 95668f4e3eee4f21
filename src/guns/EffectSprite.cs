using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A short-lived picture that faces the camera: it grows, drifts, fades and goes. The muzzle
/// flash is made of these.
/// </summary>
public sealed class EffectSprite : Component
{
    public float life = 1f;
    public float startSize = 0.1f;
    public float endSize = 0.3f;
    public Vector3 velocity;
    /// <summary>Slows the drift, per second.</summary>
    public float drag = 1.5f;
    /// <summary>Rises per second squared, as warm smoke does.</summary>
    public float lift;
    public float spin;
    public Color color = Color.White;
    /// <summary>The camera the picture turns to; the first one found when unset.</summary>
    public Camera? facing;

    private SpriteRenderer? sprite;
    private float age, roll;

    protected override void Start()
    {
        sprite = GameObject.GetComponent<SpriteRenderer>();
        facing ??= Scene.FindComponent<Camera>();
        roll = Host.Random.NextSingle() * 360f;
        Apply();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        age += dt;
        if (age >= life)
        {
            Scene.Destroy(GameObject);
            return;
        }
        velocity += new Vector3(0, lift, 0) * dt;
        velocity *= MathF.Max(0f, 1f - drag * dt);
        Transform.Position += velocity * dt;
        roll += spin * dt;
        Apply();
    }

    private void Apply()
    {
        if (sprite == null) return;
        var k = Math.Clamp(age / MathF.Max(life, 1e-4f), 0f, 1f);
        // Grows fast at first and slows, as a puff spreads.
        var grow = 1f - (1f - k) * (1f - k);
        var size = startSize + (endSize - startSize) * grow;
        sprite.Size = new Vector2(size, size);
        sprite.Color = color with { A = color.A * (1f - k) * (1f - k * 0.3f) };
        if (facing != null)
            Transform.Rotation = facing.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
    }
}
