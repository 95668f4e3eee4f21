namespace Talvane;

/// <summary>A sound recorder for a video: it streams what it hears into a WAV file.</summary>
public interface IRecAudio
{
    void StartRecording();

    /// <summary>Returns when the WAV file at <paramref name="savePath"/> is complete.</summary>
    void StopRecording(string savePath);

    /// <summary>While true nothing heard is kept, and the paused time is not part of the sound's length.</summary>
    bool paused { get; set; }

    /// <summary>Where the sound streams to until the stop names its file; the system's temporary folder when null.</summary>
    string? workFolder { get; set; }
}
