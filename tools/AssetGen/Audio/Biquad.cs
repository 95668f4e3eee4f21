/*
 * Filters samples one at a time from the last two inputs and outputs. The factories fix the sample
 * rate, and the Set methods derive coefficients through Prep. Retuning keeps the history, so a
 * filter can be swept between samples; that history also carries over from one buffer to the next.
 */
namespace AssetGen.Audio;

/// <summary>Second-order filter with the usual audio cookbook coefficients.</summary>
public sealed class Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;
    private readonly float _rate;

    private Biquad(float rate) => _rate = rate;

    public static Biquad LowPass(float rate, float hz, float q = 0.707f) => new Biquad(rate).SetLowPass(hz, q);
    public static Biquad HighPass(float rate, float hz, float q = 0.707f) => new Biquad(rate).SetHighPass(hz, q);
    public static Biquad BandPass(float rate, float hz, float q) => new Biquad(rate).SetBandPass(hz, q);

    public Biquad SetLowPass(float hz, float q = 0.707f)
    {
        var (cos, alpha) = Prep(hz, q);
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(float hz, float q = 0.707f)
    {
        var (cos, alpha) = Prep(hz, q);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public Biquad SetBandPass(float hz, float q)
    {
        var (cos, alpha) = Prep(hz, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older values must shift first, or both slots would hold the newest sample.
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>
    /// Overwrites the caller's array and returns that same array.
    /// </summary>
    public float[] Run(float[] s)
    {
        for (var i = 0; i < s.Length; i++) s[i] = Process(s[i]);
        return s;
    }

    private (float Cos, float Alpha) Prep(float hz, float q)
    {
        // At 44100 Hz the upper limit is 19845 Hz, which keeps w below pi and its sine positive.
        var w = 2 * MathF.PI * Math.Clamp(hz, 10f, _rate * 0.45f) / _rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2 * q));
    }

    private Biquad Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        // Dividing by a0 here spares Process a division per sample.
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
        return this;
    }
}
