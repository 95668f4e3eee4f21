/*
 * Start makes the clip and hands it out, and Feed then writes into that same clip from Position
 * on, so a test sees samples arrive in the clip it holds.
 */
namespace Tern;

/// <summary>A microphone that tests feed by hand.</summary>
public sealed class FakeMicrophone : IMicrophone
{
    private AudioClip? clip;
    private bool loop;

    public bool IsAvailable { get; set; } = true;
    public bool IsRecording { get; private set; }
    public int Position { get; private set; }

    public AudioClip Start(int lengthSeconds, int sampleRate, bool loop)
    {
        if (!IsAvailable) throw new InvalidOperationException("no microphone");
        // A length of zero or less still gets one second: 0 at 16000 gives 16000 samples.
        clip = new AudioClip("Microphone", new float[Math.Max(1, lengthSeconds) * sampleRate], 1, sampleRate);
        this.loop = loop;
        Position = 0;
        IsRecording = true;
        return clip;
    }

    /// <summary>Writes samples as the device would, wrapping when looping and stopping at the end otherwise.</summary>
    public void Feed(ReadOnlySpan<float> samples)
    {
        if (clip == null || !IsRecording) return;
        foreach (var s in samples)
        {
            // Tested before the write, so an exactly filled clip stays recording, with Position
            // equal to its length, until one more sample comes.
            if (Position >= clip.Samples.Length)
            {
                if (!loop) { IsRecording = false; return; }
                Position = 0;
            }
            clip.Samples[Position++] = s;
        }
        clip.Version++;
    }

    public void Stop() => IsRecording = false;
}
