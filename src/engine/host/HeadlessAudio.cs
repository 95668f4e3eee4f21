namespace Tern;

/// <summary>
/// Sound for tests: nothing is heard, every play is recorded, plays end after their clip's
/// length in host time, and tests push mixed-output buffers by hand.
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly Func<float> clock;

    public HeadlessAudio(Func<float> clock) => this.clock = clock;

    public sealed record PlayRecord(AudioClip Clip, float Volume, float Pitch, bool Loop, float StartedAt);

    private sealed class Playback : IAudioPlayback
    {
        private readonly HeadlessAudio owner;
        private bool stopped;
        public Playback(HeadlessAudio owner, PlayRecord record) { this.owner = owner; Record = record; Volume = record.Volume; Pitch = record.Pitch; }
        public PlayRecord Record { get; }
        public AudioClip Clip => Record.Clip;
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public bool IsPlaying => !stopped && (Record.Loop || owner.clock() - Record.StartedAt < Clip.Length / MathF.Max(0.01f, Pitch));
        public void Stop() => stopped = true;
    }

    private readonly List<Playback> plays = new();

    public bool HasDevice => false;
    public int OutputSampleRate { get; set; } = 48000;
    public IReadOnlyList<PlayRecord> Plays => plays.Select(p => p.Record).ToList();
    public int PlayingCount => plays.Count(p => p.IsPlaying);
    public FakeMicrophone FakeMicrophone { get; } = new();
    public IMicrophone Microphone => FakeMicrophone;

    public event Action<float[], int>? MixedOutput;

    public IAudioPlayback Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var p = new Playback(this, new PlayRecord(clip, volume, pitch, loop, clock()));
        plays.Add(p);
        return p;
    }

    /// <summary>Delivers a buffer to the mixed-output listeners as the audio thread would.</summary>
    public void PushMixedBuffer(float[] buffer, int channels) => MixedOutput?.Invoke(buffer, channels);

    public AudioClip LoadClip(string path) => ClipDecoder.Decode(path);

    public void Update() { }
}
