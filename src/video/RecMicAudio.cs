using Tern;

namespace Talvane;

/// <summary>
/// Records the default microphone. The microphone fills a looping clip of <see cref="maxLength"/>
/// seconds; each frame the new part is streamed to the WAV file, so a recording may run longer
/// than the clip without holding its sound in memory.
/// </summary>
public sealed class RecMicAudio : Component, IRecAudio
{
    /// <summary>Seconds of the microphone's ring; a frame must never take longer than this.</summary>
    public int maxLength = 60;

    private readonly RecordingClock clock = new();
    private AudioClip? buffer;
    private WavStreamWriter? writer;
    private string? tempPath;

    public string? workFolder { get; set; }
    private int readPosition;

    public bool paused
    {
        get => clock.paused;
        set
        {
            if (value == clock.paused) return;
            // What came in before the pause is kept, what comes during it is skipped.
            if (value) Drain(keep: true);
            else Drain(keep: false);
            clock.SetPaused(value, Time.Time);
        }
    }

    public void StartRecording()
    {
        writer?.Dispose();
        var mic = Host.Audio.Microphone;
        var rate = Host.Audio.OutputSampleRate;
        tempPath = Path.Combine(workFolder ?? Path.GetTempPath(), $"talvane-mic-{Guid.NewGuid():N}.wav");
        writer = new WavStreamWriter(tempPath, rate);
        clock.Start(Time.Time);
        readPosition = 0;
        buffer = null;
        if (!mic.IsAvailable)
        {
            Log.Warning("no microphone: the video is silent");
            return;
        }
        if (mic.IsRecording) mic.Stop();
        buffer = mic.Start(maxLength, rate, loop: true);
        readPosition = mic.Position;
    }

    protected override void Update()
    {
        if (writer != null && buffer != null) Drain(keep: !clock.paused);
    }

    /// <summary>Takes what the microphone wrote since the last call, into the file or away.</summary>
    private void Drain(bool keep)
    {
        if (writer == null || buffer == null) return;
        var pos = Host.Audio.Microphone.Position;
        var frames = buffer.Frames;
        if (pos == readPosition || frames == 0) return;
        var ch = buffer.Channels;
        if (keep)
        {
            if (pos > readPosition) writer.Write(buffer.Samples.AsSpan(readPosition * ch, (pos - readPosition) * ch), ch);
            else
            {
                writer.Write(buffer.Samples.AsSpan(readPosition * ch), ch);
                if (pos > 0) writer.Write(buffer.Samples.AsSpan(0, pos * ch), ch);
            }
        }
        readPosition = pos;
    }

    public void StopRecording(string savePath)
    {
        if (writer == null || tempPath == null) throw new InvalidOperationException("the microphone recorder was not started");
        if (!clock.paused) Drain(keep: true);
        var seconds = clock.Recorded(Time.Time);
        var w = writer;
        var temp = tempPath;
        writer = null;
        tempPath = null;
        if (buffer != null) Host.Audio.Microphone.Stop();
        buffer = null;
        try
        {
            w.Finish((long)MathF.Ceiling(seconds - 1e-4f) * w.SampleRate);
            w.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(savePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Move(temp, savePath, overwrite: true);
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    protected override void OnDestroy()
    {
        if (writer == null) return;
        if (buffer != null) Host.Audio.Microphone.Stop();
        writer.Dispose();
        writer = null;
        if (tempPath != null && File.Exists(tempPath)) File.Delete(tempPath);
    }
}
