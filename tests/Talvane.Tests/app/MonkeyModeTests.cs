/*
 * Checks MonkeyMode's tests of saved photos and videos, which answer null for a good file and a
 * description of the problem for a bad one. The good files are made on the spot, the photo by
 * ImageEncoder and the videos by ffmpeg, which must be on the path. Cut then makes the broken
 * ones.
 */
using System.Diagnostics;
using Tern;

namespace Talvane.Tests.App;

public class MonkeyModeTests
{
    private static void Ffmpeg(params string[] args)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-y" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The error stream is read to its end before the wait; otherwise ffmpeg could block on a
        // full pipe and never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, err);
    }

    private static string Cut(string file, string dir)
    {
        // Keeps the first half, rounded down: 101 bytes become 50. The extension stays, so the
        // copy still passes as the same kind of file.
        var bytes = File.ReadAllBytes(file);
        var cut = Path.Combine(dir, "cut" + Path.GetExtension(file));
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        return cut;
    }

    [Fact]
    public void A_whole_photo_passes_and_a_cut_or_empty_one_is_named_broken()
    {
        using var dir = new TempDir("talvane-monkey-");
        var photo = Path.Combine(dir, "p.png");
        var image = new Image(64, 48, 3);
        // Noise, so that half the file is half the pixels and not a tiny compressed tail.
        new Random(1).NextBytes(image.Data);
        ImageEncoder.WritePng(image, photo);
        var empty = Path.Combine(dir, "empty.png");
        File.WriteAllBytes(empty, []);

        Assert.Null(MonkeyMode.PhotoProblem(photo));
        Assert.NotNull(MonkeyMode.PhotoProblem(Cut(photo, dir)));
        Assert.NotNull(MonkeyMode.PhotoProblem(empty));
    }

    [Fact]
    public void A_video_needs_a_picture_sound_and_a_length_and_a_cut_one_is_named_broken()
    {
        using var dir = new TempDir("talvane-monkey-");
        string Video(string name, bool sound)
        {
            var path = Path.Combine(dir, name);
            var args = new List<string> { "-f", "lavfi", "-i", "testsrc=size=160x90:rate=15:duration=1" };
            if (sound) args.AddRange(["-f", "lavfi", "-i", "sine=duration=1", "-c:a", "aac"]);
            args.AddRange(["-c:v", "libx264", "-pix_fmt", "yuv420p", path]);
            Ffmpeg([.. args]);
            return path;
        }
        var whole = Video("whole.mp4", sound: true);
        var silent = Video("silent.mp4", sound: false);

        Assert.Null(MonkeyMode.VideoProblem(whole));
        Assert.Equal("no audio stream", MonkeyMode.VideoProblem(silent));
        Assert.Null(MonkeyMode.VideoProblem(silent, needsSound: false));
        // ffmpeg by default writes an MP4's index at the end, so the first half lacks it and
        // ffprobe cannot open the file.
        Assert.StartsWith("ffprobe: ", MonkeyMode.VideoProblem(Cut(whole, dir)));
    }
}
