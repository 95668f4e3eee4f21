using Tern;

namespace Talvane.Bench;

public enum ReadbackMode { None, Sync, Async }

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
            case ReadbackMode.Async: AsyncAsked++; Host.Render.ReadPixelsAsync(_ => AsyncReceived++); break;
        }
    }
}
