using System.Numerics;

namespace Tern;

/// <summary>
/// Rotation keys as Euler degrees (the engine's z, x, y order). The angles themselves are
/// interpolated, so keys 0 and 270 turn three quarters round rather than the short way.
/// </summary>
public sealed class EulerTrack : ClipTrack
{
    private readonly KeyCurve curve;

    public EulerTrack(string path, Interpolation interpolation, params Vector3Key[] keys)
        : base(path, AnimatedProperty.Rotation, interpolation) =>
        curve = new KeyCurve(keys.Select(k => k.Time).ToArray(), keys.Select(k => new Vector4(k.Value, 0f)).ToArray());

    public override float StartTime => curve.StartTime;
    public override float EndTime => curve.EndTime;

    public Vector3 EvaluateDegrees(float time)
    {
        var v = curve.Sample(time, Interpolation);
        return new Vector3(v.X, v.Y, v.Z);
    }

    public Quaternion Evaluate(float time) => Euler.ToQuaternion(EvaluateDegrees(time));

    internal override Vector4 Sample(float time)
    {
        var q = Evaluate(time);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
