using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tern;

/// <summary>
/// Frame copies that keep off the main thread: the GPU copies the frame into one of a ring of
/// pixel-pack buffers behind a fence; once the fence has passed the buffer is mapped and a worker
/// turns it into an image; the image is handed over on the main thread. Only when every buffer is
/// busy does a new copy wait, for the oldest.
/// </summary>
internal sealed unsafe class PixelReadback : IDisposable
{
    private enum Stage { Free, Copying, Converting }

    private sealed class Slot
    {
        public uint Buffer;
        public nint Capacity;
        public nint Fence;
        public int Width, Height;
        public long Frame;
        public Stage Stage;
        public bool Mapped;
        public Task<Image>? Conversion;
        public readonly List<Action<Image>> Callbacks = new();
    }

    private readonly Slot[] slots;
    private readonly Queue<Slot> inFlight = new();
    private readonly HostLog log;
    // One thread of our own, so a busy thread pool cannot hold frames back.
    private readonly BlockingCollection<Action> jobs = new();
    private readonly Thread worker;

    // A copy still not done after this many frames is waited for, so none is lost.
    private const int MaxFramesInFlight = 6;

    private readonly FramePool pool;
    private (int w, int h) reserved;

    public PixelReadback(HostLog log, FramePool pool, int ringSize = 4)
    {
        this.log = log;
        this.pool = pool;
        slots = new Slot[ringSize];
        for (var i = 0; i < ringSize; i++)
        {
            uint b;
            Gl.GenBuffers(1, &b);
            slots[i] = new Slot { Buffer = b };
        }
        worker = new Thread(() => { foreach (var job in jobs.GetConsumingEnumerable()) job(); })
        {
            IsBackground = true,
            Name = "frame copies",
        };
        worker.Start();
    }

    public int InFlight => inFlight.Count;
    /// <summary>Copies that found every buffer busy and had to wait.</summary>
    public int Stalls { get; private set; }
    /// <summary>Stopwatch ticks the main thread spent starting, moving along and handing over copies.</summary>
    public long MainThreadTicks { get; private set; }

