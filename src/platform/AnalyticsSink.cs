using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Tern;

namespace Talvane;

/// <summary>
/// The analytics service: one JSON object a line ({"event": ..., "time": ISO 8601 UTC}) appended
/// to a file by a background writer. <see cref="Track"/> only queues, so a frame never waits for
/// the disk, and nothing here ever throws towards the caller; a disk that fails costs the events
/// of that moment and one log line.
/// </summary>
public sealed class AnalyticsSink : IDisposable
{
    private static readonly object currentGate = new();
    private static AnalyticsSink? current;

    private readonly Channel<string> lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writer;
    private readonly HostLog? log;
    private readonly object progress = new();
    private long queued;
    private long handled;
    private FileStream? file;
    private bool failing;
    private bool startsLine = true;
    private volatile bool closed;

    public AnalyticsSink(string path, HostLog? log = null)
    {
        Path = path;
        this.log = log;
        writer = Task.Run(WriteLoop);
    }

    public string Path { get; }

    /// <summary>Raised with each event's name on the thread that sent it; for tests and diagnostics.</summary>
    public event Action<string>? Tracked;
    /// <summary>Raised on the writer's thread, with the reason, each time the file stops taking events.</summary>
    public event Action<string>? WriteFailed;

    /// <summary>
    /// The app's sink. Opened on first use at <see cref="AppServices.Paths"/>' analytics file
    /// unless the app or a test set one first.
    /// </summary>
    [AllowNull]
    public static AnalyticsSink Current
    {
        get
        {
            lock (currentGate)
            {
                if (current != null) return current;
                current = new AnalyticsSink(AppServices.Paths.AnalyticsFile, AppServices.HasHost ? AppServices.Log : null);
                // A backstop for an exit that skips CloseCurrent; a normal exit flushes there.
                var opened = current;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => opened.Dispose();
                return current;
            }
        }
        set
        {
            lock (currentGate) current = value;
        }
    }

    /// <summary>Writes what is queued and closes the app's sink; the next event opens a new one.</summary>
    public static void CloseCurrent()
    {
        AnalyticsSink? s;
        lock (currentGate) { s = current; current = null; }
        s?.Dispose();
    }

    public void Track(string name)
    {
        try
        {
            if (closed) return;
            var line = Format(name, DateTime.UtcNow);
            Interlocked.Increment(ref queued);
            if (!lines.Writer.TryWrite(line)) MarkHandled(1);
            Tracked?.Invoke(name);
        }
        catch (Exception)
        {
            // Reporting must never cost the caller its action.
        }
    }

    /// <summary>Waits until every event sent before the call is written (or dropped); false on timeout.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var target = Interlocked.Read(ref queued);
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(2));
        lock (progress)
        {
            while (handled < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || writer.IsCompleted) return handled >= target;
                Monitor.Wait(progress, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        lines.Writer.TryComplete();
        try { writer.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }

    internal static string Format(string name, DateTime utc)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private async Task WriteLoop()
    {
        var batch = new List<string>();
        var reader = lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var line)) batch.Add(line);
            Write(batch);
            MarkHandled(batch.Count);
            batch.Clear();
        }
        CloseFile();
    }

    private void Write(List<string> batch)
    {
        try
        {
            if (file == null)
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                startsLine = EndsWithNewline(Path);
            }
            var sb = new StringBuilder();
            // A run that was killed mid-write leaves half a line; ours must not be glued to it.
            if (!startsLine) sb.Append('\n');
            foreach (var l in batch) sb.Append(l).Append('\n');
            file.Write(Encoding.UTF8.GetBytes(sb.ToString()));
            file.Flush();
            startsLine = true;
            if (failing) Report($"analytics: writing to {Path} works again");
            failing = false;
        }
        catch (Exception ex)
        {
            // Drop this batch and try the file afresh with the next one.
            CloseFile();
            if (!failing)
            {
                Report($"warning: analytics: cannot write {Path} ({ex.Message}); events are dropped until it can");
                try { WriteFailed?.Invoke($"cannot write {Path} ({ex.Message})"); } catch (Exception) { }
            }
            failing = true;
        }
    }

    private static bool EndsWithNewline(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length == 0) return true;
        f.Seek(-1, SeekOrigin.End);
        return f.ReadByte() == '\n';
    }

    private void CloseFile()
    {
        try { file?.Dispose(); } catch (Exception) { }
        file = null;
    }

    private void Report(string line)
    {
        try { log?.Info(line); } catch (Exception) { }
    }

    private void MarkHandled(int count)
    {
        lock (progress)
        {
            handled += count;
            Monitor.PulseAll(progress);
        }
    }
}
