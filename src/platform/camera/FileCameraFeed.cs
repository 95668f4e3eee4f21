/*
 * Start launches ffmpeg through ChildProcesses, collects its error lines and gives its output
 * stream to a reader thread. That thread runs Pump, which learns the size from ParseHeader and
 * then writes frame after frame to the texture until the stream ends, a read fails or stopping is
 * set. Dispose raises stopping before it ends the process, which lets the reader tell a wanted end
 * from a lost picture: lost is called only for the latter. Once ffmpeg has started, the instance
 * cannot be started again, even after Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tern;

namespace Talvane;

/// <summary>
/// A video file played as the camera, looped, at its own rate: ffmpeg decodes it in a child process
/// and sends YUV 4:2:0 frames down its output pipe (as YUV4MPEG, whose header gives the real size),
/// which a reader thread hands to the picture. A clip taller than asked is scaled down to the
/// asked height in ffmpeg.
/// </summary>
public sealed class FileCameraFeed : ICameraFeed
{
    private readonly string path;
    private readonly int height;
    private readonly string ffmpeg;
    private Process? process;
    private Thread? reader;
    /// <summary>
    /// Set by the thread that disposes and read by the reader thread, hence volatile.
    /// </summary>
    private volatile bool stopping;

    public FileCameraFeed(string path, int height, string ffmpeg = "ffmpeg")
    {
        this.path = path;
        this.height = height;
        this.ffmpeg = ffmpeg;
    }

    public int RotationAngle => 0;
    public bool VerticallyMirrored => false;
    /// <summary>The clip's size and rate as ffmpeg sends them; zero until its header came.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FramesPerSecond { get; private set; }
    public int? ProcessId => process?.Id;

    public void Start(StreamingTexture target, Action<string> lost)
    {
        if (process != null) throw new InvalidOperationException("the file camera is already started");
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new FileNotFoundException($"no video file \"{full}\"", full);
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in Arguments(full, height)) info.ArgumentList.Add(a);
        // A program that cannot be run shows up as Win32Exception; callers get an
        // InvalidOperationException that names it.
        try { process = ChildProcesses.Start(info); }
        catch (System.ComponentModel.Win32Exception ex) { throw new InvalidOperationException($"cannot run {ffmpeg}: {ex.Message}", ex); }
        var errors = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The handler runs on another thread than the reader, so both lock the builder. Past
            // about 2000 characters lines are dropped but still read, as a full error pipe would
            // stall ffmpeg.
            lock (errors) if (errors.Length < 2000) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.BaseStream;
        reader = new Thread(() =>
        {
            string? failure = null;
            try { Pump(output, target); }
            catch (Exception ex) when (ex is IOException or InvalidDataException or ObjectDisposedException) { failure = ex.Message; }
            // Ending ffmpeg also ends or breaks the stream, and that must not be reported as a
            // loss.
            if (stopping) return;
            string said;
            lock (errors) said = errors.ToString().Trim();
            // The last line ffmpeg printed is preferred, then the exception's message; the plain
            // text is left for a stream that ended between frames without either.
            lost(said.Length > 0 ? $"ffmpeg: {said.Split('\n')[^1]}" : failure ?? "ffmpeg ended");
        })
        { IsBackground = true, Name = "file camera" };
        reader.Start();
    }

    /// <summary>The ffmpeg arguments: read the file in a loop at its own pace, send YUV4MPEG to the output.</summary>
    public static IReadOnlyList<string> Arguments(string path, int height)
    {
        // Without -re ffmpeg would send frames as fast as the pipe takes them. Like -stream_loop
        // -1 (endless), it is an input option and has to stand before -i.
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin", "-re", "-stream_loop", "-1", "-i", path, "-an" };
        // The asked height is rounded up to even (719 gives 720, 720 stays), and min with ih keeps
        // a smaller clip from being enlarged. A width of -2 follows the shape and stays even. The
        // backslash stops the filter parser from taking the comma as the start of another filter.
        if (height > 0) args.AddRange(["-vf", $"scale=w=-2:h=min(ih\\,{(height + 1) / 2 * 2})"]);
        args.AddRange(["-pix_fmt", "yuv420p", "-f", "yuv4mpegpipe", "-"]);
        return args;
    }

    private void Pump(Stream output, StreamingTexture target)
    {
        // ReadLine takes single bytes, so the pipe is buffered. Lines and frames must both be read
        // through this buffer, which may already hold the bytes that come next.
        var input = new BufferedStream(output, 1 << 16);
        var header = ReadLine(input) ?? throw new InvalidDataException("ffmpeg sent no picture");
        var (w, h, fps) = ParseHeader(header);
        Width = w;
        Height = h;
        FramesPerSecond = fps;
        // One full-size Y plane and two chroma planes halved each way, odd sizes rounded up:
        // 640x360 needs 230400 + 2 * 57600 = 345600 bytes. The array is reused for each frame.
        var frame = new byte[w * h + 2 * ((w + 1) / 2) * ((h + 1) / 2)];
        while (!stopping)
        {
            var tag = ReadLine(input);
            if (tag == null) return;
            if (!tag.StartsWith("FRAME", StringComparison.Ordinal)) throw new InvalidDataException($"unexpected \"{tag}\" between frames");
            // A stream cut inside a frame throws EndOfStreamException, an IOException, which the
            // reader thread catches.
            input.ReadExactly(frame);
            target.Write(frame, w, h, PixelLayout.I420);
        }
    }

    /// <summary>Width, height and rate of a YUV4MPEG stream header ("YUV4MPEG2 W640 H360 F30:1 ...").</summary>
    public static (int Width, int Height, double FramesPerSecond) ParseHeader(string header)
    {
        var parts = header.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts[0] != "YUV4MPEG2") throw new InvalidDataException($"not a YUV4MPEG stream: \"{header}\"");
        int w = 0, h = 0;
        double fps = 0;
        foreach (var p in parts.Skip(1))
        {
            if (p.Length < 2) continue;
            var v = p[1..];
            switch (p[0])
            {
                // A value that is no plain run of digits leaves 0, which the size check below
                // refuses.
                case 'W': int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out w); break;
                case 'H': int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out h); break;
                case 'F':
                    var f = v.Split(':');
                    // F30000:1001 gives about 29.97; a malformed rate or a zero denominator leaves
                    // 0, and the clip still plays.
                    if (f.Length == 2 && double.TryParse(f[0], CultureInfo.InvariantCulture, out var n) && double.TryParse(f[1], CultureInfo.InvariantCulture, out var d) && d > 0) fps = n / d;
                    break;
                // Variants such as C420jpeg pass and so does a header without a C field; C422
                // would not fit the frame size Pump computes.
                case 'C' when !v.StartsWith("420", StringComparison.Ordinal):
                    throw new InvalidDataException($"YUV4MPEG colour space {v} is not 4:2:0");
            }
        }
        // Checked here because Pump sizes its frame buffer from these numbers.
        if (w <= 0 || h <= 0 || w > StreamingTexture.MaxSize || h > StreamingTexture.MaxSize)
            throw new InvalidDataException($"YUV4MPEG header without a usable size: \"{header}\"");
        return (w, h, fps);
    }

    /// <summary>
    /// Returns null only when the stream ends before the line's first byte, which Pump takes as a
    /// clean end.
    /// </summary>
    private static string? ReadLine(Stream s)
    {
        var sb = new StringBuilder();
        while (true)
        {
            var b = s.ReadByte();
            if (b < 0) return sb.Length == 0 ? null : throw new EndOfStreamException("the stream ended inside a line");
            if (b == '\n') return sb.ToString();
            if (sb.Length > 1024) throw new InvalidDataException("a YUV4MPEG line longer than 1024 bytes");
            sb.Append((char)b);
        }
    }

    public void Dispose()
    {
        // Must come before the process is ended, or the reader would report the closed pipe as a
        // lost camera.
        stopping = true;
        if (process != null) ChildProcesses.End(process);
        reader?.Join(2000);
    }
}
