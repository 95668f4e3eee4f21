using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Talvane.Bench.LongRun;

/// <summary>What ffprobe and ffmpeg say of a video: its streams, and the moments of a shot in its picture and its sound.</summary>
public static class Media
{
    public sealed record Stream(string Type, string Codec, double Seconds);

    public sealed record Probe(double Seconds, IReadOnlyList<Stream> Streams);

    public const int SoundRate = 48000;
    private const int W = 160, H = 90;

    public static Probe Read(string video)
    {
        var json = Run("ffprobe", new[] { "-v", "error", "-show_entries", "format=duration:stream=codec_type,codec_name,duration", "-of", "json", video });
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var streams = root.GetProperty("streams").EnumerateArray().Select(s => new Stream(
            s.GetProperty("codec_type").GetString()!, s.GetProperty("codec_name").GetString()!,
            s.TryGetProperty("duration", out var d) ? double.Parse(d.GetString()!, CultureInfo.InvariantCulture) : double.NaN)).ToList();
        return new Probe(double.Parse(root.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture), streams);
    }

    /// <summary>
    /// The time of the first sound sample from <paramref name="from"/> on whose level reaches a
    /// third of the loudest in the stretch, after a quiet first second: a shot's onset.
    /// </summary>
    public static double SoundOnset(string video, double from, double seconds)
    {
        var raw = RunBytes("ffmpeg", Args("-v", "error", "-ss", Num(from), "-t", Num(seconds), "-i", video, "-vn", "-ac", "1", "-ar", SoundRate.ToString(), "-f", "s16le", "-"));
        var n = raw.Length / 2;
        var level = new int[n];
        for (var i = 0; i < n; i++) level[i] = Math.Abs((int)BitConverter.ToInt16(raw, i * 2));
        var peak = level.Max();
        var quiet = level.Take(SoundRate).DefaultIfEmpty().Max();
        if (peak < 1000 || quiet > peak / 6) throw new InvalidDataException($"no shot stands out in the sound (peak {peak}, first second {quiet})");
        var at = Array.FindIndex(level, v => v >= peak / 3);
        return from + (double)at / SoundRate;
    }

    /// <summary>
    /// The time of the frame from <paramref name="from"/> on where the largest change of the stretch
    /// begins, a change of more than six times the median frame-to-frame change: the muzzle flash and
    /// the recoil against a slowly moving picture. Frame times are the stream's own timestamps.
    /// </summary>
    public static (double time, double change, double median) FlashFrame(string video, double from, double seconds)
    {
        var (raw, err) = RunBoth("ffmpeg", Args("-v", "info", "-ss", Num(from), "-t", Num(seconds), "-i", video, "-an",
            "-vf", $"scale={W}:{H},format=gray,showinfo", "-fps_mode", "passthrough", "-f", "rawvideo", "-"));
        var times = err.Split('\n').Where(l => l.Contains("Parsed_showinfo") && l.Contains(" pts_time:"))
            .Select(l => double.Parse(l.Split(" pts_time:")[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture)).ToList();
        var n = W * H;
        var count = Math.Min(raw.Length / n, times.Count);
        if (count < 10) throw new InvalidDataException($"only {count} frames decoded from {Num(from)} s");
        var change = new double[count];
        for (var k = 1; k < count; k++)
        {
            long sum = 0;
            for (var i = 0; i < n; i++) sum += Math.Abs(raw[k * n + i] - raw[(k - 1) * n + i]);
            change[k] = (double)sum / n;
        }
        var median = change.Skip(1).Order().ElementAt((count - 1) / 2);
        var threshold = 6 * Math.Max(median, 0.05);
        // The shot is the largest change of the stretch (a bird or a gust elsewhere in it is smaller);
        // its first frame is where the run of large changes that holds it begins, one-frame dips bridged.
        var flash = Enumerable.Range(1, count - 1).MaxBy(k => change[k]);
        if (change[flash] <= threshold) throw new InvalidDataException("no frame stands out in the picture");
        // The recoil's frames may dip under the threshold for one frame between the flash and the kick.
        while (true)
        {
            if (flash > 1 && change[flash - 1] > threshold) flash--;
            else if (flash > 2 && change[flash - 2] > threshold) flash -= 2;
            else break;
        }
        // showinfo's times start at the seek point, as the sound's samples do.
        return (from + times[flash], change[flash], median);
    }

    private static string[] Args(params string[] a) => a;

    private static string Num(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Run(string exe, IEnumerable<string> args) => System.Text.Encoding.UTF8.GetString(RunBytes(exe, args));

    private static byte[] RunBytes(string exe, IEnumerable<string> args) => RunBoth(exe, args).output;

    private static (byte[] output, string error) RunBoth(string exe, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} failed ({p.ExitCode}): {err.Result}");
        return (ms.ToArray(), err.Result);
    }
}
