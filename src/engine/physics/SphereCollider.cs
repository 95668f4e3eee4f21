using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tern;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new SphereShape(MathF.Max(1e-3f, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
