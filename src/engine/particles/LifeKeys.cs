/*
 * Turns a particle's age fraction into the factor ParticleSystem applies to its start size or
 * colour; the scans rely on its setters having sorted the keys.
 */
namespace Tern;

/// <summary>Linear look-ups in over-life keys sorted by time; before the first and after the last key the ends hold.</summary>
internal static class LifeKeys
{
    public static float Evaluate(SizeKey[] keys, float t)
    {
        if (keys.Length == 0) return 1f;
        if (t <= keys[0].Time) return keys[0].Scale;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            // Keys sharing a time make a step: t exactly there takes the first, any later t starts
            // from the last.
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            // Keys (0.2, 1) and (0.6, 3) at t = 0.3 give 1 + 2 * 0.25 = 1.5.
            return span <= 0f ? b.Scale : a.Scale + (b.Scale - a.Scale) * ((t - a.Time) / span);
        }
        return keys[^1].Scale;
    }

    public static Color Evaluate(ColorKey[] keys, float t)
    {
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    /// <summary>
    /// Interpolation cannot exceed the larger neighbouring key, so the largest key suffices for
    /// UpdateBounds.
    /// </summary>
    public static float MaxScale(SizeKey[] keys)
    {
        if (keys.Length == 0) return 1f;
        var m = 0f;
        foreach (var k in keys) m = MathF.Max(m, k.Scale);
        return m;
    }
}
