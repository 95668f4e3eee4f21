/*
 * Samples position or scale keys component by component through a KeyCurve, which holds the end
 * values outside the key range.
 */
using System.Numerics;

namespace Tern;

/// <summary>Keys of a local position or local scale.</summary>
public sealed class Vector3Track : ClipTrack
{
    private readonly KeyCurve curve;

    public Vector3Track(string path, AnimatedProperty property, Interpolation interpolation, params Vector3Key[] keys)
        : base(path, property, interpolation)
    {
        // Sample must give a quaternion for rotations, which three separately interpolated
        // components with w at 0 are not.
        if (property == AnimatedProperty.Rotation)
            throw new ArgumentException("rotations take an EulerTrack or a QuaternionTrack", nameof(property));
        // The fourth component stays 0, the form PoseMath uses for positions and scales.
        curve = new KeyCurve(keys.Select(k => k.Time).ToArray(), keys.Select(k => new Vector4(k.Value, 0f)).ToArray());
    }

    public override float StartTime => curve.StartTime;
    public override float EndTime => curve.EndTime;

    public Vector3 Evaluate(float time)
    {
        var v = curve.Sample(time, Interpolation);
        return new Vector3(v.X, v.Y, v.Z);
    }

    internal override Vector4 Sample(float time) => curve.Sample(time, Interpolation);
}
