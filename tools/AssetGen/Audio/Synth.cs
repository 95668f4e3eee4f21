namespace AssetGen.Audio;

/// <summary>The building blocks the sounds are made of. Each returns a fresh buffer at <see cref="Track.Rate"/>.</summary>
public static class Synth
{
    private const float Rate = Track.Rate;

    public static float[] Noise(Rng rng, float seconds)
    {
        var s = new float[Track.Samples(seconds)];
        for (var i = 0; i < s.Length; i++) s[i] = rng.Signed();
        return s;
    }

    /// <summary>Noise with most of its energy low (integrated white noise, leaky).</summary>
    public static float[] Brown(Rng rng, float seconds)
    {
        var s = new float[Track.Samples(seconds)];
        float v = 0;
        for (var i = 0; i < s.Length; i++)
        {
            v = v * 0.995f + rng.Signed() * 0.1f;
            s[i] = v;
        }
        return s;
    }

    /// <summary>Envelope: linear attack, then exponential decay with the given time constant.</summary>
    public static float[] Env(float[] s, float attack, float decay)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / Rate;
            s[i] *= (t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0, t - attack) / decay);
        }
        return s;
    }

    /// <summary>Sine-shaped swell, rising then falling over the whole buffer.</summary>
    public static float[] Swell(float[] s, float skew = 0.5f)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)s.Length;
            var u = t < skew ? t / skew * 0.5f : 0.5f + (t - skew) / (1 - skew) * 0.5f;
            s[i] *= MathF.Sin(u * MathF.PI);
        }
        return s;
    }

    public static float[] Filter(float[] s, Biquad f) => f.Run(s);

    /// <summary>
    /// A struck piece of metal or plastic: a few decaying partials plus a noise tick for the strike.
    /// </summary>
    public static float[] Strike(Rng rng, float seconds, float tick, params (float Hz, float Amp, float Decay)[] modes)
    {
        // Long enough for every mode to ring down to -60 dB, so nothing is cut off.
        seconds = MathF.Max(seconds, 7f * modes.Max(m => m.Decay));
        var s = new float[Track.Samples(seconds)];
        var phase0 = modes.Select(_ => rng.Unit() * MathF.PI * 2).ToArray();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / Rate;
            float v = 0;
            for (var m = 0; m < modes.Length; m++)
                v += MathF.Sin(2 * MathF.PI * modes[m].Hz * t + phase0[m]) * modes[m].Amp * MathF.Exp(-t / modes[m].Decay);
            s[i] = v;
        }
        // A 1 ms ramp keeps the random start phases from clicking.
        var ramp = Track.Samples(0.001f);
        for (var i = 0; i < ramp && i < s.Length; i++) s[i] *= i / (float)ramp;
        if (tick > 0)
        {
            var n = Env(Noise(rng, 0.011f), 0.0002f, 0.0015f);
            Biquad.HighPass(Rate, 2500).Run(n);
            for (var i = 0; i < n.Length && i < s.Length; i++) s[i] += n[i] * tick;
        }
        return s;
    }

    /// <summary>Sine whose pitch glides exponentially from f0 to f1 over the glide time.</summary>
    public static float[] Glide(float seconds, float f0, float f1, float glide)
    {
        var s = new float[Track.Samples(seconds)];
        double ph = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / Rate;
            var f = f1 + (f0 - f1) * MathF.Exp(-t / glide);
            ph += 2 * Math.PI * f / Rate;
            s[i] = (float)Math.Sin(ph);
        }
        return s;
    }

    /// <summary>Rubbing metal: band-passed noise whose centre moves from f0 to f1, with a rough grain.</summary>
    public static float[] Friction(Rng rng, float seconds, float f0, float f1, float q = 2.5f)
    {
        var s = Noise(rng, seconds);
        var bp = Biquad.BandPass(Rate, f0, q);
        float grain = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)s.Length;
            if (i % 32 == 0) bp.SetBandPass(f0 + (f1 - f0) * t, q);
            // Stick-slip: the amplitude jitters fast around its mean.
            if (i % 220 == 0) grain = 0.55f + 0.45f * rng.Unit();
            s[i] = bp.Process(s[i]) * grain;
        }
        return Swell(s, 0.3f);
    }

    /// <summary>Tone with a few harmonics and short linear ramps, for UI beeps.</summary>
    public static float[] Beep(float seconds, float hz, float ramp)
    {
        var s = new float[Track.Samples(seconds)];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / Rate;
            var w = 2 * MathF.PI * hz * t;
            var env = MathF.Min(1f, MathF.Min(t / ramp, (seconds - t) / ramp));
            s[i] = (MathF.Sin(w) + 0.12f * MathF.Sin(2 * w) + 0.1f * MathF.Sin(3 * w)) * MathF.Max(0, env);
        }
        return s;
    }
}
