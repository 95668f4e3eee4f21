namespace Talvane;

/// <summary>
/// One thing the player does for a while (attack, reload, zoom...). Starts and stops can be
/// refused: by start conditions, by the pause after the last stop, and by the shortest time a
/// start must last. Times are the host's seconds since start.
/// </summary>
public sealed class FPActivity
{
    private readonly Func<float> clock;
    private readonly List<Func<bool>> startConditions = new();

    public FPActivity(string name, Func<float> clock)
    {
        Name = name;
        this.clock = clock;
    }

    public string Name { get; }
    public bool Active { get; private set; }
    /// <summary>Seconds after a stop before the next start is allowed.</summary>
    public float MinPause { get; set; }
    /// <summary>Seconds a start lasts at least before a try to stop is accepted.</summary>
    public float MinDuration { get; set; }
    /// <summary>The earliest time of the next start.</summary>
    public float NextAllowedStart { get; private set; }
    public float StartedAt { get; private set; }

    /// <summary>Called after each accepted start.</summary>
    public event Action? Started;
    /// <summary>Called after each stop, forced or not.</summary>
    public event Action? Stopped;

    public void AddStartCondition(Func<bool> condition) => startConditions.Add(condition);
    public void RemoveStartCondition(Func<bool> condition) => startConditions.Remove(condition);

    public bool TryStart()
    {
        if (Active || clock() < NextAllowedStart) return false;
        foreach (var condition in startConditions)
            if (!condition()) return false;
        Active = true;
        StartedAt = clock();
        Started?.Invoke();
        return true;
    }

    public bool TryStop()
    {
        if (!Active || clock() - StartedAt < MinDuration) return false;
        End(MinPause);
        return true;
    }

    /// <summary>Stops at once, whatever the shortest duration, and allows the next start after <paramref name="pause"/> seconds.</summary>
    public void ForceStop(float pause)
    {
        if (!Active) return;
        End(pause);
    }

    private void End(float pause)
    {
        Active = false;
        NextAllowedStart = clock() + Math.Max(0f, pause);
        Stopped?.Invoke();
    }
}
