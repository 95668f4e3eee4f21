using Tern;

namespace Talvane;

/// <summary>
/// Records the game's own sound as it is mixed for output. The mixed-output hook (audio thread)
/// hands each buffer to a WAV writer that streams it to the file on its own thread; the lock keeps
/// the hook and the main thread's start and stop from overlapping.
/// </summary>
public sealed class RecSystemAudio : Component, IRecAudio
{
    private readonly object gate = new();
    private readonly RecordingClock clock = new();
    private WavStreamWriter? writer;
    private string? tempPath;

    public string? workFolder { get; set; }
    private bool listening;

    public bool paused
    {
        get => clock.paused;
        set
        {
            lock (gate) clock.SetPaused(value, Time.Time);
        }
    }

    protected override void OnCreate() => Host.Audio.MixedOutput += OnAudioBuffer;

    protected override void OnDestroy()
    {
        Host.Audio.MixedOutput -= OnAudioBuffer;
        lock (gate)
        {
            listening = false;
            writer?.Dispose();
            writer = null;
        }
        if (tempPath != null) TryDelete(tempPath);
    }

    public void StartRecording()
    {
        lock (gate)
        {
            writer?.Dispose();
            // The sound streams into a file of its own until the stop names the real one.
            tempPath = Path.Combine(workFolder ?? Path.GetTempPath(), $"talvane-sound-{Guid.NewGuid():N}.wav");
            writer = new WavStreamWriter(tempPath, Host.Audio.OutputSampleRate);
            clock.Start(Time.Time);
            listening = true;
        }
    }

    private void OnAudioBuffer(float[] samples, int channels)
    {
        lock (gate)
        {
            if (!listening || clock.paused || writer == null) return;
            writer.Write(samples, channels);
        }
    }

    public void StopRecording(string savePath)
    {
        WavStreamWriter? w;
        float seconds;
        lock (gate)
        {
            listening = false;
            w = writer;
            writer = null;
            seconds = clock.Recorded(Time.Time);
        }
        if (w == null || tempPath == null) throw new InvalidOperationException("the sound recorder was not started");
        var temp = tempPath;
        tempPath = null;
        try
        {
            w.Finish((long)MathF.Ceiling(seconds - 1e-4f) * w.SampleRate);
            w.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(savePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Move(temp, savePath, overwrite: true);
        }
        finally { TryDelete(temp); }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
