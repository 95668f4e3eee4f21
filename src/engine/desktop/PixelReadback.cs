namespace Tern;

/// <summary>
/// Frame copies that do not stall the main thread: the GPU copies the frame into one of a ring
/// of pixel-pack buffers behind a fence, and the pixels are taken out frames later once the fence
/// has passed. Only when every buffer is still in flight does a request wait for the oldest.
/// </summary>
internal sealed unsafe class PixelReadback : IDisposable
{
    private sealed class Slot
    {
        public uint Buffer;
        public nint Capacity;
        public nint Fence;
        public int Width, Height;
        public long Frame;
        public readonly List<Action<Image>> Callbacks = new();
    }

    private readonly Slot[] slots;
    private readonly Queue<Slot> inFlight = new();
    private readonly HostLog log;

    // A fence that has not passed after this many frames is waited for, so no copy is lost.
    private const int MaxFramesInFlight = 6;

    public PixelReadback(HostLog log, int ringSize = 3)
    {
        this.log = log;
        slots = new Slot[ringSize];
        for (var i = 0; i < ringSize; i++)
        {
            uint b;
            Gl.GenBuffers(1, &b);
            slots[i] = new Slot { Buffer = b };
        }
    }

    public int InFlight => inFlight.Count;
    /// <summary>Requests that found every buffer busy and had to wait for the GPU.</summary>
    public int Stalls { get; private set; }

    /// <summary>Starts copying the resolved picture of a target for the given callbacks.</summary>
    public void Issue(GpuTarget source, IEnumerable<Action<Image>> callbacks, long frame)
    {
        var slot = slots.FirstOrDefault(s => s.Fence == 0);
        if (slot == null)
        {
            Stalls++;
            Complete(inFlight.Dequeue(), wait: true);
            slot = slots.First(s => s.Fence == 0);
        }
        var w = source.Width; var h = source.Height;
        var size = (nint)w * h * 4;
        Gl.BindBuffer(Gl.PixelPackBuffer, slot.Buffer);
        if (slot.Capacity < size)
        {
            Gl.BufferData(Gl.PixelPackBuffer, size, null, Gl.StreamRead);
            slot.Capacity = size;
        }
        source.Resolve();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, source.ResolvedFbo);
        Gl.PixelStorei(Gl.PackAlignment, 4);
        Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, null);
        // Left bound, the pack buffer would swallow raylib's own pixel reads.
        Gl.BindBuffer(Gl.PixelPackBuffer, 0);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        slot.Fence = Gl.FenceSync(Gl.SyncGpuCommandsComplete, 0);
        Gl.Flush();
        slot.Width = w; slot.Height = h; slot.Frame = frame;
        slot.Callbacks.Clear();
        slot.Callbacks.AddRange(callbacks);
        inFlight.Enqueue(slot);
    }

    /// <summary>Hands over, in order, the copies issued before this frame whose fences have passed.</summary>
    public void Poll(long frame)
    {
        while (inFlight.Count > 0)
        {
            var s = inFlight.Peek();
            if (s.Frame >= frame) return;
            var old = frame - s.Frame >= MaxFramesInFlight;
            var status = Gl.ClientWaitSync(s.Fence, Gl.SyncFlushCommandsBit, 0);
            if (!old && status == Gl.TimeoutExpired) return;
            Complete(inFlight.Dequeue(), wait: status == Gl.TimeoutExpired);
        }
    }

    private void Complete(Slot s, bool wait)
    {
        var callbacks = s.Callbacks.ToArray();
        s.Callbacks.Clear();
        Image? image = null;
        try
        {
            if (wait && Gl.ClientWaitSync(s.Fence, Gl.SyncFlushCommandsBit, 2_000_000_000UL) is Gl.TimeoutExpired or Gl.WaitFailed)
            {
                log.Error("a frame copy did not finish on the GPU; it is dropped");
                return;
            }
            Gl.BindBuffer(Gl.PixelPackBuffer, s.Buffer);
            var size = (nint)s.Width * s.Height * 4;
            var p = Gl.MapBufferRange(Gl.PixelPackBuffer, 0, size, Gl.MapReadBit);
            if (p == null) log.Error("a frame copy could not be mapped; it is dropped");
            else
            {
                image = FramePixels.BottomUpRgbaToRgb(new ReadOnlySpan<byte>(p, (int)size), s.Width, s.Height);
                Gl.UnmapBuffer(Gl.PixelPackBuffer);
            }
            Gl.BindBuffer(Gl.PixelPackBuffer, 0);
        }
        finally
        {
            Gl.DeleteSync(s.Fence);
            s.Fence = 0;
        }
        if (image == null) return;
        for (var i = 0; i < callbacks.Length; i++)
        {
            // Each receiver may keep or change its picture.
            var mine = i == callbacks.Length - 1 ? image : new Image(image.Width, image.Height, 3, (byte[])image.Data.Clone());
            try { callbacks[i](mine); }
            catch (Exception ex) { log.Exception(ex, "frame copy receiver"); }
        }
    }

    public void Dispose()
    {
        if (inFlight.Count > 0) log.Warning($"{inFlight.Count} frame copies were still in flight when the window closed");
        inFlight.Clear();
        foreach (var s in slots)
        {
            if (s.Fence != 0) { Gl.DeleteSync(s.Fence); s.Fence = 0; }
            var b = s.Buffer;
            if (b != 0) Gl.DeleteBuffers(1, &b);
            s.Buffer = 0;
        }
    }
}
