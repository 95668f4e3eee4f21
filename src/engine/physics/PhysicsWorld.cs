/*
 * Bridges the scene's components and a Jitter2 simulation. A collider without a rigid body gets a
 * static body of its own, while the others add their shapes to the rigid body's. A step pushes
 * transforms into the world, simulates, writes the poses of non-kinematic bodies back, and only
 * then hands out the contacts its callbacks queued. Ray casts sync first as well, then find the
 * collider through the shape map, so code that adds or drops shapes must keep that map current.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tern;

/// <summary>
/// The scene's Jitter2 world. Static colliders follow their transforms (synchronised before
/// every step and ray cast); rigid bodies drive their transforms after every step.
/// Hidden or disabled colliders are skipped by ray casts and take no contacts.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene scene;
    private readonly World world = new();
    private readonly Dictionary<RigidBodyShape, Collider> byShape = new();
    private readonly Dictionary<Collider, RigidBody> staticBodies = new();
    private readonly List<Rigidbody> rigidbodies = new();
    /// <summary>
    /// Filled by Queue during a step and emptied by Dispatch, so handlers run after the simulation
    /// and not in the middle of it.
    /// </summary>
    private readonly List<(Collider a, Collider b, bool begin, Vector3 point)> events = new();

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world.Gravity = new JVector(0, -9.81f, 0);
    }

    public Vector3 Gravity
    {
        get => ToVec(world.Gravity);
        set => world.Gravity = ToJ(value);
    }

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToVec(JVector v) => new(v.X, v.Y, v.Z);
    private static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal void Register(Collider c)
    {
        var rb = c.GameObject.GetComponent<Rigidbody>();
        // If the rigid body has no Body yet, the collider becomes static for now and
        // Register(Rigidbody) takes it over later, so either order of registration works.
        if (rb?.Body != null) { AttachToBody(c, rb.Body); return; }
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        staticBodies[c] = body;
        body.BeginCollide += a => Queue(a, true);
        body.EndCollide += a => Queue(a, false);
        BuildShape(c, body);
        Place(body, c);
    }

    internal void Register(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        rigidbodies.Add(rb);
        foreach (var c in rb.GameObject.GetComponents<Collider>())
        {
            // Clearing Shape here is what lets the next line attach the collider to the new body.
            if (staticBodies.Remove(c, out var old)) { RemoveShapeOf(c); world.Remove(old); }
            if (c.Shape == null) AttachToBody(c, body);
        }
        body.Position = ToJ(rb.Transform.Position);
        body.Orientation = ToJ(rb.Transform.Rotation);
        // The synced pose is the reference SyncTransforms compares with to notice an object moved
        // by hand.
        rb.SyncedPosition = rb.Transform.Position;
        rb.SyncedRotation = rb.Transform.Rotation;
        body.AffectedByGravity = rb.UseGravity;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // With no shapes yet, the mass is set later by AttachToBody, when the first collider
        // arrives.
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        body.BeginCollide += a => Queue(a, true);
        body.EndCollide += a => Queue(a, false);
    }

    private void AttachToBody(Collider c, RigidBody body)
    {
        BuildShape(c, body);
        // Set again after each added shape, so the total stays rb.Mass however many colliders
        // share the body.
        if (body.Tag is Rigidbody rb) body.SetMassInertia(rb.Mass);
    }

    private void BuildShape(Collider c, RigidBody body)
    {
        // The scale is baked into the shape, so it is remembered here for SyncTransforms to detect
        // a later change.
        c.BuiltScale = c.Transform.LossyScale;
        c.ShapeChanged = false;
        var shape = c.CreateShape(c.BuiltScale);
        c.Shape = shape;
        byShape[shape] = c;
        body.AddShape(shape);
    }

    private void RemoveShapeOf(Collider c)
    {
        if (c.Shape == null) return;
        byShape.Remove(c.Shape);
        c.Shape = null;
    }

    internal void Unregister(Collider c)
    {
        // A static body goes together with its shape. On a shared body only this collider's shape
        // is taken off, and only if it is still attached.
        if (staticBodies.Remove(c, out var body)) world.Remove(body);
        else if (c.Shape != null && c.Shape.RigidBody is { } owner && owner.Shapes.Contains(c.Shape)) owner.RemoveShape(c.Shape);
        RemoveShapeOf(c);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body == null) return;
        foreach (var s in rb.Body.Shapes) byShape.Remove(s);
        world.Remove(rb.Body);
        rigidbodies.Remove(rb);
        rb.Body = null;
    }

    private static void Place(RigidBody body, Collider c)
    {
        body.Position = ToJ(c.Transform.TransformPoint(c.Center));
        body.Orientation = ToJ(c.Transform.Rotation);
    }

    /// <summary>Moves static colliders to where their transforms are now, and bodies whose objects were moved by hand.</summary>
    public void SyncTransforms()
    {
        foreach (var (c, body) in staticBodies.ToArray())
        {
            if (c.ShapeChanged || c.Transform.LossyScale != c.BuiltScale)
            {
                // BuildShape only adds, so the old shape must leave both the body and the map
                // first.
                if (c.Shape != null) { body.RemoveShape(c.Shape); RemoveShapeOf(c); }
                BuildShape(c, body);
            }
            var pos = ToJ(c.Transform.TransformPoint(c.Center));
            var rot = ToJ(c.Transform.Rotation);
            if (body.Position != pos || body.Orientation != rot)
            {
                body.Position = pos;
                body.Orientation = rot;
                // Refreshes the shape's bounds in the tree, so a ray cast before the next step
                // finds it at its new place.
                if (c.Shape != null) world.DynamicTree.Update(c.Shape);
            }
        }
        foreach (var rb in rigidbodies)
        {
            if (rb.Body == null) continue;
            rb.Body.AffectedByGravity = rb.UseGravity;
            if (rb.IsKinematic)
            {
                // For a kinematic body the transform leads: it is copied in on each sync, and Step
                // does not write it back.
                rb.Body.MotionType = MotionType.Kinematic;
                rb.Body.Position = ToJ(rb.Transform.Position);
                rb.Body.Orientation = ToJ(rb.Transform.Rotation);
            }
            else if (rb.Transform.Position != rb.SyncedPosition || rb.Transform.Rotation != rb.SyncedRotation)
            {
                // Moved by hand since the last sync: take over the pose, record it so it counts
                // only once, and wake the body in case it was asleep.
                rb.Body.Position = ToJ(rb.Transform.Position);
                rb.Body.Orientation = ToJ(rb.Transform.Rotation);
                rb.SyncedPosition = rb.Transform.Position;
                rb.SyncedRotation = rb.Transform.Rotation;
                rb.Body.SetActivationState(true);
            }
        }
    }

    internal void Step(float dt)
    {
        SyncTransforms();
        // The false turns multithreading off.
        world.Step(dt, false);
        foreach (var rb in rigidbodies)
        {
            if (rb.Body == null || rb.IsKinematic) continue;
            rb.Transform.Position = ToVec(rb.Body.Position);
            rb.Transform.Rotation = ToQ(rb.Body.Orientation);
            // Read back from the transform, not the body, so rounding on the way through the
            // setter is not mistaken for a move by hand.
            rb.SyncedPosition = rb.Transform.Position;
            rb.SyncedRotation = rb.Transform.Rotation;
        }
        Dispatch();
    }

    private void Queue(Arbiter a, bool begin)
    {
        // The arbiter is only valid inside this callback: copy what we need.
        var c1 = ColliderOf(a.Body1);
        var c2 = ColliderOf(a.Body2);
        if (c1 == null || c2 == null) return;
        // Both bodies have callbacks, so one contact can arrive as (A, B) and (B, A); only the
        // first is kept per dispatch.
        foreach (var e in events)
            if (e.begin == begin && ((e.a == c1 && e.b == c2) || (e.a == c2 && e.b == c1))) return;
        // The point is midway between the body positions: bodies at x = 0 and x = 2 give x = 1.
        var point = (ToVec(a.Body1.Position) + ToVec(a.Body2.Position)) * 0.5f;
        events.Add((c1, c2, begin, point));
    }

    private static Collider? ColliderOf(RigidBody body) => body.Tag switch
    {
        Collider c => c,
        Rigidbody rb => rb.GameObject.GetComponent<Collider>(),
        _ => null,
    };

    private void Dispatch()
    {
        // Copied and cleared before any handler runs, so events queued meanwhile wait for the next
        // dispatch.
        var list = events.ToArray();
        events.Clear();
        foreach (var (a, b, begin, point) in list)
        {
            foreach (var (self, other) in new[] { (a, b), (b, a) })
            {
                // Checked for each side, because an earlier handler may have removed this
                // collider.
                if (self.IsRemoved) continue;
                var col = new Collision(self, other, point);
                // Iterates over a copy, since a handler may add or remove components.
                foreach (var comp in self.GameObject.Components.ToArray())
                {
                    if (!comp.IsActiveAndEnabled) continue;
                    if (begin) scene.Host.Call(comp, "collision", () => comp.OnCollisionEnter(col));
                    else scene.Host.Call(comp, "collision", () => comp.OnCollisionExit(col));
                }
            }
        }
    }

    private bool Accepts(Collider c, int mask) =>
        !c.IsRemoved && c.IsActiveAndEnabled && Layers.InMask(c.GameObject.Layer, mask);

    /// <summary>Nearest hit within maxDistance on the layers of the mask.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        SyncTransforms();
        hit = default;
        // Unit length makes lambda a distance: with direction (0, 0, 5), a hit 3 units away gives
        // 3, not 0.6.
        var dir = Vector3.Normalize(ray.Direction);
        // Filtering during the cast, not afterwards, keeps a rejected collider from hiding an
        // accepted one behind it.
        bool Pre(IDynamicTreeProxy proxy) =>
            proxy is RigidBodyShape s && byShape.TryGetValue(s, out var c) && Accepts(c, layerMask);
        var found = world.DynamicTree.RayCast(ToJ(ray.Origin), ToJ(dir), maxDistance, Pre, null,
            out var proxy, out var normal, out var lambda);
        if (!found || lambda > maxDistance || proxy is not RigidBodyShape shape || !byShape.TryGetValue(shape, out var col))
            return false;
        hit = new RaycastHit(ray.Origin + dir * lambda, ToVec(normal), lambda, col);
        return true;
    }

    public void Dispose() => world.Dispose();
}
