using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Tern;

namespace Talvane.Bench;

/// <summary>
/// A frame's worth of posted actions through the host's queue, beside a plain ConcurrentQueue
/// drained the same way, on one thread and with posters on other threads.
/// </summary>
[MemoryDiagnoser]
public class MainThreadQueueBenchmarks
{
    private MainThreadQueue queue = null!;
    private readonly ConcurrentQueue<Action> plain = new();
    private Action act = null!;
    private int hits;

    [Params(0, 3)]
    public int Posters { get; set; }

    private CancellationTokenSource stop = null!;
    private Thread[] threads = [];

    [GlobalSetup]
    public void Setup()
    {
        queue = new MainThreadQueue(new HostLog(console: false));
        act = () => hits++;
        stop = new CancellationTokenSource();
        // Background posters keep both queues contended; each drains what they add now and then.
        threads = Enumerable.Range(0, Posters).Select(_ => new Thread(() =>
        {
            Action noop = () => { };
            while (!stop.IsCancellationRequested)
            {
                if (queue.Pending < 4096) queue.Post(noop);
                if (plain.Count < 4096) plain.Enqueue(noop);
                Thread.SpinWait(200);
            }
        }) { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stop.Cancel();
        foreach (var t in threads) t.Join();
    }

    [Benchmark(Baseline = true)]
    public int ConcurrentQueue64()
    {
        for (var i = 0; i < 64; i++) plain.Enqueue(act);
        for (var i = 0; i < 64 && plain.TryDequeue(out var a); i++) a();
        return hits;
    }

    [Benchmark]
    public int MainThreadQueue64()
    {
        for (var i = 0; i < 64; i++) queue.Post(act);
        queue.Run();
        return hits;
    }
}
