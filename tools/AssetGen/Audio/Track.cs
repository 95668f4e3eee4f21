namespace AssetGen.Audio;

/// <summary>A mono buffer to mix sound parts into, with the finishing steps every sound gets.</summary>
public sealed class Track
{
    public const int Rate = 44100;

    public float[] S { get; private set; }

    public Track(float seconds) => S = new float[(int)(seconds * Rate)];

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public float Seconds => S.Length / (float)Rate;

    public Track Add(float[] part, float atSeconds, float gain = 1f)
    {
        var o = Samples(atSeconds);
        for (var i = 0; i < part.Length && o + i < S.Length; i++)
            if (o + i >= 0) S[o + i] += part[i] * gain;
        return this;
    }

    public Track Filter(Biquad f)
    {
        f.Run(S);
        return this;
    }

    /// <summary>tanh drive: rounds off the loudest peaks so a shot stays dense without clipping.</summary>
    public Track Saturate(float drive)
    {
        var k = MathF.Tanh(drive);
        for (var i = 0; i < S.Length; i++) S[i] = MathF.Tanh(S[i] * drive) / k;
        return this;
    }

    public Track FadeOut(float seconds)
    {
        var n = Math.Min(Samples(seconds), S.Length);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            S[S.Length - 1 - i] *= t * t;
        }
        return this;
    }

    /// <summary>Removes any DC offset (low thumps and asymmetric clicks leave some).</summary>
    public Track RemoveDc() => Filter(Biquad.HighPass(Rate, 20f));

    public Track Normalise(float peakDb = -3f)
    {
        var peak = S.Max(MathF.Abs);
        if (peak <= 0f) return this;
        var k = MathF.Pow(10f, peakDb / 20f) / peak;
        for (var i = 0; i < S.Length; i++) S[i] *= k;
        return this;
    }

    /// <summary>
    /// Makes the buffer loop: its last <paramref name="crossfade"/> seconds are blended into
    /// the start with equal power, so the end runs on into the start without a seam.
    /// </summary>
    public Track Loop(float crossfade)
    {
        var x = Samples(crossfade);
        var len = S.Length - x;
        var o = new float[len];
        Array.Copy(S, o, len);
        for (var i = 0; i < x; i++)
        {
            var t = (i + 0.5f) / x;
            o[i] = S[i] * MathF.Sin(t * MathF.PI / 2) + S[len + i] * MathF.Cos(t * MathF.PI / 2);
        }
        S = o;
        return this;
    }

    /// <summary>Small Schroeder reverb: four combs into two all-passes; adds a sense of place.</summary>
    public Track Reverb(float wet, float decaySeconds, float damp = 0.35f)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] passes = [225, 556];
        var outBuf = new float[S.Length];
        foreach (var d in combs)
        {
            var g = MathF.Pow(10f, -3f * d / Rate / decaySeconds);
            var line = new float[d];
            float lp = 0;
            for (int i = 0, p = 0; i < S.Length; i++, p = (p + 1) % d)
            {
                var y = line[p];
                lp = y * (1 - damp) + lp * damp;
                line[p] = S[i] + lp * g;
                outBuf[i] += y * 0.25f;
            }
        }
        foreach (var d in passes)
        {
            var line = new float[d];
            for (int i = 0, p = 0; i < S.Length; i++, p = (p + 1) % d)
            {
                var y = line[p];
                var x = outBuf[i];
                line[p] = x + y * 0.5f;
                outBuf[i] = y - x * 0.5f;
            }
        }
        for (var i = 0; i < S.Length; i++) S[i] += outBuf[i] * wet;
        return this;
    }

    public float[] Finish(float fadeOut = 0.01f, float peakDb = -3f) => RemoveDc().FadeOut(fadeOut).Normalise(peakDb).S;
}
