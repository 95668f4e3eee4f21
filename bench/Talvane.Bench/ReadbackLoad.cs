using Tern;

namespace Talvane.Bench;

/// <summary>
/// How the frame is read back: not at all; synchronously; asynchronously with the receiver keeping
/// every copy (a new buffer each frame, as before the pool); asynchronously with the receiver
/// handing each copy back to the pool.
/// </summary>
public enum ReadbackMode { None, Sync, AsyncKept, AsyncReturned }

/// <summary>Reads the frame back every frame, after the last camera, the way a recorder would.</summary>
public sealed class ReadbackLoad : Component
{
    public ReadbackMode Mode { get; set; }
    public int AsyncAsked { get; private set; }
    public int AsyncReceived { get; private set; }

    protected override void OnPostRender(Camera camera)
    {
        switch (Mode)
        {
            case ReadbackMode.Sync: Host.Render.ReadPixels(); break;
            case ReadbackMode.AsyncKept: AsyncAsked++; Host.Render.ReadPixelsAsync(_ => AsyncReceived++); break;
            case ReadbackMode.AsyncReturned:
                AsyncAsked++;
                Host.Render.ReadPixelsAsync(img => { AsyncReceived++; FramePool.Shared.Return(img); });
                break;
        }
    }
}
