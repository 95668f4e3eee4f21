using System.Diagnostics;
using AssetGen.Audio;
using static AssetGen.Audio.Synth;

namespace AssetGen.Art;

/// <summary>
/// The ambient loops behind the settings popup's sound toggles: 24 s each, cross-faded into their
/// own start so the loop point cannot be heard, and stored as Ogg Vorbis to keep the repository small.
/// Seeds and the Ogg stream serials are fixed, so every run writes the same bytes.
/// </summary>
public static class Ambience
{
    private const int Rate = Track.Rate;
    public const float LoopSeconds = 24f;
    private const float Fade = 2f;
    private const float Len = LoopSeconds + Fade;

    public static void Build(string outDir)
    {
        var loops = new (string Name, Func<float[]> Make)[]
        {
            ("Rain", Rain), ("Night", Night), ("Sea", Sea), ("River", River),
            ("Horror", Horror), ("Nature", Nature), ("Wind", Wind), ("Battle", Battle),
        };
        var dir = Path.Combine(outDir, "Sounds", "Ambient");
        Directory.CreateDirectory(dir);
        Parallel.ForEach(loops.Select((l, i) => (l, i)), p =>
        {
            var wav = Path.Combine(Path.GetTempPath(), $"talvane-ambient-{Environment.ProcessId}-{p.l.Name}.wav");
            try
            {
                Wav.Write(wav, p.l.Make(), Rate);
                Encode(wav, Path.Combine(dir, p.l.Name + ".ogg"), 7100 + p.i);
            }
            finally { File.Delete(wav); }
        });
    }

