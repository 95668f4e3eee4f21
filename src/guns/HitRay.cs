using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The shot: a ray from the muzzle point toward what the eye's centre line (this object's
/// forward, where the crosshair is) meets, a push on a hit rigid body, and a bullet hole on the
/// hit surface, turned at random about its normal.
/// </summary>
public sealed class HitRay : Component
{
    public Transform? Point;
    public Template? Hole;
    private readonly float force = 500f;

    public const float Range = 200f;

    /// <summary>
    /// Every layer but the one reserved for objects that ignore rays, and the HUD's, whose
    /// controls carry colliders for touches but are not in the world.
    /// </summary>
    public static int RayMask => Layers.Everything & ~(1 << Layers.NameToLayer("Ignore Raycast")) & ~Layers.GetMask("UI");

    /// <summary>Raised after each shot that hit something, with the hit and the hole (if any).</summary>
    public event Action<RaycastHit, GameObject?>? Hit;

    public void fireSniper()
    {
        if (Point == null) return;
        var dir = AimFrom(Point.Position);
        if (!Scene.Physics.Raycast(new Ray(Point.Position, dir), Range, RayMask, out var hit)) return;
        var body = hit.Rigidbody;
        body?.AddForceAtPosition(dir * force, hit.Point, ForceMode.Force);
        GameObject? hole = null;
        if (Hole != null)
        {
            hole = Scene.Instantiate(Hole);
            hole.Transform.Position = hit.Point;
            hole.Transform.Rotation = FromTo(Vector3.UnitY, hit.Normal);
            hole.Transform.RotateLocal(new Vector3(0, Host.Random.Next(-90, 90), 0));
            hole.Transform.SetParent((body?.GameObject ?? hit.GameObject).Transform, keepWorld: true);
        }
        Hit?.Invoke(hit, hole);
    }

    /// <summary>
    /// The muzzle sits below and beside the eye, so a shot along the barrel would land off the
    /// crosshair; it goes to where the eye's line meets the world instead (or to the end of the range).
    /// </summary>
    private Vector3 AimFrom(Vector3 muzzle)
    {
        var eye = Transform.Position;
        var look = Transform.Forward;
        var target = Scene.Physics.Raycast(new Ray(eye, look), Range, RayMask, out var seen)
            ? seen.Point
            : eye + look * Range;
        var dir = target - muzzle;
        return dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : look;
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            // Opposite: any axis at right angles will do.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }
}