    /// <summary>Starts copying the resolved picture of a target for the given receivers.</summary>
    public void Issue(GpuTarget source, IEnumerable<Action<Image>> callbacks, long frame)
    {
        var t0 = Stopwatch.GetTimestamp();
        var slot = Array.Find(slots, s => s.Stage == Stage.Free);
        if (slot == null)
        {
            Stalls++;
            Finish(inFlight.Dequeue());
            slot = Array.Find(slots, s => s.Stage == Stage.Free)!;
        }
        var w = source.Width; var h = source.Height;
        if ((w, h) != reserved)
        {
            // A buffer for each copy that can be in flight, made now rather than one by one.
            reserved = (w, h);
            pool.Reserve(w, h, slots.Length);
        }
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
        // Left bound, the pack buffer would swallow every other pixel read.
        Gl.BindBuffer(Gl.PixelPackBuffer, 0);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        slot.Fence = Gl.FenceSync(Gl.SyncGpuCommandsComplete, 0);
        Gl.Flush();
        slot.Width = w; slot.Height = h; slot.Frame = frame;
        slot.Stage = Stage.Copying;
        slot.Callbacks.Clear();
        slot.Callbacks.AddRange(callbacks);
        inFlight.Enqueue(slot);
        MainThreadTicks += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// Moves copies along without waiting: those whose fence has passed go to a worker, and
    /// finished images are handed over in the order they were asked for.
    /// </summary>
    public void Poll(long frame)
    {
        if (inFlight.Count == 0) return;
        var t0 = Stopwatch.GetTimestamp();
        try { Advance(frame); }
        finally { MainThreadTicks += Stopwatch.GetTimestamp() - t0; }
    }

    private void Advance(long frame)
    {
        foreach (var s in inFlight)
        {
            if (s.Stage != Stage.Copying) continue;
            var status = Gl.ClientWaitSync(s.Fence, Gl.SyncFlushCommandsBit, 0);
            if (status == Gl.TimeoutExpired && frame - s.Frame < MaxFramesInFlight) break;
            StartConversion(s);
        }
        while (inFlight.Count > 0)
        {
            var s = inFlight.Peek();
            var old = frame - s.Frame >= MaxFramesInFlight;
            if (s.Stage != Stage.Converting || (!s.Conversion!.IsCompleted && !old)) return;
            Finish(inFlight.Dequeue());
        }
    }

    private void StartConversion(Slot s)
    {
        if (Gl.ClientWaitSync(s.Fence, Gl.SyncFlushCommandsBit, 2_000_000_000UL) is Gl.TimeoutExpired or Gl.WaitFailed)
            log.Error("a frame copy did not finish on the GPU in time");
        Gl.DeleteSync(s.Fence);
        s.Fence = 0;
        Gl.BindBuffer(Gl.PixelPackBuffer, s.Buffer);
        var p = (nint)Gl.MapBufferRange(Gl.PixelPackBuffer, 0, (nint)s.Width * s.Height * 4, Gl.MapReadBit);
        Gl.BindBuffer(Gl.PixelPackBuffer, 0);
        s.Mapped = p != 0;
        var (w, h) = (s.Width, s.Height);
        var done = new TaskCompletionSource<Image>(TaskCreationOptions.RunContinuationsAsynchronously);
        s.Conversion = done.Task;
        s.Stage = Stage.Converting;
        if (p == 0)
        {
            done.SetException(new InvalidOperationException("the frame copy could not be mapped"));
            return;
        }
        // The mapping stays valid until the main thread unmaps it, after the worker is done.
        jobs.Add(() =>
        {
            Image? image = null;
            try
            {
                image = pool.Rent(w, h);
                FramePixels.BottomUpRgbaToRgb(new ReadOnlySpan<byte>((void*)p, w * h * 4), image);
                done.SetResult(image);
            }
            catch (Exception ex)
            {
                if (image != null) pool.Return(image);
                done.SetException(ex);
            }
        });
    }

    private void Finish(Slot s)
    {
        if (s.Stage == Stage.Copying) StartConversion(s);
        Image? image = null;
        try { image = s.Conversion!.GetAwaiter().GetResult(); }
        catch (Exception ex) { log.Exception(ex, "frame copy; it is dropped"); }
        Unmap(s);
        s.Conversion = null;
        s.Stage = Stage.Free;
        var callbacks = s.Callbacks.ToArray();
        s.Callbacks.Clear();
        if (image == null) return;
        var n = callbacks.Length;
        for (var i = 0; i < n; i++)
        {
            // Each receiver may keep or change its picture, so each has its own buffer.
            Image mine = image;
            if (i < n - 1)
            {
                mine = pool.Rent(image.Width, image.Height);
                image.Data.AsSpan().CopyTo(mine.Data);
            }
            try { callbacks[i](mine); }
            catch (Exception ex) { log.Exception(ex, "frame copy receiver"); }
        }
    }

    /// <summary>Waits for every copy in flight and hands them over, as when the window is about to close.</summary>
    public void FinishAll()
    {
        while (inFlight.Count > 0) Finish(inFlight.Dequeue());
    }

    private static void Unmap(Slot s)
    {
        if (!s.Mapped) return;
        Gl.BindBuffer(Gl.PixelPackBuffer, s.Buffer);
        Gl.UnmapBuffer(Gl.PixelPackBuffer);
        Gl.BindBuffer(Gl.PixelPackBuffer, 0);
        s.Mapped = false;
    }

    public void Dispose()
    {
        jobs.CompleteAdding();
        worker.Join();
        if (inFlight.Count > 0) log.Warning($"{inFlight.Count} frame copies were still in flight when the window closed");
        inFlight.Clear();
        foreach (var s in slots)
        {
            if (s.Stage == Stage.Converting)
            {
                try { s.Conversion!.Wait(); } catch (AggregateException) { }
                Unmap(s);
            }
            if (s.Fence != 0) Gl.DeleteSync(s.Fence);
            s.Fence = 0;
            s.Stage = Stage.Free;
            var b = s.Buffer;
            if (b != 0) Gl.DeleteBuffers(1, &b);
            s.Buffer = 0;
        }
    }
}
