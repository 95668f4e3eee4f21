/*
 * Synthesises a set of sound files and writes them as WAV. Build holds a table of file names and
 * maker methods and runs the makers in parallel. A maker typically seeds its own Rng, lays
 * filtered noise, struck tones and pitch glides on a Track at given times and gains, then shapes
 * the level and returns the samples. Makers share no changing state, so the order they run in has
 * no effect. Within a maker, the order of random draws matters: a new layer in the middle changes
 * those after it.
 */
using AssetGen.Audio;
using static AssetGen.Audio.Synth;

namespace AssetGen.Art;

/// <summary>Every sound of the game, synthesised. Seeds are fixed, so each file is the same on every run.</summary>
public static class Sounds
{
    /// <summary>
    /// The filters, the tracks and the written files must agree on this rate, or pitches and
    /// cutoffs would shift.
    /// </summary>
    private const int Rate = Track.Rate;

    public static void Build(string outDir)
    {
        // The name becomes the file name, so it has to be unique: two equal names would have two
        // threads writing one path.
        var sounds = new (string Name, Func<float[]> Make)[]
        {
            ("button1", SoftTick),
            ("button2", MetalClick),
            ("button3", Thock),
            ("button4", TwoToneBeep),
            ("button5", RackClick),
            ("photo", Shutter),
            // Rifle sounds peak below the shots, so a shot over a bolt and a case never clips.
            ("Shot_308", () => Shot(Calibre.C308)),
            ("Shot_338", () => Shot(Calibre.C338)),
            ("Shot_50", () => Shot(Calibre.C50)),
            ("Shot_Silenced", SilencedShot),
            ("BoltCycle", BoltCycle),
            ("Reload", Reload),
            ("Reload_Clip", StripperClipReload),
            ("DryClick", DryClick),
            ("Melee", Melee),
            ("CaseImpact1", () => CaseImpact(501)),
            ("CaseImpact2", () => CaseImpact(502)),
            ("CaseImpact3", () => CaseImpact(503)),
            ("Rain", Rain),
            ("Wind", Wind),
            ("Birds", Birds),
            ("Thunder1", () => Thunder(close: true)),
            ("Thunder2", () => Thunder(close: false)),
            ("PlateRing", PlateRing),
        };
        Parallel.ForEach(sounds, s => Wav.Write(Path.Combine(outDir, "Sounds", s.Name + ".wav"), s.Make(), Rate));
    }

    /// <summary>A steel plate struck by a bullet far off: a sharp hit, then inharmonic modes ringing out over two seconds.</summary>
    private static float[] PlateRing()
    {
        // The modes aren't whole multiples of the lowest (1187 is about 1.94 times 612), which is
        // what makes it sound like a plate and not a string.
        var rng = new Rng(601);
        var t = new Track(2.4f);
        t.Add(Filter(Env(Noise(rng, 0.03f), 0.0002f, 0.004f), Biquad.BandPass(Rate, 2600, 0.9f)), 0, 0.8f);
        t.Add(Strike(rng, 2.2f, 0.6f, (612, 0.55f, 0.31f), (1187, 0.8f, 0.26f), (1934, 0.5f, 0.2f), (2871, 0.35f, 0.13f), (4020, 0.2f, 0.08f)), 0);
        return t.Reverb(0.18f, 0.9f).Finish(0.05f, -6f);
    }

    private static float[] SoftTick()
    {
        var rng = new Rng(101);
        var t = new Track(0.06f);
        t.Add(Filter(Env(Noise(rng, 0.02f), 0.0003f, 0.0022f), Biquad.BandPass(Rate, 3200, 1.2f)), 0);
        t.Add(Strike(rng, 0.05f, 0, (2400, 0.35f, 0.006f), (4100, 0.15f, 0.003f)), 0);
        // The low-pass runs over the finished mix, so it softens the noise and the tones alike.
        return t.Filter(Biquad.LowPass(Rate, 9000)).Finish(0.01f);
    }

