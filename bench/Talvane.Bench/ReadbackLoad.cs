using Tern;

namespace Talvane.Bench;

/// <summary>
/// How the frame is read back: not at all; synchronously; asynchronously with the receiver keeping
/// every copy (a new buffer each frame, as before the pool); asynchronously with the receiver
/// handing each copy back to the pool; and as the recorder asks, at its own frame rate of game
/// time, each copy handed back.
/// </summary>
public enum ReadbackMode { None, Sync, AsyncKept, AsyncReturned, Recorder }

/// <summary>Reads the frame back after the last camera, the way a recorder would.</summary>
public sealed class ReadbackLoad : Component
{
    public ReadbackMode Mode { get; set; }
    /// <summary>The frame rate the recorder pattern films at (the recorder's default).</summary>
    public int RecorderFps { get; set; } = 30;
    public int AsyncAsked { get; private set; }
    public int AsyncReceived { get; private set; }
    private float recorderTimer;

    protected override void OnPostRender(Camera camera)
    {
        switch (Mode)
        {
            case ReadbackMode.Sync: Host.Render.ReadPixels(); break;
            case ReadbackMode.AsyncKept: AsyncAsked++; Host.Render.ReadPixelsAsync(_ => AsyncReceived++); break;
            case ReadbackMode.AsyncReturned: AskReturned(); break;
            case ReadbackMode.Recorder:
                // The recorder's own timer: a copy each time a frame interval of game time has passed.
                recorderTimer += Time.DeltaTime;
                if (recorderTimer <= 1f / RecorderFps) break;
                recorderTimer -= 1f / RecorderFps;
                AskReturned();
                break;
        }
    }

    private void AskReturned()
    {
        AsyncAsked++;
        Host.Render.ReadPixelsAsync(img => { AsyncReceived++; FramePool.Shared.Return(img); });
    }
}
