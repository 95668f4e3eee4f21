using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Turns a flat picture about its own z axis, for spinners.</summary>
public sealed class Spin2D : Component
{
    public float degreesPerSecond = -240f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Euler.AngleAxis(degreesPerSecond * Time.UnscaledDeltaTime, Vector3.UnitZ));
}
