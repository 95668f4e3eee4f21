/*
 * Records through the real microphone input what the back-end itself plays, in a looping clip and
 * in one that stops when full. Both tests pump the shared device fixture while they poll the
 * microphone, because the recording fills in real time. Each stops the microphone in a finally
 * block, so a failed check leaves no recording running for the next test.
 */
using System.Diagnostics;
using Tern;

namespace Talvane.Tests.Engine.Sound;

[Collection(SoundDeviceCollection.Name)]
[Trait("Needs", "Sound")]
public sealed class SoundFlowMicrophoneSoundTests
{
    private readonly SoundDeviceFixture device;

    public SoundFlowMicrophoneSoundTests(SoundDeviceFixture device)
    {
        this.device = device;
        device.RequireDevice();
        Assert.True(device.Backend.Microphone.IsAvailable, "no microphone:\n" + string.Join("\n", device.Log.Recent));
    }

    private IMicrophone Mic => device.Backend.Microphone;

    [Fact]
    public void The_microphone_hears_the_null_sink_in_a_ring()
    {
        // Half a second of 440 Hz is 220 whole periods, so the looped tone joins its own start
        // without a jump that would upset the frequency count.
        var tone = device.Backend.Play(Signal.Sine(440, 0.5f, 0.5), 1f, 1f, loop: true);
        try
        {
            var clip = Mic.Start(1, 48000, loop: true);
            Assert.Equal(48000, clip.Samples.Length);
            int last = 0;
            var wrapped = false;
            bool Heard()
            {
                // A position lower than the last one seen means the ring has started over. Only
                // then does a loud run of more than 4800 samples, 0.1 s at 48 kHz, count as heard.
                var p = Mic.Position;
                wrapped |= p < last;
                last = p;
                return wrapped && Signal.LongestLoudRun(clip.Samples, 48000).Length > 4800;
            }
            // A null sink's monitor stays quiet for about two seconds after it opens.
            Assert.True(device.PumpUntil(Heard, SoundDeviceFixture.Patience), $"wrapped {wrapped}, loudest {Signal.Peak(clip.Samples)}");
            Assert.True(Mic.IsRecording);
            Assert.InRange(Signal.Frequency(Signal.LongestLoudRun(clip.Samples, 48000), 48000), 435.6, 444.4);
        }
        finally
        {
            tone.Stop();
            Mic.Stop();
        }
        Assert.False(Mic.IsRecording);
    }

    [Fact]
    public void A_one_pass_recording_stops_when_its_clip_is_full()
    {
        var watch = Stopwatch.StartNew();
        var clip = Mic.Start(1, 16000, loop: false);
        try
        {
            Assert.True(device.PumpUntil(() => !Mic.IsRecording, SoundDeviceFixture.Patience), $"still recording at {Mic.Position}");
            var took = watch.Elapsed.TotalSeconds;
            Assert.Equal(16000, Mic.Position);
            // A second of 16 kHz takes a second of the device's time, not a third of one.
            Assert.True(took > 0.8, $"filled in {took:F2} s");
            // Once the clip is full its version must stand still, which shows that no more samples
            // are written after the recording ends.
            var version = clip.Version;
            device.Pump(0.1);
            Assert.Equal(version, clip.Version);
        }
        finally { Mic.Stop(); }
    }
}
