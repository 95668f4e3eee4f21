using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tern;

/// <summary>A collision shape on its object's layer. Without a rigid body it is static and follows its transform.</summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }

    internal RigidBodyShape? Shape;
    internal Vector3 BuiltScale;
    /// <summary>Set when the shape's own size changes after it was built, e.g. a size set right after AddComponent on a live scene.</summary>
    internal bool ShapeChanged;

    public Rigidbody? AttachedRigidbody => GameObject.GetComponent<Rigidbody>();

    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    protected internal override void OnCreate() => Scene.Physics.Register(this);

    protected internal override void OnDestroy() => Scene.Physics.Unregister(this);
}
