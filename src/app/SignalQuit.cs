using System.Diagnostics;
using Tern;

namespace Talvane;

/// <summary>
/// Ends the app on SIGTERM or Ctrl+C as closing the window does, but a video being recorded is
/// first stopped and made, as the stop button would, for at most <see cref="FinishLimit"/>; past
/// that the encode is killed and its working files removed on the way out. A second signal ends
/// the app at once.
/// </summary>
public sealed class SignalQuit : IDisposable
{
    /// <summary>How long a stop waits for the video: long enough for a short clip, short enough for a logout.</summary>
    public static readonly TimeSpan FinishLimit = TimeSpan.FromSeconds(3);

    private readonly EngineHost host;
    private readonly Func<VideoRecordController?> recorder;
    private int signals;
    private Stopwatch? finishing;
    private Timer? backstop;

    public SignalQuit(EngineHost host, Func<VideoRecordController?>? recorder = null)
    {
        this.host = host;
        this.recorder = recorder ?? (() => VideoRecordController.instance);
    }

    /// <summary>A signal came; any thread.</summary>
    public void Signal()
    {
        if (Interlocked.Increment(ref signals) > 1)
        {
            host.Quit();
            return;
        }
        host.Post(Begin);
        // The main thread normally takes the post within a frame; should it be stuck, the app still ends.
        backstop = new Timer(_ => host.Quit(), null, FinishLimit + TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);
    }

    private void Begin()
    {
        var rec = recorder();
        if (rec == null || !rec.busy)
        {
            host.Quit();
            return;
        }
        host.Log.Info($"stopping: the video being recorded is made first (at most {FinishLimit.TotalSeconds:0} s)");
        rec.stopRecording();
        finishing = Stopwatch.StartNew();
        host.FrameStarting += Check;
    }

    private void Check()
    {
        var rec = recorder();
        var busy = rec?.busy == true;
        if (busy && finishing!.Elapsed < FinishLimit) return;
        if (busy) host.Log.Warning($"stopping: the video was not made within {FinishLimit.TotalSeconds:0} s; it is dropped and its working files removed");
        host.FrameStarting -= Check;
        host.Quit();
    }

    public void Dispose() => backstop?.Dispose();
}
