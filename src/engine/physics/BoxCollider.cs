/*
 * Box collider whose size setter only raises a flag; for a static collider, the next sync rebuilds
 * the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tern;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged = true; }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Abs handles mirrored scales: size (2, 1, 0) at scale (1, -3, 1) ends as (2, 3, 0.001).
        var s = Vector3.Abs(Size * scale);
        // Jitter2 rejects flat boxes; UI controls are often thin.
        s = Vector3.Max(s, new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
