using System.Numerics;

namespace Tern;

/// <summary>
/// Blending of pose values held as Vector4: positions and scales as (x, y, z, 0), rotations as
/// quaternions. Additive layers work in changes: an offset, a turn, a ratio.
/// </summary>
internal static class PoseMath
{
    public static Vector4 Blend(AnimatedProperty p, Vector4 a, Vector4 b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return p == AnimatedProperty.Rotation ? Of(Quaternion.Slerp(Q(a), Q(b), t)) : Vector4.Lerp(a, b, t);
    }

    public static Vector4 Identity(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => Vector4.Zero,
        AnimatedProperty.Rotation => new Vector4(0, 0, 0, 1),
        _ => new Vector4(1, 1, 1, 0),
    };

    /// <summary>The change from <paramref name="reference"/> to <paramref name="value"/>.</summary>
    public static Vector4 Delta(AnimatedProperty p, Vector4 value, Vector4 reference) => p switch
    {
        AnimatedProperty.Position => value - reference,
        AnimatedProperty.Rotation => Of(Quaternion.Inverse(Q(reference)) * Q(value)),
        _ => new Vector4(Ratio(value.X, reference.X), Ratio(value.Y, reference.Y), Ratio(value.Z, reference.Z), 0),
    };

    /// <summary>Applies a change to a base value, by a weight.</summary>
    public static Vector4 Add(AnimatedProperty p, Vector4 baseValue, Vector4 delta, float weight) => p switch
    {
        AnimatedProperty.Position => baseValue + delta * weight,
        AnimatedProperty.Rotation => Of(Quaternion.Normalize(Q(baseValue) * Quaternion.Slerp(Quaternion.Identity, Q(delta), weight))),
        _ => baseValue * Vector4.Lerp(new Vector4(1, 1, 1, 0), delta, weight),
    };

    public static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static Vector4 Of(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static float Ratio(float v, float r) => MathF.Abs(r) > 1e-6f ? v / r : 1f;
}
