using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Keeps its object's world rotation from its creation: it follows its parent's movement, never its turning.</summary>
public sealed class LockRotation : Component
{
    public Quaternion rotation;

    protected override void OnCreate() => rotation = Transform.Rotation;

    protected override void LateUpdate() => Transform.Rotation = rotation;
}