    private static float[] MetalClick()
    {
        var rng = new Rng(102);
        var t = new Track(0.14f);
        // Higher modes are weaker and shorter, so the click starts bright and ends on its lowest
        // tone.
        t.Add(Strike(rng, 0.12f, 0.8f, (2350, 0.7f, 0.030f), (3890, 0.5f, 0.022f), (5620, 0.35f, 0.015f), (7310, 0.2f, 0.010f)), 0);
        // The latch falling back: a quieter second click a moment later.
        t.Add(Strike(rng, 0.08f, 0.4f, (2620, 0.5f, 0.018f), (4450, 0.3f, 0.012f)), 0.022f, 0.45f);
        return t.Finish(0.02f);
    }

    private static float[] Thock()
    {
        var rng = new Rng(103);
        var t = new Track(0.18f);
        // The fall from 230 to 105 Hz gives the hollow body; the noise below adds the contact.
        t.Add(Env(Glide(0.18f, 230, 105, 0.03f), 0.0015f, 0.035f), 0, 1f);
        t.Add(Filter(Env(Noise(rng, 0.05f), 0.0005f, 0.008f), Biquad.LowPass(Rate, 1400)), 0, 0.9f);
        t.Add(Strike(rng, 0.04f, 0.25f, (820, 0.25f, 0.012f)), 0);
        return t.Saturate(1.3f).Finish(0.03f);
    }

    private static float[] TwoToneBeep()
    {
        var t = new Track(0.24f);
        // The two notes are a fifth apart. The first ends at 0.085 s and the second starts at 0.11
        // s, which leaves a short gap between them.
        t.Add(Beep(0.085f, 1046.5f, 0.006f), 0);
        t.Add(Beep(0.11f, 1568f, 0.008f), 0.11f);
        return t.Finish(0.005f);
    }

    private static float[] RackClick()
    {
        var rng = new Rng(105);
        var t = new Track(0.24f);
        t.Add(Strike(rng, 0.04f, 0.3f, (3100, 0.3f, 0.008f)), 0, 0.6f);
        // The slide runs from 0.01 to 0.13 s and the clack lands at 0.135 s; move one and the
        // other must follow.
        t.Add(Friction(rng, 0.12f, 1500, 4200), 0.01f, 0.9f);
        t.Add(Strike(rng, 0.1f, 1f, (1800, 0.6f, 0.025f), (3300, 0.5f, 0.018f), (5200, 0.3f, 0.012f), (640, 0.3f, 0.02f)), 0.135f);
        return t.Finish(0.02f);
    }

    private static float[] Shutter()
    {
        var rng = new Rng(106);
        var t = new Track(0.3f);
        // Mirror up, curtain travel, mirror down: "ka-chik".
        t.Add(Strike(rng, 0.06f, 0.9f, (950, 0.5f, 0.01f), (2300, 0.4f, 0.008f), (4100, 0.2f, 0.005f)), 0, 0.8f);
        // The curtain noise ends at 0.08 s, just ahead of the second clack at 0.085 s.
        t.Add(Filter(Swell(Noise(rng, 0.07f), 0.4f), Biquad.BandPass(Rate, 2600, 1.5f)), 0.01f, 0.35f);
        t.Add(Strike(rng, 0.12f, 1f, (620, 0.5f, 0.02f), (1900, 0.6f, 0.015f), (3600, 0.4f, 0.01f), (6100, 0.2f, 0.006f)), 0.085f);
        t.Add(Filter(Env(Noise(rng, 0.06f), 0.001f, 0.012f), Biquad.BandPass(Rate, 1200, 1.2f)), 0.09f, 0.5f);
        return t.Reverb(0.08f, 0.25f).Finish(0.03f);
    }

    private enum Calibre { C308, C338, C50 }

