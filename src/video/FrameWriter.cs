using System.Collections.Concurrent;
using Tern;

namespace Talvane;

/// <summary>
/// Encodes captured frames as JPEG and writes them on worker threads. Each accepted frame gets the
/// next number at once, on the caller's thread, so the files are numbered in capture order without
/// gaps whatever order the workers finish in. When the workers are too far behind, a frame is
/// dropped, counted and told to the log, never skipped silently. Every frame has the size of the
/// first, cut to even numbers (libx264 refuses odd sizes).
/// </summary>
public sealed class FrameWriter : IDisposable
{
    private readonly BlockingCollection<(Image image, string path)> queue;
    private readonly Thread[] workers;
    private readonly ImageEncoder encoder;
    private readonly string pathFormat;
    private readonly int quality;
    private readonly HostLog log;
    private readonly Action<string, byte[]> write;
    private int failures;
    private string? firstFailure;

    /// <param name="pathFormat">the path of a frame with "{0}" for its number</param>
    /// <param name="write">writes a file's bytes; File.WriteAllBytes when null</param>
    public FrameWriter(string pathFormat, HostLog log, int quality = 75, int workerCount = 0, int maxWaiting = 24, Action<string, byte[]>? write = null)
    {
        this.write = write ?? File.WriteAllBytes;
        this.pathFormat = pathFormat;
        this.log = log;
        this.quality = quality;
        encoder = new ImageEncoder(log);
        queue = new BlockingCollection<(Image, string)>(maxWaiting);
        if (workerCount <= 0) workerCount = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        workers = new Thread[workerCount];
        for (var i = 0; i < workers.Length; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = "frame writer " + i };
            workers[i].Start();
        }
    }

    /// <summary>Frames accepted; also the number of the next one.</summary>
    public int Accepted { get; private set; }

    /// <summary>Frames waiting for a worker.</summary>
    public int Waiting => queue.Count;

    /// <summary>Frames dropped because the workers were behind.</summary>
    public int Dropped { get; private set; }

    /// <summary>Frames whose file could not be written.</summary>
    public int Failures => Volatile.Read(ref failures);

    public string? FirstFailure => firstFailure;

    /// <summary>The size every frame is written at, set by the first frame.</summary>
    public (int width, int height) Size { get; private set; }

    /// <summary>The path of frame <paramref name="number"/>.</summary>
    public string PathOf(int number) => string.Format(pathFormat, number);

    /// <summary>Hands a frame to the workers; false when it was dropped.</summary>
    public bool Add(Image image)
    {
        if (Size == default) Size = (Math.Max(2, image.Width & ~1), Math.Max(2, image.Height & ~1));
        if (queue.IsAddingCompleted) return false;
        var path = PathOf(Accepted);
        if (!queue.TryAdd((image, path)))
        {
            Dropped++;
            log.Warning($"video frame dropped: the writers are {queue.Count} frames behind ({Dropped} dropped so far)");
            return false;
        }
        Accepted++;
        return true;
    }

    private void Work()
    {
        foreach (var (image, path) in queue.GetConsumingEnumerable())
        {
            try
            {
                var frame = Fit(image, Size.width, Size.height);
                var bytes = encoder.EncodeJpeg(frame.Channels == 3 ? frame : frame.ToRgb(), quality);
                write(path, bytes);
            }
            catch (Exception ex)
            {
                if (Interlocked.Increment(ref failures) == 1) firstFailure = $"{path}: {ex.Message}";
            }
            // The copy came from the frame pool; the next copy reuses its buffer.
            finally { FramePool.Shared.Return(image); }
        }
    }

    /// <summary>The image at the given size: cut when it is up to a pixel larger, scaled otherwise.</summary>
    internal static Image Fit(Image image, int width, int height)
    {
        if (image.Width == width && image.Height == height) return image;
        if (image.Width - width is 0 or 1 && image.Height - height is 0 or 1)
        {
            var c = image.Channels;
            var data = new byte[width * height * c];
            for (var y = 0; y < height; y++)
                Buffer.BlockCopy(image.Data, y * image.Width * c, data, y * width * c, width * c);
            return new Image(width, height, c, data);
        }
        return PhotoGallery.Scale(image, width, height);
    }

    /// <summary>Waits until every accepted frame is on disk.</summary>
    public void Finish()
    {
        queue.CompleteAdding();
        foreach (var w in workers) w.Join();
    }

    public void Dispose()
    {
        if (!queue.IsAddingCompleted) Finish();
        queue.Dispose();
    }
}
