/*
 * Records game sound and microphone sound frame by frame and checks the WAV files that come out,
 * sample by sample. The tests push buffers of a constant value into the headless audio and step
 * the host one frame per buffer, so each stretch of a file can be told by its value. Read takes
 * the file apart without using the code under test. Lengths follow recorded game time, rounded up
 * to whole seconds: missing sound becomes silence and surplus sound is cut.
 */
using System.Buffers.Binary;
using System.Text;
using Tern;

namespace Talvane.Tests.Video;

[Collection(TestScenes.Statics)]
public class AudioRecorderTests
{
    private sealed record Wav(int Channels, int Rate, int ByteRate, int BlockAlign, int Bits, short[] Samples, int ChunkSize, int FileLength);

    /// <summary>
    /// Parses a WAV with the plain 44-byte header and asserts its fixed parts: a 16-byte format
    /// block, format 1 for PCM, and the data chunk at offset 36. A file with extra chunks would
    /// fail here.
    /// </summary>
    private static Wav Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        // The data size must cover the rest of the file exactly, so a header left unpatched after
        // streaming is caught.
        Assert.Equal(b.Length - 44, size);
        var samples = new short[size / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return new Wav(BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)),
            BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)),
            BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)), samples, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)), b.Length);
    }

    [Fact]
    public void A_clip_is_written_as_16_bit_pcm_with_its_header_values_clamped()
    {
        using var dir = new TempDir("talvane-wav-");
        // The folder does not exist yet, so Save has to create it.
        var path = Path.Combine(dir, "new folder", "a.wav");
        var clip = new AudioClip("c", new[] { 1f, -1f, 0.5f, -0.5f, 2f, -3f, 0.00001f, float.NaN }, 2, 22050);

        SavWav.Save(path, clip);

        var wav = Read(path);
        // Two channels of two bytes give a block of 4 bytes, and 22050 blocks a second give 88200
        // bytes a second.
        Assert.Equal((2, 22050, 22050 * 4, 4, 16), (wav.Channels, wav.Rate, wav.ByteRate, wav.BlockAlign, wav.Bits));
        // Values are clamped to -1..1, multiplied by 32767 and cut toward zero: 0.5 gives 16383.5
        // and is stored as 16383, 2 becomes 32767, and 0.00001 and NaN both become 0.
        Assert.Equal(new short[] { 32767, -32767, 16383, -16383, 32767, -32767, 0, 0 }, wav.Samples);
        Assert.Equal(wav.FileLength - 8, wav.ChunkSize);
    }

    /// <summary>
    /// Returns the scene with its recorder; the caller owns the host and has to dispose it.
    /// </summary>
    private static (TestScenes t, RecSystemAudio rec) System()
    {
        var t = TestScenes.Create(s => s.CreateObject("Recorder").AddComponent<RecSystemAudio>());
        return (t, t.Scene.FindComponent<RecSystemAudio>()!);
    }

    /// <summary>One frame of the game with a mixed buffer of 800 stereo frames (1/60 s at 48 kHz) of one value.</summary>
    private static void Frame(TestScenes t, float value)
    {
        t.Host.HeadlessAudio.PushMixedBuffer(Enumerable.Repeat(value, 1600).ToArray(), 2);
        t.Host.RunFrames(1);
    }

    [Fact]
    public void Game_sound_of_2_3_s_is_padded_with_silence_to_three_whole_seconds()
    {
        using var dir = new TempDir("talvane-wav-");
        var (t, rec) = System();
        using var host = t.Host;
        rec.StartRecording();
        // 138 frames of 1/60 s make 2.3 s, or 220800 samples of the 288000 that three stereo
        // seconds hold.
        for (var i = 0; i < 138; i++) Frame(t, 0.25f);
        var path = Path.Combine(dir, "RecordedAudio.wav");
        rec.StopRecording(path);

        var wav = Read(path);
        Assert.Equal((2, 48000), (wav.Channels, wav.Rate));
        Assert.Equal(3 * 48000 * 2, wav.Samples.Length);
        Assert.All(wav.Samples.Take(138 * 1600), s => Assert.Equal(8191, s));
        Assert.All(wav.Samples.Skip(138 * 1600), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_second_recording_holds_only_its_own_sound_and_a_pause_keeps_neither_sound_nor_time()
    {
        using var dir = new TempDir("talvane-wav-");
        var (t, rec) = System();
        using var host = t.Host;
        rec.StartRecording();
        for (var i = 0; i < 30; i++) Frame(t, 0.5f);
        rec.StopRecording(Path.Combine(dir, "first.wav"));
        // This sound arrives between the recordings; its 0.75 would show in the second file if
        // buffers were still collected.
        for (var i = 0; i < 30; i++) Frame(t, 0.75f);

        rec.StartRecording();
        for (var i = 0; i < 60; i++) Frame(t, -0.25f);
        rec.paused = true;
        // Two seconds of a louder value, so a leak during the pause would show in the samples and
        // the lost time in the length.
        for (var i = 0; i < 120; i++) Frame(t, 0.9f);
        rec.paused = false;
        for (var i = 0; i < 30; i++) Frame(t, -0.25f);
        var path = Path.Combine(dir, "second.wav");
        rec.StopRecording(path);

        // 1.5 s recorded of 3.5 s: two whole seconds, the paused and the earlier sound nowhere in it.
        var wav = Read(path);
        Assert.Equal(2 * 48000 * 2, wav.Samples.Length);
        Assert.All(wav.Samples.Take(90 * 1600), s => Assert.Equal(-8191, s));
        Assert.All(wav.Samples.Skip(90 * 1600), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_stop_before_any_buffer_writes_silence_of_the_whole_seconds_recorded()
    {
        using var dir = new TempDir("talvane-wav-");
        var (t, rec) = System();
        using var host = t.Host;
        rec.StartRecording();
        // Ten frames are a sixth of a second, which rounds up to one second of stereo silence,
        // though no buffer ever told the recorder its format.
        t.Host.RunFrames(10);
        var path = Path.Combine(dir, "RecordedAudio.wav");
        rec.StopRecording(path);

        var wav = Read(path);
        Assert.Equal(2, wav.Channels);
        Assert.Equal(wav.Rate * 2, wav.Samples.Length);
        Assert.All(wav.Samples, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Sound_beyond_the_whole_seconds_is_dropped()
    {
        using var dir = new TempDir("talvane-wav-");
        var (t, rec) = System();
        using var host = t.Host;
        rec.StartRecording();
        // A second of game time, and more sound than a second holds.
        for (var i = 0; i < 60; i++)
        {
            // 2000 values are 1000 stereo frames, so 60 buffers bring 60000 where one second holds
            // 48000; the last 12000 must go.
            t.Host.HeadlessAudio.PushMixedBuffer(Enumerable.Repeat(0.5f, 2000).ToArray(), 2);
            t.Host.RunFrames(1);
        }
        var path = Path.Combine(dir, "a.wav");
        rec.StopRecording(path);

        var wav = Read(path);
        Assert.Equal(48000 * 2, wav.Samples.Length);
        Assert.All(wav.Samples, s => Assert.Equal(16383, s));
    }

    [Fact]
    public void The_microphone_is_streamed_across_its_ring_and_a_pause_skips_what_it_hears()
    {
        using var dir = new TempDir("talvane-wav-");
        // maxLength sets the ring to one second, shorter than what is fed, so the recorder must
        // empty it while recording.
        var t = TestScenes.Create(s => s.CreateObject("Recorder").AddComponent<RecMicAudio>().maxLength = 1);
        using var host = t.Host;
        var rec = t.Scene.FindComponent<RecMicAudio>()!;
        var mic = t.Host.HeadlessAudio.FakeMicrophone;
        rec.StartRecording();
        Assert.True(mic.IsRecording);
        // 1.5 s of sound through a ring of one second, then a 0.5 s pause, then 0.5 s more.
        for (var i = 0; i < 90; i++)
        {
            // The microphone is mono: 800 values are 1/60 s at 48 kHz.
            mic.Feed(Enumerable.Repeat(0.5f, 800).ToArray());
            t.Host.RunFrames(1);
        }
        rec.paused = true;
        for (var i = 0; i < 30; i++)
        {
            // Full negative sound appears in no expected range, so any of it reaching the file
            // fails the test.
            mic.Feed(Enumerable.Repeat(-1f, 800).ToArray());
            t.Host.RunFrames(1);
        }
        rec.paused = false;
        for (var i = 0; i < 30; i++)
        {
            mic.Feed(Enumerable.Repeat(0.25f, 800).ToArray());
            t.Host.RunFrames(1);
        }
        var path = Path.Combine(dir, "mic.wav");
        rec.StopRecording(path);

        Assert.False(mic.IsRecording);
        var wav = Read(path);
        Assert.Equal((1, 48000), (wav.Channels, wav.Rate));
        // 90 and 30 recorded frames add up to exactly 2 s, so no padding second is added.
        Assert.Equal(2 * 48000, wav.Samples.Length);
        Assert.All(wav.Samples.Take(90 * 800), s => Assert.Equal(16383, s));
        // The sound after the pause must follow directly on the sound before it, starting at
        // sample 72000.
        Assert.All(wav.Samples.Skip(90 * 800).Take(30 * 800), s => Assert.Equal(8191, s));
        Assert.All(wav.Samples.Skip(120 * 800), s => Assert.Equal(0, s));
    }
}