    /// <summary>
    /// One recipe serves the three calibres. Each becomes a size of 0, 0.5 or 1, and Lerp slides
    /// the times, cutoffs and gains between the smallest and the largest rifle.
    /// </summary>
    private static float[] Shot(Calibre calibre)
    {
        // The last arm takes whatever isn't named, so a new calibre would sound like C50 until it
        // gets its own seed and size.
        var (seed, size) = calibre switch { Calibre.C308 => (202u, 0f), Calibre.C338 => (203u, 0.5f), _ => (201u, 1f) };
        // At size 0.5 it returns the midpoint: the length Lerp(1.3, 1.9) comes to 1.6 s.
        float Lerp(float a, float b) => a + (b - a) * size;
        var rng = new Rng(seed);
        var length = Lerp(1.3f, 1.9f);
        var t = new Track(length);

        // Supersonic crack: a very short, bright burst.
        t.Add(Filter(Env(Noise(rng, 0.02f), 0.0002f, Lerp(0.0016f, 0.0024f)), Biquad.HighPass(Rate, 1200)), 0, 2.5f);

        // Muzzle blast: noise through a low-pass that closes quickly, from bright to a dull boom.
        var blast = Env(Noise(rng, 0.6f), 0.0006f, Lerp(0.06f, 0.1f));
        // The 5000 is only a starting value; the loop sets the cutoff at i = 0, before the first
        // sample goes through.
        var lp = Biquad.LowPass(Rate, 5000, 1.1f);
        for (var i = 0; i < blast.Length; i++)
        {
            // The cutoff is renewed every 16 samples, which is cheaper than every sample and still
            // smooth. At size 0 it starts at 6600 Hz, is near 2800 after 30 ms and settles towards
            // 600.
            if (i % 16 == 0) lp.SetLowPass(Lerp(600, 340) + Lerp(6000, 4400) * MathF.Exp(-i / (Rate * 0.03f)), 1.1f);
            blast[i] = lp.Process(blast[i]);
        }
        t.Add(blast, 0.0005f, 3.2f);
        t.Add(Filter(Env(Noise(rng, 0.6f), 0.002f, Lerp(0.1f, 0.17f)), Biquad.BandPass(Rate, Lerp(240, 160), 1.2f)), 0.001f, Lerp(1.3f, 1.9f));
        if (calibre == Calibre.C50)
        {
            // The muzzle brake throws the blast sideways: a harsh bark in the upper mids.
            t.Add(Filter(Env(Noise(rng, 0.2f), 0.0005f, 0.025f), Biquad.BandPass(Rate, 1300, 0.9f)), 0.0008f, 1.6f);
        }

        // Chest thump.
        t.Add(Env(Glide(0.5f, Lerp(95, 64), Lerp(58, 36), 0.04f), 0.002f, Lerp(0.07f, 0.13f)), 0, Lerp(0.55f, 1f));

        // Rolling tail and echoes off far ground.
        var tail = Filter(Env(Brown(rng, length), 0.04f, Lerp(0.28f, 0.42f)), Biquad.LowPass(Rate, Lerp(650, 460)));
        t.Add(tail, 0.01f, 0.7f);
        (float At, float Gain)[] echoes = size switch
        {
            0f => [(0.16f, 0.25f), (0.37f, 0.13f)],
            0.5f => [(0.18f, 0.28f), (0.41f, 0.15f), (0.66f, 0.08f)],
            _ => [(0.19f, 0.3f), (0.43f, 0.18f), (0.71f, 0.1f), (1.02f, 0.05f)],
        };
        // Size is matched exactly in the switch above, which works because 0, 0.5 and 1 are set as
        // constants; another size would get the longest list.
        foreach (var (at, gain) in echoes)
        {
            // Two equal low-passes in a row cut the highs more steeply, so the echoes sound far
            // off. Each echo draws fresh noise and so isn't a plain copy of the blast.
            var e = Filter(Filter(Env(Noise(rng, 0.5f), 0.012f, 0.08f), Biquad.LowPass(Rate, 1100)), Biquad.LowPass(Rate, 1100));
            t.Add(e, at, gain);
        }
        // Saturation comes before the reverb, so it thickens the shot and leaves the room's tail
        // undistorted. The last value rises with size: -5, -4, -3.
        return t.Saturate(1.8f).Reverb(0.1f, 0.9f, 0.5f).Finish(0.25f, Lerp(-5f, -3f));
    }

