namespace Tern;

/// <summary>Sound samples in memory: interleaved floats in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentException("a clip needs at least one channel");
        if (sampleRate < 1) throw new ArgumentException("a clip needs a sample rate");
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => Samples.Length / Channels;
    public float Length => (float)Frames / SampleRate;
    public object? BackendHandle { get; set; }
    /// <summary>Grows when the samples are written again (a microphone clip while it records).</summary>
    public int Version { get; set; }
    /// <summary>Its file ended before the sound it announced did: the clip holds what there was.</summary>
    public bool CutOff { get; init; }
}
