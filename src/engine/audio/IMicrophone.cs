namespace Tern;

/// <summary>The default microphone, recorded into a clip of a fixed length that it fills as a ring.</summary>
public interface IMicrophone
{
    bool IsAvailable { get; }
    bool IsRecording { get; }
    /// <summary>Starts filling a new mono clip of the given length and rate; looping wraps around.</summary>
    AudioClip Start(int lengthSeconds, int sampleRate, bool loop);
    /// <summary>The next frame the microphone will write in the clip.</summary>
    int Position { get; }
    void Stop();
}
