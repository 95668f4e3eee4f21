namespace Tern;

/// <summary>What the host needs from a sound back-end.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }
    /// <summary>The sample rate of the mixed output.</summary>
    int OutputSampleRate { get; }
    IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop);
    /// <summary>
    /// Called on the audio thread with each mixed output buffer: interleaved floats and the channel count.
    /// Keep the work short and lock what the main thread shares.
    /// </summary>
    event Action<float[], int>? MixedOutput;
    IMicrophone Microphone { get; }
    /// <summary>Decodes a WAV or OGG file.</summary>
    AudioClip LoadClip(string path);
    void Update();
}
