namespace Tern;

/// <summary>A play nobody hears: it lasts as long as the clip would have, so code that waits on it behaves.</summary>
internal sealed class SilentPlayback : IAudioPlayback
{
    private readonly Func<double> clock;
    private readonly double startedAt;
    private readonly bool loop;
    private bool stopped;

    public SilentPlayback(AudioClip clip, float volume, float pitch, bool loop, Func<double> clock)
    {
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        this.loop = loop;
        this.clock = clock;
        startedAt = clock();
    }

    public AudioClip Clip { get; }
    public float Volume { get; set; }
    public float Pitch { get; set; }

    public bool IsPlaying => !stopped && (loop ? Clip.Frames > 0 : clock() - startedAt < Clip.Length / MathF.Max(0.01f, Pitch));

    public void Stop() => stopped = true;
}
