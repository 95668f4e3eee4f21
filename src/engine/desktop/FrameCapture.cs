namespace Tern;

/// <summary>
/// Copies of drawn pictures: synchronous reads of a target, asynchronous frame copies through
/// <see cref="PixelReadback"/>, and captures of the window as shown.
/// </summary>
internal sealed unsafe class FrameCapture : IDisposable
{
    private readonly HostLog log;
    private PixelReadback? readback;
    private readonly List<Action<Image>> asyncRequests = new();
    private readonly List<Action<Image>> copyAtNextFrame = new();
    private readonly List<Action<Image>> windowCaptures = new();
    private byte[] readBuffer = Array.Empty<byte>();

    public FrameCapture(HostLog log, FramePool pool)
    {
        this.log = log;
        Pool = pool;
        readback = new PixelReadback(log, pool);
    }

    /// <summary>Where asynchronous frame copies come from and go back to.</summary>
    public FramePool Pool { get; }

    /// <summary>Frame copies asked for and not yet handed over.</summary>
    public int Pending => asyncRequests.Count + copyAtNextFrame.Count + (readback?.InFlight ?? 0);
    public int Stalls => readback?.Stalls ?? 0;
    public long MainThreadTicks => readback?.MainThreadTicks ?? 0;
    public bool HasAsyncRequests => asyncRequests.Count > 0;
    public bool HasWindowCaptures => windowCaptures.Count > 0;

    /// <summary>At a frame's start: hands over finished copies and copies the last frame for those who asked during it.</summary>
    public void BeginFrame(GpuTarget? frame, long frameIndex)
    {
        readback?.Poll(frameIndex);
        if (copyAtNextFrame.Count > 0 && frame != null)
        {
            readback?.Issue(frame, copyAtNextFrame, frameIndex);
            copyAtNextFrame.Clear();
        }
    }

    public void Poll(long frameIndex) => readback?.Poll(frameIndex);

    public Image Read(GpuTarget t, RectInt? area)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var r = area ?? new RectInt(0, 0, t.Width, t.Height);
        int x0 = Math.Clamp(r.X, 0, t.Width), y0 = Math.Clamp(r.Y, 0, t.Height);
        int x1 = Math.Clamp(r.X + r.Width, 0, t.Width), y1 = Math.Clamp(r.Y + r.Height, 0, t.Height);
        if (x1 <= x0 || y1 <= y0) throw new ArgumentOutOfRangeException(nameof(area), $"{r} is outside the {t.Width}x{t.Height} frame");
        int w = x1 - x0, h = y1 - y0;
        if (readBuffer.Length < w * h * 4) readBuffer = new byte[w * h * 4];
        t.Resolve();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, t.ResolvedFbo);
        Gl.PixelStorei(Gl.PackAlignment, 4);
        fixed (byte* p = readBuffer) Gl.ReadPixels(x0, y0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        return FramePixels.BottomUpRgbaToRgb(readBuffer, w, h);
    }

    public void CaptureWindow(Action<Image> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        windowCaptures.Add(done);
    }

    /// <summary>Reads the window's back buffer, as it is about to be shown, for those who asked.</summary>
    public void CaptureWindowNow(int w, int h)
    {
        if (readBuffer.Length < w * h * 4) readBuffer = new byte[w * h * 4];
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Gl.PixelStorei(Gl.PackAlignment, 4);
        fixed (byte* p = readBuffer) Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        var image = FramePixels.BottomUpRgbaToRgb(readBuffer, w, h);
        var receivers = windowCaptures.ToArray();
        windowCaptures.Clear();
        foreach (var r in receivers)
        {
            try { r(image); }
            catch (Exception ex) { log.Exception(ex, "window capture receiver"); }
        }
    }

    public void ReadAsync(Action<Image> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        asyncRequests.Add(done);
    }

    // The copy is made at the start of the next frame: the frame is finished by then (the
    // swap waited for it), so even a software renderer copies without stalling the frame.
    public void FrameDrawn()
    {
        copyAtNextFrame.AddRange(asyncRequests);
        asyncRequests.Clear();
    }

    /// <summary>Waits for the copies of frames already drawn and hands them over now.</summary>
    public void FinishAll(GpuTarget? frame, long frameIndex)
    {
        if (readback == null) return;
        try
        {
            if (frame != null && copyAtNextFrame.Count > 0) readback.Issue(frame, copyAtNextFrame, frameIndex);
            readback.FinishAll();
        }
        catch (Exception ex) { log.Exception(ex, "finishing frame copies"); }
        copyAtNextFrame.Clear();
    }

    public void Dispose()
    {
        asyncRequests.Clear();
        readback?.Dispose();
        readback = null;
    }
}
