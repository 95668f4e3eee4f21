using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Spins its object about its parent's vertical axis at a steady speed.</summary>
public sealed class Rotation : Component
{
    /// <summary>Degrees per second.</summary>
    public float angularVelocity = 10f;

    protected override void Update()
    {
        var q = Euler.AngleAxis(angularVelocity * Time.DeltaTime, Vector3.UnitY);
        Transform.LocalRotation = Quaternion.Normalize(q * Transform.LocalRotation);
    }
}