    private static float[] SilencedShot()
    {
        var rng = new Rng(204);
        var t = new Track(0.9f);
        // The bullet is still supersonic: its crack stays, the blast is caught in the can.
        t.Add(Filter(Env(Noise(rng, 0.02f), 0.0002f, 0.0014f), Biquad.HighPass(Rate, 1800)), 0, 1.6f);
        // A dry "thwap": gas leaving the baffles, mid-heavy and short.
        t.Add(Filter(Env(Noise(rng, 0.2f), 0.0008f, 0.018f), Biquad.BandPass(Rate, 900, 0.8f)), 0.0004f, 2.2f);
        t.Add(Filter(Env(Noise(rng, 0.3f), 0.002f, 0.05f), Biquad.LowPass(Rate, 700)), 0.001f, 0.9f);
        // The same kind of thump as in Shot, but at 0.35 instead of 0.55 to 1.
        t.Add(Env(Glide(0.2f, 140, 80, 0.02f), 0.001f, 0.03f), 0, 0.35f);
        // The action: metal snapping back against the receiver.
        t.Add(Strike(rng, 0.06f, 0.5f, (2300, 0.4f, 0.012f), (3900, 0.3f, 0.008f), (6100, 0.2f, 0.005f)), 0.012f, 0.35f);
        return t.Reverb(0.08f, 0.5f, 0.5f).Finish(0.1f, -8f);
    }

    private static float[] BoltCycle()
    {
        var rng = new Rng(203);
        var t = new Track(1.0f);
        // Handle up, bolt back to its stop, case out, bolt home, handle down.
        t.Add(Strike(rng, 0.08f, 0.7f, (2100, 0.5f, 0.025f), (3500, 0.4f, 0.018f), (5300, 0.25f, 0.01f)), 0, 0.7f);
        // The scrape sweeps up as the bolt goes back and down as it comes home. Each ends 0.01 s
        // before the strike that stops it: 0.22 before 0.23, and 0.54 before 0.55.
        t.Add(Friction(rng, 0.16f, 2400, 3600, 3f), 0.06f, 0.5f);
        t.Add(Strike(rng, 0.1f, 1f, (600, 0.4f, 0.02f), (1400, 0.5f, 0.03f), (2600, 0.4f, 0.02f), (4100, 0.3f, 0.012f)), 0.23f, 0.9f);
        t.Add(Strike(rng, 0.12f, 0.2f, (4800, 0.4f, 0.05f), (7100, 0.3f, 0.04f), (9600, 0.15f, 0.03f)), 0.27f, 0.25f);
        t.Add(Friction(rng, 0.14f, 3400, 2200, 3f), 0.4f, 0.5f);
        t.Add(Strike(rng, 0.1f, 1f, (520, 0.5f, 0.025f), (1700, 0.6f, 0.025f), (3100, 0.4f, 0.015f)), 0.55f, 1f);
        t.Add(Strike(rng, 0.08f, 0.8f, (1900, 0.5f, 0.02f), (3300, 0.4f, 0.015f)), 0.66f, 0.8f);
        // The spent case landing.
        t.Add(Strike(rng, 0.1f, 0.1f, (5200, 0.4f, 0.03f), (7600, 0.3f, 0.02f)), 0.8f, 0.12f);
        // A second bounce at half the gain, 0.08 s after the first.
        t.Add(Strike(rng, 0.08f, 0.1f, (5300, 0.4f, 0.02f), (7700, 0.3f, 0.015f)), 0.88f, 0.06f);
        return t.Reverb(0.06f, 0.3f).Finish(0.05f, -9f);
    }

    private static float[] Reload()
    {
        var rng = new Rng(204);
        var t = new Track(1.3f);
        t.Add(Strike(rng, 0.06f, 0.7f, (2800, 0.4f, 0.015f), (4600, 0.3f, 0.01f)), 0, 0.6f);
        // The magazine slides out until 0.2 s and knocks at 0.21. Nothing new starts until 0.68 s,
        // the pause in which the hand fetches the next one.
        t.Add(Friction(rng, 0.17f, 1800, 1200, 2f), 0.03f, 0.4f);
        t.Add(Strike(rng, 0.1f, 0.6f, (480, 0.5f, 0.02f), (1300, 0.4f, 0.02f), (2400, 0.2f, 0.012f)), 0.21f, 0.5f);
        t.Add(Friction(rng, 0.14f, 1100, 1900, 2f), 0.68f, 0.4f);
        // Magazine seats: a low thock and a latch click together.
        t.Add(Env(Glide(0.15f, 190, 110, 0.02f), 0.001f, 0.03f), 0.84f, 0.8f);
        t.Add(Strike(rng, 0.1f, 1f, (1500, 0.5f, 0.025f), (2900, 0.5f, 0.02f), (4700, 0.3f, 0.012f)), 0.84f, 1f);
        t.Add(Strike(rng, 0.06f, 0.4f, (3300, 0.3f, 0.01f)), 0.93f, 0.35f);
        return t.Reverb(0.06f, 0.3f).Finish(0.05f, -9f);
    }

