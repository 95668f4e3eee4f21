/*
 * Places an object in a tree of parents. Just the local position, rotation and scale are stored;
 * world values are worked out on each read by walking up the parent chain, and world setters
 * convert back into the parent's space before storing. SetParent keeps the two-way link between
 * parent and child list in step, and tells the scene when a move changes whether the object is
 * active.
 */
using System.Numerics;

namespace Tern;

/// <summary>
/// Position, rotation and scale relative to the parent. Right-handed, y up;
/// an object looks along its -z axis (<see cref="Forward"/>), as a camera does.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>
    /// Angles are derived from the quaternion on each read, so a yaw set to -90 reads back as about
    /// 270.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(LocalRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>
    /// With row vectors the leftmost matrix acts first: scale, then rotate, then translate.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Row-vector convention: world = local * LocalToWorld.</summary>
    public Matrix4x4 LocalToWorld => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right-hand factor first, so the parent stands on the left
        // here, the reverse of the matrix order in LocalToWorld.
        get => Parent == null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation: (1,3,1) under a parent of (2,1,1) gives
    /// (2,3,1).
    /// </summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns about an axis given in world space (the world's up axis for a spin).</summary>
    public void RotateWorld(Vector3 axis, float degrees) =>
        Rotation = Quaternion.Normalize(Euler.AngleAxis(degrees, axis) * Rotation);

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void RotateLocal(Vector3 eulerDegrees) =>
        LocalRotation = Quaternion.Normalize(LocalRotation * Euler.ToQuaternion(eulerDegrees));

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // A target within a millionth of a unit gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        var upward = up ?? Vector3.UnitY;
        // Looking along the up vector leaves no sideways axis: fall back to another up.
        if (Vector3.Cross(Vector3.Normalize(dir), Vector3.Normalize(upward)).LengthSquared() < 1e-10f)
            upward = MathF.Abs(dir.Z) < MathF.Abs(dir.X) ? Vector3.UnitZ : -Vector3.UnitX;
        // A view matrix maps world to camera space; its inverse turns -z towards dir, which
        // matches Forward.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, upward);
        Matrix4x4.Invert(view, out var world);
        Rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == Parent) return;
        // Checked before anything is changed, since a loop would make each walk up the parents
        // endless.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var wasActive = GameObject.ActiveInHierarchy;
        // The world pose must be read while the old parent is still linked.
        var pos = Position; var rot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Without keepWorld the local values stay and the object shifts with its new parent. Scale
        // is not compensated either way.
        if (keepWorld) { Position = pos; Rotation = rot; }
        var nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) GameObject.Scene.OnActivationChanged(GameObject, nowActive);
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>
    /// Lazy, with each parent ahead of its children; Scene.Destroy queues in this order and removal
    /// runs it backwards. Changing a child list during the walk makes the enumeration throw.
    /// </summary>
    public IEnumerable<Transform> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }
}
