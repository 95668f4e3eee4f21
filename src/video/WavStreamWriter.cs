using System.Collections.Concurrent;

namespace Talvane;

/// <summary>
/// Streams sound into a 16-bit WAV file on a worker thread as it comes, so a long recording does not
/// hold its sound in memory. The channel count is taken from the first buffer. At the end the data is
/// padded with silence or cut to the length asked for, then the header is written.
/// </summary>
public sealed class WavStreamWriter : IDisposable
{
    private readonly BlockingCollection<float[]> queue = new();
    private readonly FileStream file;
    private readonly Thread worker;
    private long samplesWritten;
    private Exception? failure;
    private int channels;
    private bool finished;

    public WavStreamWriter(string path, int sampleRate)
    {
        SampleRate = sampleRate;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        file.Write(new byte[SavWav.HEADER_SIZE]);
        worker = new Thread(Work) { IsBackground = true, Name = "wav writer" };
        worker.Start();
    }

    public int SampleRate { get; }

    /// <summary>The channel count of the sound so far; 0 before the first buffer.</summary>
    public int Channels => Volatile.Read(ref channels);

    /// <summary>Queues a copy of interleaved samples; any thread. Buffers of another channel count than the first are dropped.</summary>
    public void Write(ReadOnlySpan<float> samples, int channelCount)
    {
        if (samples.Length == 0 || channelCount <= 0) return;
        if (Interlocked.CompareExchange(ref channels, channelCount, 0) is var c && c != 0 && c != channelCount) return;
        try { queue.Add(samples.ToArray()); }
        catch (InvalidOperationException) { }
    }

    /// <summary>Queues <paramref name="frames"/> frames of silence; any thread.</summary>
    public void WriteSilence(long frames, int channelCount)
    {
        for (var left = frames; left > 0; left -= SilenceChunk)
            Write(new float[Math.Min(left, SilenceChunk) * channelCount], channelCount);
    }

    private const int SilenceChunk = 48000;

    private void Work()
    {
        var bytes = Array.Empty<byte>();
        try
        {
            foreach (var chunk in queue.GetConsumingEnumerable())
            {
                if (bytes.Length < chunk.Length * 2) bytes = new byte[chunk.Length * 2];
                SavWav.Convert(chunk, bytes);
                file.Write(bytes, 0, chunk.Length * 2);
                samplesWritten += chunk.Length;
            }
        }
        catch (Exception ex) { failure = ex; }
    }

    /// <summary>
    /// Waits for the queued sound and completes the file at exactly <paramref name="frames"/> frames;
    /// without any sound it is an empty one-channel file. Throws when the file could not be written.
    /// </summary>
    public void Finish(long frames)
    {
        if (finished) return;
        finished = true;
        queue.CompleteAdding();
        worker.Join();
        try
        {
            if (failure != null) throw new IOException("the sound could not be written: " + failure.Message, failure);
            var ch = Channels;
            // No buffer came (the sound device went away, say): the recording still gets its length
            // of silence, so the video keeps a sound track like every other.
            if (ch == 0) ch = 2;
            var want = SavWav.HEADER_SIZE + frames * ch * 2;
            if (file.Length > want) file.SetLength(want);
            else if (file.Length < want)
            {
                file.Seek(0, SeekOrigin.End);
                var silence = new byte[64 * 1024];
                for (var left = want - file.Length; left > 0; left -= silence.Length)
                    file.Write(silence, 0, (int)Math.Min(left, silence.Length));
            }
            SavWav.WriteHeader(file, ch, SampleRate, frames);
            file.Flush(true);
        }
        finally { file.Dispose(); }
    }

    public void Dispose()
    {
        if (!finished)
        {
            finished = true;
            queue.CompleteAdding();
            worker.Join();
            file.Dispose();
        }
        queue.Dispose();
    }
}
