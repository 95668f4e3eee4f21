using System.Numerics;
using Jitter2.LinearMath;

namespace Tern;

/// <summary>Makes its object's colliders one moving body driven by the physics world.</summary>
public sealed class Rigidbody : Component
{
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    internal Jitter2.Dynamics.RigidBody? Body;
    // Where the world last put the object; a transform moved away from it is a teleport.
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    public Vector3 Velocity
    {
        get => Body == null ? Vector3.Zero : PhysicsWorld.ToVec(Body.Velocity);
        set { if (Body != null) Body.Velocity = PhysicsWorld.ToJ(value); }
    }

    public Vector3 AngularVelocity
    {
        get => Body == null ? Vector3.Zero : PhysicsWorld.ToVec(Body.AngularVelocity);
        set { if (Body != null) Body.AngularVelocity = PhysicsWorld.ToJ(value); }
    }

    /// <summary>A force acts over the next physics step; an impulse changes the velocity at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null) return;
        var f = PhysicsWorld.ToJ(force);
        if (mode == ForceMode.Impulse) Body.ApplyImpulse(f, true); else Body.AddForce(f, true);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null) return;
        var f = PhysicsWorld.ToJ(force);
        var p = PhysicsWorld.ToJ(position);
        if (mode == ForceMode.Impulse) Body.ApplyImpulse(f, p, true); else Body.AddForce(f, p, true);
    }

    protected internal override void OnCreate() => Scene.Physics.Register(this);
    protected internal override void OnDestroy() => Scene.Physics.Unregister(this);
}
