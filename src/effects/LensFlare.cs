using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The sun's glow, rays and lens flare: sprites laid on a plane in front of the view along the
/// line from the sun through the middle of the view, brightest when the sun is near the middle
/// and gone when it is behind. Sits under a <see cref="WeatherFollow"/>.
/// </summary>
public sealed class LensFlare : Component
{
    /// <summary>Towards the sun, in world space.</summary>
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(0.45f, 0.42f, -1f));
    public float distance = 0.8f;
    /// <summary>The glow and the rays at the sun, then the flare's pieces: where along the line (1 at the sun, -1 mirrored), size as a share of the view's height, colour.</summary>
    public List<(SpriteRenderer sprite, float along, float size, Color color, float spin)> pieces = new();

    private float turn;

    protected override void LateUpdate()
    {
        var view = GameObject.Parent?.GetComponent<WeatherFollow>()?.view;
        var fov = view?.FieldOfView ?? 60f;
        var aspect = view?.Aspect ?? Host.Screen.Aspect;
        var halfH = distance * MathF.Tan(fov * MathF.PI / 360f);
        var local = Vector3.Transform(Vector3.Normalize(sunDirection), Quaternion.Inverse(Transform.Parent?.Rotation ?? Quaternion.Identity));
        // The sun on the plane, and how well it faces the view (0 at the edge of the view or behind).
        var ahead = local.Z < -1e-3f;
        var onPlane = ahead ? new Vector2(local.X, local.Y) * (distance / -local.Z) : Vector2.Zero;
        var reach = new Vector2(onPlane.X / (halfH * aspect), onPlane.Y / halfH).Length();
        var strength = ahead ? Math.Clamp(1.25f - reach * 0.75f, 0, 1) : 0;
        turn += Time.DeltaTime * 2f;
        foreach (var (sprite, along, size, color, spin) in pieces)
        {
            sprite.Transform.LocalPosition = new Vector3(onPlane * along, -distance);
            sprite.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * spin * MathF.PI / 180f);
            sprite.Size = new Vector2(size * 2 * halfH);
            sprite.Color = new Color(color.R, color.G, color.B, color.A * strength);
        }
    }
}
