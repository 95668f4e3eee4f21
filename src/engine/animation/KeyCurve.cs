using System.Numerics;

namespace Tern;

/// <summary>
/// Keys of up to four components on a time line, with the segment lookup and the Hermite
/// arithmetic shared by every track kind. Sampling does not allocate.
/// </summary>
internal sealed class KeyCurve
{
    private readonly float[] times;
    private readonly Vector4[] values;
    private readonly Vector4[] tangents;

    public KeyCurve(float[] times, Vector4[] values)
    {
        if (times.Length == 0) throw new ArgumentException("a track needs at least one key");
        for (var i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException($"key times must rise: {times[i - 1]} then {times[i]}");
        this.times = times;
        this.values = values;
        tangents = new Vector4[values.Length];
        // Catmull-Rom on uneven spacing; the ends stay flat so a two-key track eases in and out.
        for (var i = 1; i < values.Length - 1; i++)
            tangents[i] = (values[i + 1] - values[i - 1]) / (times[i + 1] - times[i - 1]);
    }

    public float StartTime => times[0];
    public float EndTime => times[^1];
    public int Count => times.Length;
    public Vector4 Value(int i) => values[i];

    /// <summary>The key at or before <paramref name="time"/> and the fraction towards the next; -1 or the last key outside the range.</summary>
    public int Locate(float time, out float s)
    {
        s = 0f;
        if (time <= times[0]) return -1;
        if (time >= times[^1]) return times.Length - 1;
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        s = (time - times[lo]) / (times[lo + 1] - times[lo]);
        return lo;
    }

    /// <summary>Componentwise sample; outside the keys the nearest key's value holds.</summary>
    public Vector4 Sample(float time, Interpolation mode)
    {
        var i = Locate(time, out var s);
        if (i < 0) return values[0];
        if (i == times.Length - 1) return values[i];
        return mode switch
        {
            Interpolation.Step => values[i],
            Interpolation.Linear => Vector4.Lerp(values[i], values[i + 1], s),
            _ => Hermite(i, s),
        };
    }

    public Vector4 Hermite(int i, float s)
    {
        var h = times[i + 1] - times[i];
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * values[i] + (s3 - 2 * s2 + s) * h * tangents[i]
             + (-2 * s3 + 3 * s2) * values[i + 1] + (s3 - s2) * h * tangents[i + 1];
    }
}
