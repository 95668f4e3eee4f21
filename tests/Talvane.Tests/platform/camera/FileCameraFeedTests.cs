/*
 * Tests a video file standing in for the camera, played by an ffmpeg child process. MakeClip makes
 * a three-second clip with ffmpeg, so the playing tests need that program installed. Start
 * launches the player, frames then arrive on the stream from outside the test's control, and
 * Within polls for them up to a limit. An unexpected end must reach the callback once, while
 * Dispose must end the process silently. The remaining tests check the argument list and the
 * stream header without a process.
 */
using System.Diagnostics;
using Tern;

namespace Talvane.Tests.Platform.LiveCamera;

public sealed class FileCameraFeedTests : IDisposable
{
    // A space in the path: the path goes to ffmpeg as one argument, never through a shell.
    private readonly string dir = Directory.CreateTempSubdirectory("talvane cam ").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string MakeClip()
    {
        var clip = Path.Combine(dir, "test clip.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        // With -nostdin ffmpeg leaves the test runner's input alone. The clip is 640x360 at 30
        // frames a second, which the later size, rate and loop checks rely on.
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-f", "lavfi", "-i", "testsrc2=size=640x360:rate=30", "-t", "3", "-pix_fmt", "yuv420p", clip })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // The error text is read to its end before the wait; otherwise a full pipe could block
        // ffmpeg and the wait would not return.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the clip: " + err);
        return clip;
    }

    // Real time only bounds the wait for another process; the test passes on what it sees, not on the clock.
    private static bool Within(TimeSpan limit, Func<bool> condition)
    {
        var sw = Stopwatch.StartNew();
        // The condition is tested before the limit, so a state that already holds passes at once.
        while (!condition())
        {
            if (sw.Elapsed > limit) return false;
            Thread.Sleep(10);
        }
        return true;
    }

    [Fact]
    public void A_clip_plays_as_the_camera_at_its_size_and_killing_its_ffmpeg_is_reported_once()
    {
        var clip = MakeClip();
        var stream = new StreamingTexture();
        var lost = new List<string>();
        var feed = new FileCameraFeed(clip, 360);
        // The report can come from another thread, so the list is locked here and wherever this
        // test reads it.
        feed.Start(stream, r => { lock (lost) lost.Add(r); });
        try
        {
            Assert.True(Within(TimeSpan.FromSeconds(20), () => stream.FrameCount >= 3), "no frames came");
            Assert.Equal((640, 360, PixelLayout.I420), (stream.Width, stream.Height, stream.Layout));
            Assert.Equal(30, feed.FramesPerSecond, 3);

            // Killing the process from outside, not through Dispose, is what makes the end count
            // as a lost camera.
            using (var ffmpeg = Process.GetProcessById(feed.ProcessId!.Value)) ffmpeg.Kill();
            Assert.True(Within(TimeSpan.FromSeconds(10), () => { lock (lost) return lost.Count > 0; }), "the end was not reported");
            var frames = stream.FrameCount;
            Thread.Sleep(100);
            Assert.Equal(frames, stream.FrameCount);
            // Checked again after the pause, so a second report arriving late would also fail.
            lock (lost) Assert.Single(lost);
        }
        finally { feed.Dispose(); }
        Assert.Equal(0, ChildProcesses.Count);
    }

    [Fact]
    public void A_clip_longer_than_it_lasts_loops_and_dispose_ends_its_ffmpeg()
    {
        var clip = MakeClip();
        var stream = new StreamingTexture();
        var lost = new List<string>();
        var feed = new FileCameraFeed(clip, 180);
        feed.Start(stream, lost.Add);
        // The id is noted while the feed is open, as it is needed after Dispose to look for the
        // process.
        var pid = feed.ProcessId!.Value;
        // 3 s of clip at 30 fps is 90 frames; more means it went round.
        Assert.True(Within(TimeSpan.FromSeconds(30), () => stream.FrameCount > 100), $"only {stream.FrameCount} frames came");
        Assert.Equal((320, 180), (stream.Width, stream.Height));
        feed.Dispose();
        Assert.True(Within(TimeSpan.FromSeconds(5), () => !Running(pid)), "ffmpeg outlived its camera");
        // Closing the feed on purpose is not a loss, so the callback must stay unused.
        Assert.Empty(lost);
    }

    private static bool Running(int pid)
    {
        try
        {
            // GetProcessById throws ArgumentException when no process has the id; HasExited covers
            // one that is found but already over.
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
    }

    [Fact]
    public void A_missing_file_fails_at_start_without_running_ffmpeg()
    {
        var feed = new FileCameraFeed(Path.Combine(dir, "none.mp4"), 360);
        // The error belongs to Start: the constructor accepts a path that does not exist.
        Assert.Throws<FileNotFoundException>(() => feed.Start(new StreamingTexture(), _ => { }));
        Assert.Null(feed.ProcessId);
    }

    [Fact]
    public void The_path_is_one_argument_and_the_clip_loops_at_its_own_pace()
    {
        var args = FileCameraFeed.Arguments("/a b/c d.mp4", 361);
        Assert.Equal("/a b/c d.mp4", args[args.ToList().IndexOf("-i") + 1]);
        Assert.Equal("-1", args[args.ToList().IndexOf("-stream_loop") + 1]);
        Assert.Contains("-re", args);
        // The odd height 361 is raised to 362, since 4:2:0 pictures store colour at half size. The
        // min with ih stops small clips from being enlarged, -2 picks an even width in proportion,
        // and the backslash keeps the comma from ending the filter.
        Assert.Contains(@"scale=w=-2:h=min(ih\,362)", args);
        Assert.Equal("-", args[^1]);
    }

    /// <summary>
    /// The rate is a fraction: 30000:1001 gives 29.97. Fields may come in any order, and a missing
    /// rate reads as 0.
    /// </summary>
    [Theory]
    [InlineData("YUV4MPEG2 W640 H360 F30:1 Ip A1:1 C420jpeg XYSCSS=420JPEG", 640, 360, 30.0)]
    [InlineData("YUV4MPEG2 W1920 H1080 F30000:1001", 1920, 1080, 29.97)]
    [InlineData("YUV4MPEG2 H2 W4 C420mpeg2", 4, 2, 0.0)]
    public void A_stream_header_gives_the_size_and_rate(string header, int w, int h, double fps)
    {
        var (pw, ph, pf) = FileCameraFeed.ParseHeader(header);
        Assert.Equal((w, h), (pw, ph));
        Assert.Equal(fps, pf, 2);
    }

    /// <summary>
    /// In turn: a wrong signature, no height, a width of zero, and a colour layout other than
    /// 4:2:0.
    /// </summary>
    [Theory]
    [InlineData("RIFF W640 H360")]
    [InlineData("YUV4MPEG2 W640 F30:1")]
    [InlineData("YUV4MPEG2 W0 H360")]
    [InlineData("YUV4MPEG2 W640 H360 C422")]
    public void A_header_that_is_not_a_usable_stream_is_refused(string header) =>
        Assert.Throws<InvalidDataException>(() => FileCameraFeed.ParseHeader(header));
}
