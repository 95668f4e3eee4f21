namespace Tern;

/// <summary>
/// A picture replaced frame by frame from another thread, such as a webcam or a video decoder.
/// Writers copy into one of three buffers and never wait for the main thread; the reader (the
/// drawing back-end, once a frame) takes the newest complete frame, so frames the reader had no
/// time for are dropped, never torn. Draw it through <see cref="Texture"/>.
/// </summary>
public sealed class StreamingTexture
{
    public const int MaxSize = 16384;

    private const int FreshBit = 4, IndexMask = 3;

    private readonly StreamingTextureFrame[] slots = [new(), new(), new()];
    private readonly object writeGate = new();
    // The writers' slot, the slot handed over (with FreshBit while the reader has not taken it) and the reader's slot.
    private int back, middle = 1, front = 2;
    private long written, taken;
    // Width, height and layout of the newest frame, in one word so a reader never sees half a change.
    private long shape;

    /// <param name="width">the size to report until the first frame comes, such as the size asked of a camera; 0 for none</param>
    public StreamingTexture(string name = "", int width = 0, int height = 0)
    {
        if (width < 0 || height < 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"size {width}x{height} is outside 0..{MaxSize}");
        Texture = new Texture(this, name);
        shape = ((long)width << 40) | ((long)height << 16) | (long)PixelLayout.Rgba;
    }

    /// <summary>Where drawers take the picture from: give it to a sprite or a material.</summary>
    public Texture Texture { get; }
    public string Name => Texture.Name;
    /// <summary>Size of the newest frame written; before the first, the size given when made.</summary>
    public int Width => (int)(Volatile.Read(ref shape) >> 40);
    public int Height => (int)((Volatile.Read(ref shape) >> 16) & 0xFFFFFF);
    public PixelLayout Layout => (PixelLayout)(Volatile.Read(ref shape) & 0xFF);
    /// <summary>Frames written so far; also the <see cref="Frame"/> number of the newest.</summary>
    public long FrameCount => Interlocked.Read(ref written);
    /// <summary>Frames the reader has taken; the rest were replaced by newer ones before it came.</summary>
    public long FramesTaken => Interlocked.Read(ref taken);
    /// <summary>How YUV layouts turn into RGB.</summary>
    public YuvMatrix YuvMatrix { get; set; } = YuvMatrix.Bt601;
    /// <summary>The frame the reader took last (reader thread only); null before its first take.</summary>
    public StreamingTextureFrame? Frame => taken > 0 ? slots[front] : null;

    /// <summary>
    /// Copies a frame in; any thread. <paramref name="strideBytes"/> is the length of a row of the
    /// first plane with its padding (0: no padding). Of two writers at once, one waits for the other's copy.
    /// </summary>
    public void Write(ReadOnlySpan<byte> data, int width, int height, PixelLayout layout, int strideBytes = 0)
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"frame size {width}x{height} is outside 1..{MaxSize}");
        if (!Enum.IsDefined(layout)) throw new ArgumentOutOfRangeException(nameof(layout), layout, "unknown pixel layout");
        var row = StreamingTextureLayout.RowBytes(layout, width, height, 0);
        var stride = strideBytes == 0 ? row : strideBytes;
        if (stride < row) throw new ArgumentOutOfRangeException(nameof(strideBytes), strideBytes, $"a {layout} row of {width} pixels needs {row} bytes");
        var need = 0L;
        var offset = 0L;
        for (var p = 0; p < StreamingTextureLayout.PlaneCount(layout); p++)
        {
            var (_, rows, _) = StreamingTextureLayout.Plane(layout, width, height, p);
            var s = StreamingTextureLayout.SourceStride(layout, p, stride);
            need = offset + (long)s * (rows - 1) + StreamingTextureLayout.RowBytes(layout, width, height, p);
            offset += (long)s * rows;
        }
        if (data.Length < need) throw new ArgumentException($"a {width}x{height} {layout} frame with rows of {stride} bytes needs {need} bytes, got {data.Length}", nameof(data));

        lock (writeGate)
        {
            slots[back].Fill(data, width, height, layout, stride, written + 1);
            Volatile.Write(ref shape, ((long)width << 40) | ((long)height << 16) | (long)layout);
            Interlocked.Increment(ref written);
            back = Interlocked.Exchange(ref middle, back | FreshBit) & IndexMask;
        }
    }

    /// <summary>
    /// For the reader, one thread only: the newest complete frame if one came since the last take.
    /// The frame stays untouched until the next take.
    /// </summary>
    public bool TryTakeLatest(out StreamingTextureFrame frame)
    {
        if ((Volatile.Read(ref middle) & FreshBit) == 0)
        {
            frame = null!;
            return false;
        }
        front = Interlocked.Exchange(ref middle, front) & IndexMask;
        Interlocked.Increment(ref taken);
        frame = slots[front];
        return true;
    }
}
