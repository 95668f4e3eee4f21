/*
 * Plays generated clips through the real sound device and judges the back-end by what leaves its
 * mixer. Typically a test attaches a MixRecorder, starts a play, pumps the shared fixture so the
 * back-end is updated while the device runs in real time, and then measures the recording with
 * Signal. Time and pitch are checked as ranges, since the wall clock and rate conversion both have
 * a say. The tests share one open device, so each has to end its own plays and recorders.
 */
using Tern;
using Xunit.Abstractions;

namespace Talvane.Tests.Engine.Sound;

[Collection(SoundDeviceCollection.Name)]
[Trait("Needs", "Sound")]
public sealed class RaylibAudioBackendSoundTests
{
    private readonly SoundDeviceFixture device;
    private readonly ITestOutputHelper output;

    public RaylibAudioBackendSoundTests(SoundDeviceFixture device, ITestOutputHelper output)
    {
        this.device = device;
        this.output = output;
        // xUnit builds the class anew for each test, so without a device each test fails here with
        // the log instead of timing out later.
        device.RequireDevice();
    }

    private RaylibAudioBackend Backend => device.Backend;
    private int Rate => Backend.OutputSampleRate;

    [Theory]
    [InlineData(1f, 440.0)]
    [InlineData(2f, 880.0)]
    [InlineData(0.5f, 220.0)]
    public void A_sine_reaches_the_mixed_output_at_its_pitch_for_its_length(float pitch, double hz)
    {
        // 44.1 kHz against a 48 kHz device: the clip has to be converted on the way.
        var clip = Signal.Sine(440, 0.5f, 0.6, rate: 44100);
        // The recorder is attached before the play starts, so the beginning of the sound is not
        // missed.
        using var mix = new MixRecorder(Backend);
        var play = Backend.Play(clip, 1f, pitch, loop: false);
        Assert.True(play.IsPlaying);
        Assert.True(device.PumpUntil(() => !play.IsPlaying, SoundDeviceFixture.Patience), "the play did not end");
        device.Pump(0.05);

        var run = Signal.LongestLoudRun(mix.Left, Rate);
        output.WriteLine($"pitch {pitch}: {run.Length / (double)Rate:F3} s loud, peak {Signal.Peak(run):F3}, {Signal.Frequency(run, Rate):F1} Hz");
        // Pitch changes length and frequency together: at pitch 2 the 0.6 s clip should last 0.3 s
        // and 440 Hz should become 880 Hz. The run is built from 10 ms blocks, so the 0.03 s
        // margin is three blocks each way.
        Assert.InRange(run.Length / (double)Rate, 0.6 / pitch - 0.03, 0.6 / pitch + 0.03);
        Assert.True(Signal.Peak(run) > 0.2f, $"peak {Signal.Peak(run)}");
        Assert.InRange(Signal.Frequency(run, Rate), hz * 0.99, hz * 1.01);
    }

