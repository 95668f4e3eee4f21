/*
 * Builds the physics shape of a sphere from a radius and the object's scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tern;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged = true; }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // The largest axis counts: radius 0.5 at scale (1, -3, 2) gives 1.5. A zero scale still
        // gives 0.001.
        return new SphereShape(MathF.Max(1e-3f, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
