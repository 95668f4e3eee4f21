using System.Collections.Concurrent;
using System.Diagnostics;

namespace Talvane;

/// <summary>
/// Decodes a video's frames with ffmpeg (a child process with an argument list) from a start time
/// on, as RGB at the video's size, into a short queue that the player takes from. Dispose kills it.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    private readonly ConcurrentQueue<(double time, byte[] pixels)> frames = new();
    private readonly SemaphoreSlim room = new(6);
    private volatile bool readerDone;
    private readonly Process? process;
    private readonly CancellationTokenSource stop = new();

    public VideoDecoder(string ffmpeg, string path, int width, int height, double fps, double start)
    {
        Width = width;
        Height = height;
        var psi = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { "-hide_banner", "-nostdin", "-loglevel", "error", "-ss", start.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
                     "-i", path, "-an", "-f", "rawvideo", "-pix_fmt", "rgb24", "-" })
            psi.ArgumentList.Add(a);
        try { process = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { process = null; }
        if (process == null)
        {
            readerDone = true;
            return;
        }
        process.StandardInput.Close();
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var p = process;
        new Thread(() => Read(p, fps, start)) { IsBackground = true, Name = "video decoder" }.Start();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A decoded frame is waiting.</summary>
    public bool HasFrames => !frames.IsEmpty;

    /// <summary>The decoder has ended and every frame has been taken.</summary>
    public bool Finished => readerDone && frames.IsEmpty;

    private void Read(Process p, double fps, double start)
    {
        var size = Width * Height * 3;
        var stream = p.StandardOutput.BaseStream;
        try
        {
            for (long n = 0; !stop.IsCancellationRequested; n++)
            {
                var buffer = new byte[size];
                var got = 0;
                while (got < size)
                {
                    var r = stream.Read(buffer, got, size - got);
                    if (r <= 0) return;
                    got += r;
                }
                room.Wait(stop.Token);
                frames.Enqueue((start + n / fps, buffer));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException) { }
        finally { readerDone = true; }
    }

    /// <summary>The newest frame due at <paramref name="time"/>, dropping the older ones; null when none is due yet.</summary>
    public byte[]? TakeDue(double time)
    {
        byte[]? due = null;
        while (frames.TryPeek(out var f) && f.time <= time && frames.TryDequeue(out f))
        {
            due = f.pixels;
            room.Release();
        }
        return due;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { if (process is { HasExited: false }) process.Kill(entireProcessTree: true); }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        process?.Dispose();
    }
}
