namespace Tern;

/// <summary>The host's clock. Everything in seconds; scaled values follow <see cref="TimeScale"/>.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds since the host started.</summary>
    public float Time => (float)time;
    /// <summary>The same in full precision, for spans of hours.</summary>
    public double TimeAsDouble => time;
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Physics step; Jitter2 wants at most 1/60 s.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public long FrameCount { get; private set; }
    /// <summary>True while the physics steps of a frame run, when DeltaTime is the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    private float frameDelta;
    // Summed as doubles: a float sum of 1/60 s steps runs 0.3 % fast after 17 minutes and off by
    // seconds within an hour, as each step is rounded to the sum's coarse precision.
    private double time, unscaledTime;

    internal void BeginFrame(float unscaledSeconds)
    {
        UnscaledDeltaTime = unscaledSeconds;
        unscaledTime += unscaledSeconds;
        frameDelta = unscaledSeconds * TimeScale;
        DeltaTime = frameDelta;
        time += frameDelta;
        FrameCount++;
    }

    internal void EnterFixed() { InFixedStep = true; DeltaTime = FixedDeltaTime; }
    internal void LeaveFixed() { InFixedStep = false; DeltaTime = frameDelta; }
}
