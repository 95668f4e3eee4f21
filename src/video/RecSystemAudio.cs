using Tern;

namespace Talvane;

/// <summary>
/// Records the game's own sound as it is mixed for output. The mixed-output hook (audio thread)
/// hands each buffer to a WAV writer that streams it to the file on its own thread; the lock keeps
/// the hook and the main thread's start and stop from overlapping. The frames are filmed on the
/// game clock while the device plays on the wall clock, and the two part (a hitch, a run faster
/// or slower than real time): each buffer is laid where the game clock says it is now, with
/// silence put in or sound left out once they are further apart than a frame and a buffer allow,
/// so a sound stays beside its frame however long the recording.
/// </summary>
public sealed class RecSystemAudio : Component, IRecAudio
{
    private readonly object gate = new();
    private readonly RecordingClock clock = new();
    private WavStreamWriter? writer;
    private string? tempPath;

    public string? workFolder { get; set; }
    private bool listening;
    // Sound frames handed to the writer, silence put in counted; touched under the lock.
    private long framesWritten, framesPutIn, framesLeftOut;
    private int moves;

    /// <summary>
    /// How far the sound may run ahead of the game clock or behind it, in seconds, before it is moved
    /// back into place; at least one and a half frames and one buffer of sound on top.
    /// </summary>
    public const double SyncTolerance = 0.025;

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
            framesWritten = framesPutIn = framesLeftOut = 0;
            moves = 0;
            listening = true;
        }
    }

    private void OnAudioBuffer(float[] samples, int channels)
    {
        lock (gate)
        {
            if (!listening || clock.paused || writer == null || channels <= 0) return;
            var frames = samples.Length / channels;
            var due = (long)Math.Round(clock.Recorded(Time.Time) * (double)writer.SampleRate);
            var drift = due - framesWritten;
            var skip = 0;
            // The game clock moves in frames and the sound in buffers, so each may be a step apart
            // from the other without drifting at all; only more than that is moved.
            var tolerance = Math.Max(SyncTolerance, 1.5 * Time.DeltaTime) * writer.SampleRate + frames;
            if (Math.Abs(drift) > tolerance)
            {
                moves++;
                if (drift > 0)
                {
                    writer.WriteSilence(drift, channels);
                    framesWritten += drift;
                    framesPutIn += drift;
                }
                else
                {
                    skip = (int)Math.Min(-drift, frames);
                    framesLeftOut += skip;
                }
            }
            if (skip == frames) return;
            writer.Write(samples.AsSpan(skip * channels), channels);
            framesWritten += frames - skip;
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
            if (moves > 0 && w != null)
                Log.Info($"recorded sound kept on the game clock: moved {moves} times, {framesPutIn * 1000 / w.SampleRate} ms of silence put in, {framesLeftOut * 1000 / w.SampleRate} ms left out");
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