    private static float[] StripperClipReload()
    {
        var rng = new Rng(205);
        var t = new Track(2.2f);
        // Bolt up and back.
        t.Add(Strike(rng, 0.08f, 0.7f, (2100, 0.5f, 0.025f), (3500, 0.4f, 0.018f)), 0, 0.7f);
        t.Add(Friction(rng, 0.16f, 2400, 3600, 3f), 0.06f, 0.5f);
        // These first three layers share their times and gains with the start of BoltCycle, so the
        // bolt is recognisably the same; keep them in step.
        t.Add(Strike(rng, 0.1f, 1f, (600, 0.4f, 0.02f), (1400, 0.5f, 0.03f), (2600, 0.4f, 0.02f)), 0.23f, 0.9f);
        // The clip seats in its guide, then a thumb strips five rounds down, each a little scrape and click.
        t.Add(Strike(rng, 0.08f, 0.6f, (1900, 0.5f, 0.02f), (4200, 0.4f, 0.015f), (6900, 0.2f, 0.01f)), 0.55f, 0.8f);
        for (var i = 0; i < 5; i++)
        {
            // Rounds are 0.11 s apart. The fifth starts at 1.16 s and its click is over by 1.27 s,
            // before the clip flies off at 1.4.
            var at = 0.72f + i * 0.11f;
            // With each round the scrape gets lower and the click higher, from 3100 to 3460 Hz, so
            // the five don't sound like one repeated sample.
            t.Add(Friction(rng, 0.07f, 2600 - i * 120, 1800 - i * 100, 2f), at, 0.35f);
            t.Add(Strike(rng, 0.05f, 0.4f, (3100 + i * 90, 0.4f, 0.01f), (5200, 0.2f, 0.008f)), at + 0.06f, 0.45f);
        }
        // The empty clip flicks away as the bolt goes home and down.
        t.Add(Strike(rng, 0.1f, 0.2f, (4800, 0.4f, 0.04f), (7300, 0.3f, 0.03f)), 1.4f, 0.3f);
        t.Add(Friction(rng, 0.14f, 3400, 2200, 3f), 1.45f, 0.5f);
        // The closing strikes repeat those of BoltCycle with slightly wider spacing.
        t.Add(Strike(rng, 0.1f, 1f, (520, 0.5f, 0.025f), (1700, 0.6f, 0.025f), (3100, 0.4f, 0.015f)), 1.62f, 1f);
        t.Add(Strike(rng, 0.08f, 0.8f, (1900, 0.5f, 0.02f), (3300, 0.4f, 0.015f)), 1.74f, 0.8f);
        return t.Reverb(0.06f, 0.3f).Finish(0.05f, -9f);
    }

    private static float[] DryClick()
    {
        var rng = new Rng(206);
        var t = new Track(0.2f);
        // The firing pin falls on nothing: a hard, small snap with the spring's short ring.
        t.Add(Strike(rng, 0.05f, 1f, (2900, 0.5f, 0.006f), (4700, 0.4f, 0.004f), (7200, 0.2f, 0.003f)), 0, 1f);
        // No noise is mixed into this strike, so it adds pure ring under the snap.
        t.Add(Strike(rng, 0.08f, 0f, (1450, 0.15f, 0.02f)), 0.001f, 0.4f);
        return t.Finish(0.02f, -14f);
    }

    private static float[] Melee()
    {
        var rng = new Rng(207);
        var t = new Track(0.6f);
        // The stock swung through the air, then a blunt hit.
        var whoosh = Noise(rng, 0.22f);
        var bp = Biquad.BandPass(Rate, 300, 1.5f);
        for (var i = 0; i < whoosh.Length; i++)
        {
            // The band climbs from 300 towards 1600 Hz across the swing and passes 950 halfway;
            // the rising pitch is heard as speed. The blow at 0.21 s lands just before the noise
            // ends at 0.22.
            if (i % 32 == 0) bp.SetBandPass(300 + 1300 * i / (float)whoosh.Length, 1.5f);
            whoosh[i] = bp.Process(whoosh[i]);
        }
        t.Add(Swell(whoosh, 0.75f), 0, 0.5f);
        t.Add(Env(Glide(0.25f, 150, 60, 0.03f), 0.001f, 0.05f), 0.21f, 1f);
        t.Add(Filter(Env(Noise(rng, 0.15f), 0.0005f, 0.025f), Biquad.LowPass(Rate, 1800)), 0.21f, 0.9f);
        t.Add(Strike(rng, 0.06f, 0.3f, (820, 0.3f, 0.015f), (1900, 0.2f, 0.01f)), 0.212f, 0.4f);
        return t.Reverb(0.05f, 0.25f).Finish(0.05f, -8f);
    }