    private static void Encode(string wav, string ogg, int serial)
    {
        var psi = new ProcessStartInfo("oggenc", ["-Q", "-q", "3", "--serial", serial.ToString(), "--discard-comments", "-o", ogg, wav])
        { RedirectStandardError = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("oggenc did not start; tools/build-assets installs it");
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed on {wav}: {err}");
    }

    // Every loop at the same loudness, so switching one on beside another needs no volume of its own;
    // the rare peaks that would pass -1 dBFS are rounded off rather than clipped.
    private static float[] Done(Track t, float rmsDb = -20f)
    {
        var s = t.RemoveDc().Loop(Fade).S;
        var rms = MathF.Sqrt(s.Average(x => x * x));
        var k = rms > 0 ? MathF.Pow(10f, rmsDb / 20f) / rms : 1f;
        const float ceiling = 0.89f;
        for (var i = 0; i < s.Length; i++)
        {
            var v = s[i] * k;
            s[i] = MathF.Abs(v) < ceiling * 0.7f ? v : MathF.Sign(v) * (ceiling * 0.7f + ceiling * 0.3f * MathF.Tanh((MathF.Abs(v) - ceiling * 0.7f) / (ceiling * 0.3f)));
        }
        return s;
    }

    // Slow level changes from sums of sines; the loop's cross-fade hides where they do not meet.
    private static float Slow(float u, float a, float b, float c) =>
        0.5f + 0.25f * MathF.Sin(u * a) + 0.15f * MathF.Sin(u * b + 1.7f) + 0.1f * MathF.Sin(u * c + 4.1f);

    private static float[] Rain()
    {
        var rng = new Rng(601);
        var t = new Track(Len);
        var hiss = Filter(Filter(Noise(rng, Len), Biquad.HighPass(Rate, 600)), Biquad.LowPass(Rate, 8000));
        for (var i = 0; i < hiss.Length; i++) hiss[i] *= 0.75f + 0.25f * Slow(i / (float)Rate, 0.31f, 0.83f, 1.9f);
        t.Add(hiss, 0, 0.22f);
        t.Add(Filter(Brown(rng, Len), Biquad.LowPass(Rate, 260)), 0, 0.3f);
        for (var i = 0; i < (int)(Len * 90); i++)
        {
            var hz = rng.Range(2000, 7000);
            t.Add(Strike(rng, 0.02f, 0.3f, (hz, 0.5f, rng.Range(0.002f, 0.006f))), rng.Unit() * Len, 0.1f * MathF.Pow(rng.Unit(), 2));
        }
        // Drops off a gutter and leaves: a few hollow plinks.
        for (var i = 0; i < (int)(Len * 4); i++)
        {
            var f0 = rng.Range(800, 1800);
            t.Add(Env(Glide(0.06f, f0, f0 * 1.7f, -0.02f), 0.001f, 0.014f), rng.Unit() * Len, rng.Range(0.03f, 0.08f));
        }
        return Done(t.Reverb(0.12f, 0.9f, 0.5f));
    }

    private static float[] Night()
    {
        var rng = new Rng(602);
        var t = new Track(Len);
        t.Add(Filter(Filter(Brown(rng, Len), Biquad.LowPass(Rate, 500)), Biquad.HighPass(Rate, 60)), 0, 0.25f);
        // Crickets: each sings three-pulse chirps on its own pitch and rhythm.
        for (var c = 0; c < 5; c++)
        {
            var hz = rng.Range(3900, 5200);
            var period = rng.Range(0.45f, 0.8f);
            var gain = rng.Range(0.08f, 0.2f);
            for (var at = rng.Unit() * period; at < Len; at += period * rng.Range(0.95f, 1.05f))
            {
                if (rng.Unit() < 0.12f) at += period * 2; // now and then it rests
                for (var k = 0; k < 3; k++) t.Add(Beep(0.018f, hz, 0.004f), at + k * 0.032f, gain);
            }
        }
        // A katydid far off: a rasping buzz in bursts.
        for (var at = 1.3f; at < Len - 1; at += rng.Range(2.5f, 4f))
            t.Add(Filter(Swell(Noise(rng, 0.5f)), Biquad.BandPass(Rate, 7000, 3)), at, 0.12f);
        // The owl: a hoot, a pause, two short hoots and a long one, twice in the loop.
        foreach (var at in new[] { 3.5f, 15.2f })
        {
            float[] hoots = [0, 0.55f, 0.8f, 1.1f];
            float[] lengths = [0.4f, 0.16f, 0.16f, 0.6f];
            for (var k = 0; k < hoots.Length; k++)
            {
                var hoot = Env(Glide(lengths[k], 390, 360, 0.3f), 0.05f, lengths[k] * 0.6f);
                t.Add(Filter(hoot, Biquad.LowPass(Rate, 900)), at + hoots[k], 0.5f);
            }
        }
        return Done(t.Reverb(0.3f, 1.6f, 0.5f));
    }

    private static float[] Sea()
    {
        var rng = new Rng(603);
        var t = new Track(Len);
        t.Add(Filter(Brown(rng, Len), Biquad.LowPass(Rate, 180)), 0, 0.4f);
        // Waves break every six to nine seconds: a swell of roar, then the hiss of the foam running back.
        for (var at = 0f; at < Len; at += rng.Range(5.5f, 8.5f))
        {
            var crash = rng.Range(2.2f, 3.2f);
            t.Add(Filter(Swell(Noise(rng, crash), 0.7f), Biquad.LowPass(Rate, 1200)), at, rng.Range(0.5f, 0.75f));
            t.Add(Filter(Swell(Brown(rng, crash), 0.75f), Biquad.LowPass(Rate, 400)), at, 0.7f);
            var wash = rng.Range(2.5f, 3.5f);
            t.Add(Filter(Filter(Swell(Noise(rng, wash), 0.2f), Biquad.HighPass(Rate, 1500)), Biquad.LowPass(Rate, 7000)), at + crash * 0.6f, 0.22f);
        }
        return Done(t.Reverb(0.15f, 1.2f, 0.6f));
    }

    private static float[] River()
    {
        var rng = new Rng(604);
        var t = new Track(Len);
        var rush = Filter(Filter(Noise(rng, Len), Biquad.BandPass(Rate, 900, 0.7f)), Biquad.LowPass(Rate, 3000));
        for (var i = 0; i < rush.Length; i++) rush[i] *= 0.8f + 0.2f * Slow(i / (float)Rate, 0.9f, 2.3f, 5.1f);
        t.Add(rush, 0, 0.35f);
        t.Add(Filter(Brown(rng, Len), Biquad.LowPass(Rate, 300)), 0, 0.3f);
        // Bubbles and trickles over stones: short upward glides.
        for (var i = 0; i < (int)(Len * 45); i++)
        {
            var f0 = rng.Range(350, 1400);
            var d = rng.Range(0.015f, 0.05f);
            t.Add(Env(Glide(d, f0, f0 * rng.Range(1.3f, 2.2f), d * 0.5f), 0.002f, d * 0.4f), rng.Unit() * Len, rng.Range(0.02f, 0.09f));
        }
        return Done(t.Reverb(0.1f, 0.7f, 0.5f));
    }

    private static float[] Horror()
    {
        var rng = new Rng(605);
        var t = new Track(Len);
        var s = new float[Track.Samples(Len)];
        double a = 0, b = 0, c = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var u = i / (float)Rate;
            // Two low tones a little apart beat slowly against each other; a minor second above unsettles.
            var drift = 1 + 0.01f * MathF.Sin(u * 0.23f);
            a += 2 * Math.PI * 55 * drift / Rate;
            b += 2 * Math.PI * 56.3 * drift / Rate;
            c += 2 * Math.PI * 116.5 / Rate;
            var swell = Slow(u, 0.26f, 0.61f, 1.3f);
            s[i] = (float)(Math.Sin(a) + Math.Sin(b) * 0.8 + 0.25 * Math.Sin(2 * a) + Math.Sin(c) * 0.18 * swell) * (0.6f + 0.4f * swell);
        }
        t.Add(s, 0, 0.35f);
        var air = Filter(Noise(rng, Len), Biquad.BandPass(Rate, 420, 6));
        for (var i = 0; i < air.Length; i++) air[i] *= Slow(i / (float)Rate, 0.4f, 0.95f, 2.1f);
        t.Add(air, 0, 0.5f);
        // Scrapes of metal and far knocks, few and far between.
        foreach (var at in new[] { 4.2f, 11.8f, 19.5f })
        {
            var scrape = Filter(Swell(Noise(rng, 1.6f), 0.3f), Biquad.BandPass(Rate, rng.Range(1800, 2600), 18));
            t.Add(scrape, at, 0.6f);
        }
        foreach (var at in new[] { 8.0f, 8.45f, 21.3f })
            t.Add(Strike(rng, 0.4f, 0.6f, (95, 1f, 0.08f), (210, 0.5f, 0.05f)), at, 0.35f);
        return Done(t.Reverb(0.45f, 3f, 0.6f));
    }

