/*
 * Turns quaternion keys into a rotation at any clip time. The constructor normalises the keys and
 * aligns their signs, then hands them to a KeyCurve, which finds the segment for a time. Sample
 * picks the interpolation within that segment, and Evaluate repacks its result as a Quaternion.
 */
using System.Numerics;

namespace Tern;

/// <summary>Rotation keys as quaternions: linear keys slerp, smooth ones follow a normalised Hermite curve.</summary>
public sealed class QuaternionTrack : ClipTrack
{
    private readonly KeyCurve curve;

    public QuaternionTrack(string path, Interpolation interpolation, params RotationKey[] keys)
        : base(path, AnimatedProperty.Rotation, interpolation)
    {
        var values = new Vector4[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].Value);
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            // Each key on the same hemisphere as the one before, so every segment takes the short way.
            if (i > 0 && Vector4.Dot(v, values[i - 1]) < 0) v = -v;
            values[i] = v;
        }
        // KeyCurve throws when there are no keys or their times do not strictly rise.
        curve = new KeyCurve(keys.Select(k => k.Time).ToArray(), values);
    }

    public override float StartTime => curve.StartTime;
    public override float EndTime => curve.EndTime;

    public Quaternion Evaluate(float time)
    {
        var v = Sample(time);
        return new Quaternion(v.X, v.Y, v.Z, v.W);
    }

    internal override Vector4 Sample(float time)
    {
        var i = curve.Locate(time, out var s);
        if (i < 0) return curve.Value(0);
        // Past this point key i + 1 exists, which the cases below rely on.
        if (i == curve.Count - 1) return curve.Value(i);
        switch (Interpolation)
        {
            case Interpolation.Step:
                return curve.Value(i);
            case Interpolation.Linear:
            {
                Vector4 a = curve.Value(i), b = curve.Value(i + 1);
                var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), s);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            }
            default:
                // Hermite mixes the components separately, so the length leaves 1: half way
                // between no turn and 90 degrees with flat tangents it is about 0.92.
                return Vector4.Normalize(curve.Hermite(i, s));
        }
    }
}
