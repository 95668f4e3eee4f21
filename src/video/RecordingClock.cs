namespace Talvane;

/// <summary>The recorded time of a recording on the game clock, paused stretches left out.</summary>
public sealed class RecordingClock
{
    private float startTime, pausedAt, pausedTotal;

    public bool paused { get; private set; }

    public void Start(float now)
    {
        startTime = now;
        pausedTotal = 0;
        paused = false;
    }

    public void SetPaused(bool value, float now)
    {
        if (value == paused) return;
        if (value) pausedAt = now;
        else pausedTotal += now - pausedAt;
        paused = value;
    }

    /// <summary>Seconds recorded up to <paramref name="now"/>.</summary>
    public float Recorded(float now) => Math.Max(0f, (paused ? pausedAt : now) - startTime - pausedTotal);
}
