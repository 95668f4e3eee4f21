using Tern;

namespace Talvane.Tests.Video;

/// <summary>The recorded sound follows the game clock when the device's sound comes slower or faster than game time.</summary>
[Collection(TestScenes.Statics)]
public class RecordingSyncTests
{
    private const float Quiet = 0.25f, Shot = 0.9f;
    private const int ShotFrame = 600;

    [Theory]
    // One buffer of 1/60 s a frame: the device keeps pace, nothing is moved.
    [InlineData(1, 1)]
    // A buffer every second frame: the game runs twice as fast as the sound.
    [InlineData(1, 2)]
    // Two buffers a frame: the game runs at half the speed of the sound.
    [InlineData(2, 1)]
    // Slightly slower sound (a device clock 0.5 % behind, or hitches) over ten seconds.
    [InlineData(199, 200)]
    public void A_sound_lands_at_its_frames_game_time_whatever_pace_the_sound_came_at(int buffers, int frames)
    {
        using var dir = new TempDir("talvane-sync-");
        var t = TestScenes.Create(s => s.CreateObject("Recorder").AddComponent<RecSystemAudio>());
        using var host = t.Host;
        var rec = t.Scene.FindComponent<RecSystemAudio>()!;
        rec.StartRecording();
        var sent = 0L;
        for (var frame = 0; frame < ShotFrame + 60; frame++)
        {
            // The buffers due by this frame at the given pace; the first after the shot's frame carries it.
            var due = (long)frame * buffers / frames;
            for (; sent < due; sent++)
                t.Host.HeadlessAudio.PushMixedBuffer(Enumerable.Repeat(frame >= ShotFrame ? Shot : Quiet, 1600).ToArray(), 2);
            t.Host.RunFrames(1);
        }
        var path = Path.Combine(dir, "a.wav");
        rec.StopRecording(path);

        var wav = WavFile.Read(path);
        var onset = Array.FindIndex(wav.Samples, s => s > 0.8f) / wav.Channels;
        var expected = ShotFrame / 60.0 * wav.SampleRate;
        // The tolerance, a buffer of 800 frames on top of it, and the buffer the shot arrives in.
        var slack = RecSystemAudio.SyncTolerance * wav.SampleRate + 2 * 800;
        Assert.InRange(onset, expected - slack, expected + slack);
        if (buffers == frames)
            Assert.DoesNotContain(wav.Samples.Take(onset * 2), s => s == 0);
    }
}
