/*
 * Drives whole recordings on a headless scene by tapping the real buttons while one thing is
 * broken: the encoder program, the cache disk or the album disk. A test swaps the program of the
 * shared FFmpegRunner or fills a small disk, then taps start and stop around Record. WaitForVideo
 * steps frames until producing ends, and the asserts read log, folders and controls.
 * AssertTheNextRecordingWorks puts the real encoder back, so a full disk needs room before it is
 * called.
 */
using System.Diagnostics;

namespace Talvane.Tests.Video;

/// <summary>
/// An encoder that is missing, fails, is killed, or a disk that fills up: each recording ends with
/// the failure hint, the HUD and the record button back, nothing in the album or the cache, and the
/// next recording makes a good video.
/// </summary>
[Collection(TestScenes.Statics)]
public class VideoFaultTests
{
    /// <summary>
    /// Each frame gets 1600 samples over two channels, 800 per channel, which is 1/60 s at 48 kHz,
    /// so sound and picture stay equally long. Rounding keeps float error from costing a frame: 0.4
    /// s gives 24.
    /// </summary>
    private static void Record(VideoRun run, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds * 60); i++)
        {
            run.Host.HeadlessAudio.PushMixedBuffer(Enumerable.Repeat(0.1f, 1600).ToArray(), 2);
            run.Host.RunFrames(1);
        }
    }

    /// <summary>An executable shell script in <paramref name="dir"/>; it stands in for ffmpeg.</summary>
    private static string StandIn(string dir, string body)
    {
        var path = Path.Combine(dir, "ffmpeg-stand-in");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    [Theory]
    [InlineData("missing", "ffmpeg is not installed")]
    [InlineData("exits 1", null)]
    [InlineData("killed", "the encoder was stopped")]
    public void A_missing_failing_or_killed_encoder_leaves_nothing_behind_and_the_next_recording_works(string fault, string? cause)
    {
        using var run = VideoRun.Create();
        var runner = FFmpegRunner.instance!;
        // The exec in the last script makes sleep take over the shell's process, so killing
        // processId ends the sleeper itself and leaves no child running for the rest of the
        // minute.
        runner.program = fault switch
        {
            "missing" => Path.Combine(run.Dir, "no-ffmpeg-here"),
            "exits 1" => StandIn(run.Dir, "echo 'stand-in: encoder broken' >&2\nexit 1"),
            _ => StandIn(run.Dir, "exec sleep 60"),
        };
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.4f);
        run.Tap(VideoUiBuilder.StopButton);
        if (fault == "killed")
        {
            // No frames run during this wait; the id has to be there before anything can be
            // killed. The isProducing check below shows that the failure comes from the kill, not
            // from an earlier exit.
            Assert.True(SpinWait.SpinUntil(() => runner.processId != null, TimeSpan.FromSeconds(20)), "the stand-in did not start");
            run.Host.RunFrames(3);
            Assert.True(run.Recorder.isProducing);
            using var p = Process.GetProcessById(runner.processId!.Value);
            p.Kill();
        }
        run.WaitForVideo();

        AssertFailedCleanly(run, cause);
        AssertTheNextRecordingWorks(run);
    }

    [TmpfsTheory]
    [InlineData("frames")]
    [InlineData("encode")]
    public void A_disk_that_fills_up_ends_the_recording_with_the_hint_and_the_next_one_works_once_there_is_room(string during)
    {
        using var disk = new Tmpfs("size=4m");
        using var run = VideoRun.Create(cache: Path.Combine(disk.Dir, "cache"));
        var filler = Path.Combine(disk.Dir, "filler");
        // Here the frames are recorded while there is still room. The script lies in the run's own
        // folder, not on the small disk, and "$@" hands each argument on unsplit, spaces included.
        if (during == "encode")
        {
            // The real encoder, started on a disk that has just filled up.
            FFmpegRunner.instance!.program = StandIn(run.Dir, $"cat /dev/zero > '{filler}' 2>/dev/null\nexec '{FFmpegRunner.Resolve("ffmpeg")}' \"$@\"");
        }
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.3f);
        if (during == "frames")
        {
            disk.Fill();
            // The recording ends by itself at the first frame that cannot be written.
            Assert.True(run.Host.RunUntil(() =>
            {
                if (!run.Recorder.isREC) return true;
                // The 5 ms sleep spreads 2000 frames over at least 10 s of real time, so a write
                // that fails outside the frame loop can still be noticed.
                Thread.Sleep(5);
                return false;
            }, 2000), "the recording went on over a full disk");
            run.Host.RunFrames(3);
            Assert.False(run.Controller.recording);
        }
        else
        {
            run.Tap(VideoUiBuilder.StopButton);
            run.WaitForVideo();
        }

        AssertFailedCleanly(run, "the disk is full");
        File.Delete(filler);
        AssertTheNextRecordingWorks(run);
    }

    [TmpfsFact]
    public void A_full_album_disk_leaves_no_half_copy_keeps_the_video_playable_and_the_next_copy_works()
    {
        using var disk = new Tmpfs("size=256k");
        var album = Path.Combine(disk.Dir, "Fotos de Zoë");
        Directory.CreateDirectory(album);
        // Only the album lies on this disk, and it is full before recording starts. The cache
        // stays in the run's folder, so the encode succeeds and the copy alone fails.
        disk.Fill();
        using var run = VideoRun.Create(videos: album);
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.4f);
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();

        Assert.Contains("hint: " + VideoRecordController.SaveFailedHint + ": the disk is full", run.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(album));
        Assert.True(new FileInfo(run.Recorder.outputPath).Length > 0);
        Assert.True(run.Ui.startButton!.ActiveSelf);
        Assert.True(run.Hud.ActiveSelf);

        File.Delete(Path.Combine(disk.Dir, "filler"));
        AssertTheNextRecordingWorks(run);
    }

    [Fact]
    public void A_failed_recording_after_a_good_one_keeps_the_good_ones_video_and_picture()
    {
        using var run = VideoRun.Create();
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.4f);
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();
        var picture = run.Controller.lastVideoScreenshot;
        Assert.NotNull(picture);
        var video = File.ReadAllBytes(run.Recorder.outputPath);

        // The inner echo finds the last argument: with 3 arguments the text becomes ${3}, which
        // eval expands. The script leaves half a file there and exits 1, so the checks below show
        // that the earlier video survives both.
        FFmpegRunner.instance!.program = StandIn(run.Dir, "echo 'stand-in: half a file' > \"$(eval echo \\${$#})\"\nexit 1");
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.4f);
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();

        Assert.Contains("hint: " + VideoRecordController.FailedHint, run.Lines);
        Assert.Single(run.VideoFiles());
        Assert.Equal(video, File.ReadAllBytes(run.Recorder.outputPath));
        Assert.Same(picture, run.Controller.lastVideoScreenshot);
        Assert.Same(picture, run.Controller.lastVideo!.rendererMaterial!.MainTexture);
        Assert.True(run.Controller.lastVideo.GameObject.ActiveSelf);
        Assert.False(Directory.Exists(run.Recorder.frameFolder));
    }

    /// <summary>
    /// Needs a run without an earlier good recording, since it expects an empty album and a hidden
    /// thumbnail. The hint must equal a whole log line, so a null cause also demands that nothing
    /// follows the plain text.
    /// </summary>
    private static void AssertFailedCleanly(VideoRun run, string? cause)
    {
        var hint = VideoRecordController.FailedHint + (cause == null ? "" : ": " + cause);
        Assert.True(run.Lines.Contains("hint: " + hint), string.Join("\n", run.Lines.Where(l => l.Contains("hint") || l.Contains("video"))));
        Assert.DoesNotContain("hint: " + VideoRecordController.SavedHint, run.Lines);
        Assert.Empty(run.VideoFiles());
        Assert.False(Directory.Exists(run.Recorder.frameFolder));
        Assert.False(File.Exists(run.Recorder.outputPath));
        Assert.False(run.Recorder.isProducing);
        Assert.True(run.Hud.ActiveSelf);
        Assert.True(run.Ui.startButton!.ActiveSelf);
        Assert.False(run.Ui.stopButton!.ActiveSelf);
        Assert.False(run.Ui.pauseButton!.ActiveSelf);
        Assert.False(run.Controller.lastVideo!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The album must be empty on entry, as exactly one file may be there afterwards. The 30 frames
    /// make 0.5 s, checked within 0.3 to 0.8 s; 640 by 360 is half the 1280 by 720 window.
    /// </summary>
    private static void AssertTheNextRecordingWorks(VideoRun run)
    {
        FFmpegRunner.instance!.program = "ffmpeg";
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.5f);
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();

        var (codecs, w, h, seconds) = VideoRun.Probe(Path.Combine(run.Videos, Assert.Single(run.VideoFiles())));
        Assert.Equal(new[] { "h264", "aac" }, codecs);
        Assert.Equal((640, 360), (w, h));
        Assert.InRange(seconds, 0.3, 0.8);
        Assert.Contains("hint: " + VideoRecordController.SavedHint, run.Lines);
        Assert.False(Directory.Exists(run.Recorder.frameFolder));
        Assert.True(run.Ui.startButton!.ActiveSelf);
    }
}