    // A spent brass case landing on hard ground: a bright ring, then a smaller second bounce.
    private static float[] CaseImpact(uint seed)
    {
        var rng = new Rng(seed);
        var t = new Track(0.5f);
        // One factor scales all the modes, so each seed gives a case of a different pitch with
        // much the same ring.
        var k = rng.Range(0.92f, 1.08f);
        t.Add(Strike(rng, 0.15f, 0.5f, (4100 * k, 0.5f, 0.05f), (6300 * k, 0.4f, 0.04f), (8900 * k, 0.25f, 0.025f), (11800 * k, 0.12f, 0.015f)), 0, 1f);
        var second = rng.Range(0.07f, 0.13f);
        t.Add(Strike(rng, 0.1f, 0.3f, (4150 * k, 0.4f, 0.03f), (6350 * k, 0.3f, 0.025f), (9000 * k, 0.15f, 0.015f)), second, 0.4f);
        // A third, faint contact, timed from the second so that the order of the bounces holds for
        // any draw.
        t.Add(Strike(rng, 0.08f, 0.2f, (4200 * k, 0.3f, 0.02f), (6400 * k, 0.2f, 0.015f)), second + rng.Range(0.04f, 0.07f), 0.15f);
        return t.Reverb(0.05f, 0.2f).Finish(0.03f, -18f);
    }

    /// <summary>
    /// The loops are made 9 s long: 8 s to keep and one more for Loop to blend across the join.
    /// </summary>
    private const float LoopSeconds = 8f;
    private const float LoopFade = 1f;

    private static float[] Rain()
    {
        var rng = new Rng(301);
        var len = LoopSeconds + LoopFade;
        var t = new Track(len);
        var hiss = Filter(Filter(Noise(rng, len), Biquad.HighPass(Rate, 500)), Biquad.LowPass(Rate, 7000));
        t.Add(hiss, 0, 0.22f);
        t.Add(Filter(Brown(rng, len), Biquad.LowPass(Rate, 300)), 0, 0.25f);
        // Many small drops, a few big ones that "plink" upwards like real drops.
        for (var i = 0; i < (int)(len * 70); i++)
        {
            var at = rng.Unit() * len;
            var hz = rng.Range(2200, 6500);
            // Squaring the draw makes most drops quiet: 0.5 gives a gain of 0.03, against a top of
            // 0.12.
            t.Add(Strike(rng, 0.02f, 0.3f, (hz, 0.5f, rng.Range(0.002f, 0.006f))), at, 0.12f * MathF.Pow(rng.Unit(), 2));
        }
        for (var i = 0; i < (int)(len * 3); i++)
        {
            var at = rng.Unit() * len;
            var f0 = rng.Range(900, 1900);
            // The pitch ends 1.6 times higher, so a drop starting at 1000 Hz finishes at 1600.
            t.Add(Env(Glide(0.05f, f0, f0 * 1.6f, -0.02f), 0.001f, 0.012f), at, rng.Range(0.04f, 0.1f));
        }
        // Normalise comes after Loop, because blending the ends changes the level. Finish, which
        // closes the one-shot sounds, is left out as the end has to run on into the start.
        return t.RemoveDc().Loop(LoopFade).Normalise().S;
    }

