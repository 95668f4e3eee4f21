namespace Tern;

/// <summary>One play of a clip on the sound device.</summary>
public interface IAudioPlayback
{
    AudioClip Clip { get; }
    bool IsPlaying { get; }
    float Volume { get; set; }
    float Pitch { get; set; }
    void Stop();
}
