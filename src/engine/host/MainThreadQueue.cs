namespace Tern;

/// <summary>
/// Actions handed to the main thread from any thread, run by the host once a frame, oldest
/// first. A lock-protected ring whose size is a power of two: once it has grown to the busiest
/// burst, posting and running allocate nothing. A frame takes its batch under one lock and runs
/// it outside, so a poster never waits for an action to finish.
/// </summary>
public sealed class MainThreadQueue
{
    /// <summary>How many actions one frame runs; the rest wait for the next frame, in order.</summary>
    public const int DefaultPerFrame = 64;

    private readonly object gate = new();
    private readonly HostLog log;
    private readonly Action?[] batch;
    private Action?[] ring = new Action?[16];
    private int head, count;
    private bool closed, running;

    public MainThreadQueue(HostLog log, int perFrame = DefaultPerFrame)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perFrame, 1);
        this.log = log;
        PerFrame = perFrame;
        batch = new Action?[perFrame];
    }

    public int PerFrame { get; }

    public int Pending { get { lock (gate) return count; } }

    /// <summary>Queues an action for the main thread; dropped once the host is gone.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            if (closed) return;
            if (count == ring.Length) Grow();
            ring[(head + count) & (ring.Length - 1)] = action;
            count++;
        }
    }

    /// <summary>
    /// Runs at most <see cref="PerFrame"/> of the actions that were waiting when it began, so an
    /// action that posts another cannot keep the frame here. Each is guarded: an error is logged
    /// with its stack and the next still runs.
    /// </summary>
    public void Run()
    {
        // An action that steps the host itself must not run the batch it is part of again.
        if (running) return;
        int n;
        lock (gate)
        {
            n = Math.Min(count, PerFrame);
            var mask = ring.Length - 1;
            for (var i = 0; i < n; i++)
            {
                batch[i] = ring[head];
                ring[head] = null;
                head = (head + 1) & mask;
            }
            count -= n;
        }
        running = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var action = batch[i]!;
                batch[i] = null;
                // An action that disposed the host drops the rest with it.
                if (Volatile.Read(ref closed)) continue;
                try { action(); }
                catch (Exception ex) { log.Exception(ex, "action posted to the main thread"); }
            }
        }
        finally { running = false; }
    }

    /// <summary>Drops what is waiting and every later post.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Array.Clear(ring);
            head = count = 0;
        }
    }

    private void Grow()
    {
        var bigger = new Action?[ring.Length * 2];
        for (var i = 0; i < count; i++) bigger[i] = ring[(head + i) & (ring.Length - 1)];
        ring = bigger;
        head = 0;
    }
}
