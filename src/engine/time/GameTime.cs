namespace Tern;

/// <summary>The host's clock. Everything in seconds; scaled values follow <see cref="TimeScale"/>.</summary>
public sealed class GameTime
{
    /// <summary>Scaled seconds since the host started.</summary>
    public float Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Physics step; Jitter2 wants at most 1/60 s.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    public long FrameCount { get; private set; }
    /// <summary>True while the physics steps of a frame run, when DeltaTime is the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    private float frameDelta;

    internal void BeginFrame(float unscaledSeconds)
    {
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        frameDelta = unscaledSeconds * TimeScale;
        DeltaTime = frameDelta;
        Time += frameDelta;
        FrameCount++;
    }

    internal void EnterFixed() { InFixedStep = true; DeltaTime = FixedDeltaTime; }
    internal void LeaveFixed() { InFixedStep = false; DeltaTime = frameDelta; }
}