    private static float[] Wind()
    {
        var rng = new Rng(302);
        var len = LoopSeconds + LoopFade;
        var t = new Track(len);
        var noise = Noise(rng, len);
        // Read with the same index as the noise, so both must be made with the same length.
        var brown = Brown(rng, len);
        var lp = Biquad.LowPass(Rate, 400, 1.2f);
        var whistle = Biquad.BandPass(Rate, 700, 14);
        var s = new float[noise.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var u = i / (float)Rate;
            // Gusts: slow sums of sines, so the swell rises and falls without a beat.
            var gust = 0.55f + 0.25f * MathF.Sin(u * 0.7f + 1f) + 0.15f * MathF.Sin(u * 1.9f + 2.3f) + 0.08f * MathF.Sin(u * 4.3f);
            // The gust stays between 0.07 and 1.03, so both cutoffs stay positive: the low-pass
            // moves between about 300 and 970 Hz. They are refreshed every 32 samples, starting
            // with the first.
            if (i % 32 == 0)
            {
                lp.SetLowPass(250 + 700 * gust, 1.4f);
                whistle.SetBandPass(520 + 380 * gust, 14);
            }
            // The whistle is scaled by the gust three times in all and the rumble once. At a gust
            // of 0.5 the rumble halves and the whistle drops to an eighth, so it is heard mainly
            // in strong gusts.
            s[i] = (lp.Process(noise[i] * 0.6f + brown[i]) * 1.2f + whistle.Process(noise[i]) * 0.9f * gust * gust) * gust;
        }
        t.Add(s, 0);
        return t.RemoveDc().Loop(LoopFade).Normalise().S;
    }

    private static float[] Birds()
    {
        var rng = new Rng(303);
        var len = LoopSeconds + LoopFade;
        var t = new Track(len);
        t.Add(Filter(Filter(Noise(rng, len), Biquad.LowPass(Rate, 1500)), Biquad.HighPass(Rate, 200)), 0, 0.05f);
        var at = 0.2f;
        while (at < len - 0.6f)
        {
            var near = rng.Range(0.35f, 1f);
            // The chances are 35 percent for a trill, 25 for a whistle, 20 for a warble and 20 for
            // chips.
            var call = rng.Unit() switch
            {
                < 0.35f => Trill(rng),
                < 0.6f => Whistle(rng),
                < 0.8f => Warble(rng),
                _ => Chips(rng),
            };
            // Farther birds are quieter and duller.
            t.Add(Filter(call, Biquad.LowPass(Rate, 4000 + 6000 * near)), at, near);
            // The wait counts from the start of the call, not its end, so two birds can overlap.
            at += rng.Range(0.35f, 1.3f);
        }
        // The reverb goes before Loop, so its tail is blended over the join as well.
        return t.Reverb(0.15f, 0.8f, 0.4f).RemoveDc().Loop(LoopFade).Normalise().S;
    }

