using Raylib_cs;

namespace Tern;

/// <summary>
/// A looping play: a raylib stream in the clip's own format, refilled from the clip every frame,
/// so the loop has no gap and follows a clip that is being written (a microphone's).
/// </summary>
internal sealed unsafe class LoopPlayback : IAudioPlayback
{
    private readonly AudioStream stream;
    private readonly float[] chunk;
    private readonly int chunkFrames;
    private int cursor;
    private float volume;
    private float pitch;

    public LoopPlayback(AudioClip clip, float volume, float pitch)
    {
        Clip = clip;
        this.volume = volume;
        this.pitch = MathF.Max(0.01f, pitch);
        // Each of the stream's two halves holds a sixth of a second or more: a frame that stalls
        // for less is not heard. raylib makes a half at least one device period long and pads a
        // shorter write with silence, so the half is kept well above any period a device uses.
        chunkFrames = Math.Max(4096, clip.SampleRate / 6);
        chunk = new float[chunkFrames * clip.Channels];
        Raylib.SetAudioStreamBufferSizeDefault(chunkFrames);
        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (stream.Buffer == IntPtr.Zero) throw new InvalidOperationException($"raylib could not open a stream for {clip.Name}");
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.SetAudioStreamPitch(stream, this.pitch);
        Refill();
        Raylib.PlayAudioStream(stream);
    }

    public AudioClip Clip { get; }
    public bool Stopped { get; private set; }
    public bool IsPlaying => !Stopped;

    public float Volume
    {
        get => volume;
        set
        {
            if (value == volume) return;
            volume = value;
            if (!Stopped) Raylib.SetAudioStreamVolume(stream, value);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            value = MathF.Max(0.01f, value);
            if (value == pitch) return;
            pitch = value;
            if (!Stopped) Raylib.SetAudioStreamPitch(stream, value);
        }
    }

    /// <summary>Fills whichever halves of the stream the device has used up.</summary>
    public void Refill()
    {
        if (Stopped) return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            FillChunk();
            fixed (float* p = chunk) Raylib.UpdateAudioStream(stream, p, chunkFrames);
        }
    }

    private void FillChunk()
    {
        var samples = Clip.Samples;
        var ch = Clip.Channels;
        var frames = Clip.Frames;
        var written = 0;
        while (written < chunkFrames)
        {
            var n = Math.Min(chunkFrames - written, frames - cursor);
            Array.Copy(samples, cursor * ch, chunk, written * ch, n * ch);
            written += n;
            cursor += n;
            if (cursor >= frames) cursor = 0;
        }
    }

    public void Stop()
    {
        if (Stopped) return;
        Stopped = true;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