    private static float[] Nature()
    {
        var rng = new Rng(606);
        var t = new Track(Len);
        // Leaves in a light breeze and a brook somewhere.
        var leaves = Filter(Filter(Noise(rng, Len), Biquad.HighPass(Rate, 1200)), Biquad.LowPass(Rate, 6000));
        for (var i = 0; i < leaves.Length; i++) leaves[i] *= MathF.Pow(Slow(i / (float)Rate, 0.5f, 1.3f, 2.9f), 2);
        t.Add(leaves, 0, 0.08f);
        t.Add(Filter(Noise(rng, Len), Biquad.BandPass(Rate, 1100, 1.2f)), 0, 0.035f);
        var at = 0.2f;
        while (at < Len - 0.6f)
        {
            var near = rng.Range(0.3f, 1f);
            var call = rng.Unit() switch
            {
                < 0.35f => Sounds.Trill(rng),
                < 0.6f => Sounds.Whistle(rng),
                < 0.8f => Sounds.Warble(rng),
                _ => Sounds.Chips(rng),
            };
            t.Add(Filter(call, Biquad.LowPass(Rate, 3500 + 6500 * near)), at, near * 0.8f);
            at += rng.Range(0.4f, 1.6f);
        }
        // A cuckoo in the distance, twice.
        foreach (var c in new[] { 6.0f, 17.0f })
            for (var k = 0; k < 2; k++)
            {
                t.Add(Filter(Env(Beep(0.22f, 660, 0.02f), 0.01f, 0.2f), Biquad.LowPass(Rate, 2000)), c + k * 0.75f, 0.3f);
                t.Add(Filter(Env(Beep(0.3f, 525, 0.02f), 0.01f, 0.25f), Biquad.LowPass(Rate, 2000)), c + k * 0.75f + 0.28f, 0.3f);
            }
        return Done(t.Reverb(0.2f, 1f, 0.45f));
    }

    private static float[] Wind()
    {
        var rng = new Rng(607);
        var t = new Track(Len);
        var noise = Noise(rng, Len);
        var brown = Brown(rng, Len);
        var lp = Biquad.LowPass(Rate, 400, 1.2f);
        var whistle = Biquad.BandPass(Rate, 700, 14);
        var s = new float[noise.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var u = i / (float)Rate;
            var gust = 0.2f + 0.8f * Slow(u, 0.37f, 0.93f, 2.3f);
            if (i % 32 == 0)
            {
                lp.SetLowPass(220 + 800 * gust, 1.4f);
                whistle.SetBandPass(480 + 420 * gust, 16);
            }
            s[i] = (lp.Process(noise[i] * 0.6f + brown[i]) * 1.2f + whistle.Process(noise[i]) * 0.9f * gust * gust) * gust;
        }
        t.Add(s, 0);
        return Done(t);
    }

    private static float[] Battle()
    {
        var rng = new Rng(608);
        var t = new Track(Len);
        t.Add(Filter(Brown(rng, Len), Biquad.LowPass(Rate, 120)), 0, 0.5f);
        // Rifle fire across the valley: single cracks and bursts, dulled by the distance.
        for (var at = 0.3f; at < Len - 1; at += rng.Range(0.4f, 2.2f))
        {
            var shots = rng.Unit() < 0.4f ? (int)rng.Range(3, 9) : 1;
            var gap = rng.Range(0.07f, 0.12f);
            var far = rng.Range(0.3f, 1f);
            for (var k = 0; k < shots; k++)
            {
                var crack = Filter(Env(Noise(rng, 0.3f), 0.0005f, rng.Range(0.02f, 0.04f)), Biquad.LowPass(Rate, 900 + 2200 * far));
                t.Add(crack, at + k * gap, 0.5f * far);
            }
        }
        // Artillery: a deep thump and a long rolling echo.
        foreach (var at in new[] { 2.5f, 9.7f, 14.1f, 20.6f })
        {
            t.Add(Env(Glide(1.5f, 70, 38, 0.25f), 0.004f, 0.35f), at, 0.9f);
            t.Add(Filter(Swell(Brown(rng, 2.6f), 0.15f), Biquad.LowPass(Rate, 260)), at + 0.05f, 0.9f);
        }
        return Done(t.Saturate(1.2f).Reverb(0.35f, 2.2f, 0.6f));
    }
}