    [Fact]
    public void Two_plays_of_one_clip_sound_together()
    {
        // Long enough that a loaded machine still starts the second play while the first sounds.
        var clip = Signal.Level(0.2f, 1.0, Rate);
        using var mix = new MixRecorder(Backend);
        var first = Backend.Play(clip, 1f, 1f, loop: false);
        device.Pump(0.15);
        var second = Backend.Play(clip, 1f, 1f, loop: false);
        Assert.True(first.IsPlaying && second.IsPlaying, "the second play cut the first");
        Assert.True(device.PumpUntil(() => !first.IsPlaying && !second.IsPlaying, SoundDeviceFixture.Patience), "the plays did not end");
        device.Pump(0.05);

        var left = mix.Left;
        var peak = Signal.Peak(left);
        // Counts the samples within 1% of the peak of a given level and turns them into seconds.
        // Working relative to the peak keeps the test independent of the device's overall gain.
        double Seconds(float level) => left.Count(s => MathF.Abs(s - level) < 0.01f * peak) / (double)Rate;
        output.WriteLine($"peak {peak:F3}; {Seconds(peak):F3} s at the peak, {Seconds(peak / 2):F3} s at half");
        // One play alone for d seconds at each end and both together between, whatever d the
        // wall clock gave: together plus half of alone is one clip's length, and both parts happen.
        var together = Seconds(peak);
        var alone = Seconds(peak / 2);
        // If the second play starts 0.15 s late, one play is heard alone for 0.15 + 0.15 = 0.3 s
        // and both for 0.85 s, and 0.85 + 0.3 / 2 = 1.0 s, the clip's length.
        Assert.InRange(together + alone / 2, 0.97, 1.03);
        Assert.InRange(together, 0.1, 0.95);
        Assert.InRange(alone, 0.1, 1.8);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_silences_a_play_and_a_loop_goes_on_until_then(bool loop)
    {
        // Far shorter than the time it plays for: a loop has to wrap many times.
        var clip = Signal.Level(0.2f, loop ? 0.05 : 5.0, Rate);
        using var mix = new MixRecorder(Backend);
        var play = Backend.Play(clip, 1f, 1f, loop);
        device.Pump(0.6);
        Assert.True(play.IsPlaying);
        play.Stop();
        Assert.False(play.IsPlaying);
        // Taken right after Stop, this index splits the recording into the part that must sound
        // without a gap and the part that must fall silent.
        var stoppedAt = mix.Count;
        device.Pump(0.2);

        var left = mix.Left;
        var level = Signal.Peak(left);
        var longest = 0;
        // One sample more than 1% off the level sets the run back to 0, so a gap where the loop
        // wraps would show. The 0.05 s clip wraps about 12 times in 0.6 s, and a loop that stopped
        // after one pass could not reach the 0.5 s asked for.
        for (int i = 0, run = 0; i < stoppedAt; i++)
            longest = Math.Max(longest, run = MathF.Abs(left[i] - level) < 0.01f * level ? run + 1 : 0);
        Assert.True(longest / (double)Rate > 0.5, $"sounded unbroken for only {longest / (double)Rate:F3} s");
        // The buffer being mixed when Stop came may still carry it; the ones after may not.
        Assert.Equal(0f, Signal.Peak(left.AsSpan(Math.Min(left.Length, stoppedAt + 4096))));
    }

    [Fact]
    public void Past_the_voices_of_a_clip_the_oldest_plays_give_way()
    {
        var clip = Signal.Level(0.01f, 1.0, Rate);
        const int extra = 5;
        // Starts five plays more than a clip has voices, at volume 0 so that nothing is heard. The
        // list is in starting order, so its first five entries are the oldest plays and the ones
        // expected to have lost their voices.
        var plays = Enumerable.Range(0, RaylibAudioBackend.VoicesPerClip + extra).Select(_ => Backend.Play(clip, 0f, 1f, loop: false)).ToList();
        try
        {
            Assert.All(plays.Take(extra), p => Assert.False(p.IsPlaying));
            Assert.All(plays.Skip(extra), p => Assert.True(p.IsPlaying));
        }
        finally { plays.ForEach(p => p.Stop()); }
        // Stop is also called on the five plays that had already given way, and none may come back
        // to life from it.
        Assert.DoesNotContain(plays, p => p.IsPlaying);
    }

    [Fact]
    public void A_clip_written_again_plays_its_new_samples()
    {
        var clip = Signal.Level(0.1f, 0.2, Rate);
        using var mix = new MixRecorder(Backend);
        var before = Backend.Play(clip, 1f, 1f, loop: false);
        device.Pump(0.1);
        // The samples are overwritten in place while the first play still sounds, and the raised
        // Version marks the change before the clip is played again.
        Array.Fill(clip.Samples, 0.3f);
        clip.Version++;
        var after = Backend.Play(clip, 1f, 1f, loop: false);
        Assert.True(device.PumpUntil(() => !before.IsPlaying && !after.IsPlaying, SoundDeviceFixture.Patience), "the plays did not end");
        device.Pump(0.05);

        // The first play keeps the samples it started with (it sounds alone first); the second has the new ones (alone last).
        var sounding = mix.Left.Where(v => v > 0.01f).ToArray();
        // The expected ratio is 0.3 / 0.1 = 3. Dividing the last level by the first cancels
        // whatever gain the device applies to both.
        Assert.InRange(sounding[^1] / sounding[0], 2.95f, 3.05f);
    }

    [Fact]
    public void Mixed_output_comes_in_whole_stereo_buffers_at_the_device_rate()
    {
        using var mix = new MixRecorder(Backend);
        Assert.True(device.PumpUntil(() => mix.Buffers.Count > 0, SoundDeviceFixture.Patience), "no mixed buffer came");
        // Drops what came while waiting for the first buffer, so the rate is measured over the
        // steady two seconds only.
        mix.Clear();
        // Two seconds, so a late first or last call on a loaded machine moves the rate little.
        device.Pump(2.0);

        var buffers = mix.Buffers;
        var seconds = buffers[^1].At - buffers[0].At;
        var perSecond = (buffers.Count - 1) / seconds;
        var sizes = buffers.Select(b => b.Frames).Distinct().OrderBy(f => f).ToList();
        // The first buffer only marks the start of the span, so its frames are left out. Three
        // buffers of 480 frames at 0, 10 and 20 ms give 960 frames in 0.02 s, which is 48000 a
        // second.
        var framesPerSecond = buffers.Skip(1).Sum(b => b.Frames) / seconds;
        output.WriteLine($"{Rate} Hz device: buffers of {string.Join("/", sizes)} frames ({sizes[0] * 1000.0 / Rate:F1} ms), {perSecond:F1} calls/s, {framesPerSecond:F0} frames/s");
        Assert.All(buffers, b => Assert.Equal(RaylibAudioBackend.OutputChannels, b.Channels));
        Assert.InRange(framesPerSecond, Rate * 0.85, Rate * 1.15);
    }

    [Fact]
    public void A_second_back_end_in_the_process_runs_silent_and_leaves_the_device_alone()
    {
        using var log = new HostLog(console: false);
        using (var second = new RaylibAudioBackend(log))
        {
            Assert.False(second.HasDevice);
            // A back-end without the device still has to report its plays as running, so callers
            // need no special case.
            Assert.True(second.Play(Signal.Level(0.1f, 0.2), 1f, 1f, false).IsPlaying);
            second.Update();
        }
        // This recorder is attached after the second back-end is disposed, so any sample it gets
        // shows that the first still drives the device.
        using var mix = new MixRecorder(Backend);
        Assert.True(device.PumpUntil(() => mix.Count > 0, SoundDeviceFixture.Patience), "the device stopped with the second back-end");
    }
}
