namespace Tern;

/// <summary>
/// Reused pixel buffers for frame copies, so a copy every frame makes no garbage. A receiver of a
/// frame copy either hands the image back with <see cref="Return"/> once it is done with the
/// pixels (after its file is written), or keeps it and never returns it; a kept image is simply
/// the receiver's. The pool only makes a new buffer when none of the size is free, so it grows to
/// what is in flight; it holds at most <see cref="MaxFree"/> free buffers. Thread-safe.
/// </summary>
public sealed class FramePool
{
    /// <summary>The pool the window's frame copies come from.</summary>
    public static FramePool Shared { get; } = new();

    private readonly List<byte[]> free = new();
    private readonly object gate = new();

    public FramePool(int maxFree = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFree, 0);
        MaxFree = maxFree;
    }

    public int MaxFree { get; }
    /// <summary>Buffers made since the pool was made.</summary>
    public long Allocated { get; private set; }
    /// <summary>Buffers waiting to be reused.</summary>
    public int FreeCount { get { lock (gate) return free.Count; } }

    /// <summary>An image of this size whose pixels are left as they were: the caller writes every byte.</summary>
    public Image Rent(int width, int height, int channels = 3)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"image size {width}x{height}");
        var size = width * height * channels;
        lock (gate)
        {
            for (var i = free.Count - 1; i >= 0; i--)
            {
                if (free[i].Length != size) continue;
                var b = free[i];
                free.RemoveAt(i);
                return new Image(width, height, channels, b);
            }
            Allocated++;
        }
        return new Image(width, height, channels, GC.AllocateUninitializedArray<byte>(size));
    }

    /// <summary>
    /// Makes sure at least <paramref name="count"/> buffers of this size are free (at most
    /// <see cref="MaxFree"/>), making only the missing ones. Big buffers made together, when a
    /// stream of copies starts, cost the collector once instead of once each in the frames after.
    /// </summary>
    public void Reserve(int width, int height, int count, int channels = 3)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"image size {width}x{height}");
        var size = width * height * channels;
        lock (gate)
        {
            var have = 0;
            foreach (var f in free) if (f.Length == size) have++;
            var want = Math.Min(count, MaxFree);
            for (; have < want; have++)
            {
                // The oldest buffer of another size makes room, as in Return.
                if (free.Count >= MaxFree) free.RemoveAt(free.FindIndex(f => f.Length != size));
                free.Add(GC.AllocateUninitializedArray<byte>(size));
                Allocated++;
            }
        }
    }

    /// <summary>
    /// Takes an image's buffer back for reuse; the image must not be touched afterwards. Returning
    /// the same image twice is ignored, so two copies never share a buffer.
    /// </summary>
    public void Return(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var b = image.Data;
        lock (gate)
        {
            foreach (var f in free) if (ReferenceEquals(f, b)) return;
            // After a resize the old size is not wanted again: the oldest goes first.
            if (free.Count >= MaxFree)
            {
                if (MaxFree == 0) return;
                free.RemoveAt(0);
            }
            free.Add(b);
        }
    }
}