    // A bird's note: pitch follows the curve, the volume a sine window; a weak second harmonic.
    private static float[] Note(float seconds, Func<float, float> hz, float amp = 1f)
    {
        var s = new float[Track.Samples(seconds)];
        double ph = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var u = i / (float)s.Length;
            // The phase is summed sample by sample, so the pitch can bend without a jump in the
            // wave. It is a double to keep rounding errors from building up.
            ph += 2 * Math.PI * hz(u) / Rate;
            var w = MathF.Sin(u * MathF.PI);
            // The window is squared, which brings both ends gently to silence so that the note
            // doesn't click.
            s[i] = (float)(Math.Sin(ph) + 0.15 * Math.Sin(2 * ph)) * w * w * amp;
        }
        return s;
    }

    internal static float[] Trill(Rng rng)
    {
        // A draw of 0.5 gives five notes.
        var n = 3 + (int)(rng.Unit() * 5);
        var lo = rng.Range(2800, 3600); var hi = lo * rng.Range(1.4f, 1.8f);
        var gap = rng.Range(0.07f, 0.1f);
        var o = new float[Track.Samples(n * gap + 0.1f)];
        for (var k = 0; k < n; k++)
        {
            var note = Note(0.045f, u => lo + (hi - lo) * u, 1f - k * 0.06f);
            // CopyTo overwrites, which is fine here: notes last 0.045 s and start at least 0.07 s
            // apart. The extra 0.1 s in the buffer holds the last one; without room CopyTo would
            // throw.
            note.CopyTo(o, Track.Samples(k * gap));
        }
        return o;
    }

    internal static float[] Whistle(Rng rng)
    {
        var a = rng.Range(3600, 4400); var b = a * rng.Range(0.7f, 0.8f);
        var o = new float[Track.Samples(0.45f)];
        Note(0.16f, _ => a, 0.8f).CopyTo(o, 0);
        // The slide starts just under the first note, at 98 percent of it, and ends at b. It runs
        // from 0.19 to 0.43 s, inside the 0.45 s buffer.
        var down = Note(0.24f, u => a * 0.98f + (b - a * 0.98f) * u, 0.8f);
        var off = Track.Samples(0.19f);
        for (var i = 0; i < down.Length; i++) o[off + i] += down[i];
        return o;
    }

    internal static float[] Warble(Rng rng)
    {
        var c = rng.Range(3200, 4000); var rate = rng.Range(22, 34);
        // Here u runs from 0 to 1 over the note, so rate is radians per note: 22 to 34 gives about
        // 3.5 to 5.4 wobbles, whatever the length.
        return Note(rng.Range(0.22f, 0.34f), u => c + 500 * MathF.Sin(u * rate) + 300 * u, 0.7f);
    }

    internal static float[] Chips(Rng rng)
    {
        var o = new float[Track.Samples(0.5f)];
        var n = 2 + (int)(rng.Unit() * 3);
        for (var k = 0; k < n; k++)
        {
            var f = rng.Range(5200, 6400);
            var note = Note(0.025f, u => f - 1800 * u, 0.7f);
            // The spacing is drawn anew for each chip, so the rhythm is uneven. A fourth chip
            // starts at 0.39 s at the latest and ends by 0.415, within the buffer.
            note.CopyTo(o, Track.Samples(k * rng.Range(0.09f, 0.13f)));
        }
        return o;
    }

    /// <summary>
    /// The near strike has a crack, a shorter track and brighter rumble; the far one is rumble
    /// alone, with a slower rise.
    /// </summary>
    private static float[] Thunder(bool close)
    {
        var rng = new Rng(close ? 401u : 402u);
        var len = close ? 5.5f : 6.5f;
        var t = new Track(len);
        if (close)
        {
            // The crack: a dense fizz of tiny discharges, then one loud split.
            for (var i = 0; i < 140; i++)
            {
                // The power crowds the discharges towards the start: a draw of 0.5 lands at about
                // 0.12 s, where the fade below leaves 0.44 of the gain.
                var at = MathF.Pow(rng.Unit(), 2.5f) * 0.7f;
                t.Add(Filter(Env(Noise(rng, 0.03f), 0.0003f, rng.Range(0.002f, 0.008f)), Biquad.HighPass(Rate, 900)), at, rng.Range(0.1f, 0.4f) * MathF.Exp(-at / 0.15f));
            }
            t.Add(Filter(Env(Noise(rng, 0.6f), 0.001f, 0.1f), Biquad.LowPass(Rate, 2500)), 0.05f, 1.2f);
        }
        // Rolling rumble: overlapping swells of noise, each a reflection off cloud or hill.
        // Every swell carries some grumble in the low mids so small speakers still play it.
        var swells = close ? 10 : 9;
        for (var i = 0; i < swells; i++)
        {
            var at = (close ? 0.1f : 0.2f) + MathF.Pow(rng.Unit(), 1.4f) * (len * 0.55f);
            var dur = rng.Range(1.0f, 2.4f);
            var fade = MathF.Exp(-at / (len * 0.4f)) * rng.Range(0.5f, 1f);
            // The rumble and its grumble share start, length and skew, so they rise and fall as
            // one swell.
            var skew = rng.Range(0.12f, 0.35f);
            t.Add(Filter(Swell(Brown(rng, dur), skew), Biquad.LowPass(Rate, close ? 320 : 200)), at, fade);
            var grumble = Filter(Swell(Noise(rng, dur), skew), Biquad.BandPass(Rate, close ? rng.Range(250, 500) : rng.Range(150, 320), 1.3f));
            Biquad.LowPass(Rate, 900).Run(grumble);
            t.Add(grumble, at, fade * (close ? 0.5f : 0.4f));
        }
        // A quiet bed under the swells, so that the gaps between them don't fall silent.
        var tail = Filter(Env(Brown(rng, len), close ? 0.2f : 0.9f, len * 0.3f), Biquad.LowPass(Rate, 220));
        t.Add(tail, 0, 0.9f);
        return t.Saturate(1.4f).Reverb(0.2f, 1.8f, 0.6f).Finish(1.2f);
    }
}
