namespace Tern;

/// <summary>How a track moves from one key to the next.</summary>
public enum Interpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Straight lines; rotations turn at a constant rate (slerp).</summary>
    Linear,
    /// <summary>Cubic Hermite with Catmull-Rom tangents from the neighbouring keys, flat at the first and last key.</summary>
    Smooth,
}
