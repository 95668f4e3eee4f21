using Tern;

namespace Talvane.Tests.Engine.Sound;

/// <summary>Test sounds and what can be measured of them.</summary>
internal static class Signal
{
    public static AudioClip Sine(double hz, float amplitude, double seconds, int rate = 48000, int channels = 1)
    {
        var frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                s[i * channels + c] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return new AudioClip($"sine{hz}", s, channels, rate);
    }

    /// <summary>A constant level: plays that sound together add up exactly, whatever their phase.</summary>
    public static AudioClip Level(float level, double seconds, int rate = 48000) =>
        new($"level{level}", Enumerable.Repeat(level, (int)(seconds * rate)).ToArray(), 1, rate);

    public static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>The longest stretch whose 10 ms blocks are all louder than <paramref name="rms"/>.</summary>
    public static float[] LongestLoudRun(IReadOnlyList<float> s, int rate, float rms = 0.05f)
    {
        var block = rate / 100;
        int bestStart = 0, bestLen = 0, start = -1;
        for (var b = 0; b + block <= s.Count; b += block)
        {
            double sum = 0;
            for (var i = b; i < b + block; i++) sum += s[i] * s[i];
            var loud = Math.Sqrt(sum / block) > rms;
            if (loud && start < 0) start = b;
            if ((!loud || b + 2 * block > s.Count) && start >= 0)
            {
                var end = loud ? b + block : b;
                if (end - start > bestLen) { bestStart = start; bestLen = end - start; }
                start = -1;
            }
        }
        return s.Skip(bestStart).Take(bestLen).ToArray();
    }

    /// <summary>The frequency from rising zero crossings, in Hz; 0 when there are too few.</summary>
    public static double Frequency(ReadOnlySpan<float> s, int rate)
    {
        int first = -1, last = -1, count = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
            {
                if (first < 0) first = i; else count++;
                last = i;
            }
        }
        return count < 2 ? 0 : count * (double)rate / (last - first);
    }
}
