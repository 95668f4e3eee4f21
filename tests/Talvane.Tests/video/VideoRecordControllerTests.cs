/*
 * Follows recordings from the tap on the start button to the copy in the album, and checks what
 * the player sees on the way: buttons, timer, progress text, hints, thumbnail and share popup. The
 * usual path is start, Record for some frames, stop, then WaitForVideo, which steps frames until
 * producing ends and queued results have arrived, so album and hints are checked after it. Tests
 * that check file names replace the controller's clock with Noon. VideoRun.Probe measures finished
 * videos.
 */
using Tern;

namespace Talvane.Tests.Video;

/// <summary>
/// Kept in one collection so that these tests run one at a time, since VideoRun swaps static
/// services.
/// </summary>
[Collection(TestScenes.Statics)]
public class VideoRecordControllerTests
{
    /// <summary>
    /// A fixed clock makes the file name predictable and lets two recordings collide on the same
    /// name.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 30, 5);

    /// <summary>Pushes one 1/60 s buffer of stereo game sound per frame.</summary>
    private static void Record(VideoRun run, float seconds)
    {
        var frames = (int)MathF.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            run.Host.HeadlessAudio.PushMixedBuffer(Enumerable.Repeat(0.1f, 1600).ToArray(), 2);
            run.Host.RunFrames(1);
        }
    }

    [Fact]
    public void A_recording_with_game_sound_ends_in_the_album_with_the_progress_text_the_hint_and_the_thumbnail()
    {
        using var run = VideoRun.Create();
        run.Controller.now = () => Noon;
        var progress = new List<string>();
        run.Tap(VideoUiBuilder.StartButton);
        Assert.False(run.Hud.ActiveSelf);
        Assert.True(run.Ui.stopButton!.ActiveSelf);
        Assert.True(run.Ui.pauseButton!.ActiveSelf);
        Assert.False(run.Ui.startButton!.ActiveSelf);
        Record(run, 3f);
        run.Tap(VideoUiBuilder.StopButton);
        Assert.False(run.Ui.stopButton.ActiveSelf);
        // Stops at the first progress text, because the text is blank again once the video is
        // done. Until then each pass waits up to 20 s for an encoder report and lets the next
        // frame deliver it; the loop also ends if producing ends without any text.
        Assert.True(run.Host.RunUntil(() =>
        {
            if (run.Controller.output!.Text.Length > 0) progress.Add(run.Controller.output.Text);
            if (progress.Count > 0 || !run.Recorder.isProducing) return true;
            SpinWait.SpinUntil(() => FFmpegRunner.instance!.pendingReports > 0, TimeSpan.FromSeconds(20));
            return false;
        }, 5000));
        run.WaitForVideo();

        Assert.Equal("Preparing recorded video... Please Wait...\n1%", progress[0]);
        var file = Assert.Single(run.VideoFiles());
        Assert.Equal("SniperVideo2026-12-24-12:30:05.mp4", file);
        var (codecs, w, h, seconds) = VideoRun.Probe(Path.Combine(run.Videos, file));
        Assert.Equal(new[] { "h264", "aac" }, codecs);
        Assert.Equal((640, 360), (w, h));
        Assert.InRange(seconds, 2.5, 3.5);
        Assert.Contains("hint: Video Saved to your Gallery!", run.Lines);
        // The whole list is compared, so an extra, missing or reordered event fails.
        Assert.Equal(new[] { "video_record_started", "video_record_start", "video_record_stopped" }, run.Events);
        Assert.False(Directory.Exists(run.Recorder.frameFolder));
        Assert.True(run.Hud.ActiveSelf);
        Assert.True(run.Ui.startButton.ActiveSelf);
        Assert.Equal("", run.Controller.output.Text);
        Assert.True(run.Controller.lastVideo!.GameObject.ActiveSelf);
        Assert.NotNull(run.Controller.lastVideoScreenshot);
        Assert.Same(run.Controller.lastVideoScreenshot, run.Controller.lastVideo.rendererMaterial!.MainTexture);
    }

    [Fact]
    public void Without_ffmpeg_the_recording_fails_visibly_leaves_the_album_empty_and_a_second_one_starts()
    {
        using var run = VideoRun.Create();
        // No program has this name, so the failure comes from the start itself and not from an
        // exit code.
        FFmpegRunner.instance!.program = "no-such-ffmpeg-talvane";
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.5f);
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();

        Assert.Contains("hint: Video could not be made: ffmpeg is not installed", run.Lines);
        Assert.DoesNotContain("hint: Video Saved to your Gallery!", run.Lines);
        Assert.Contains(run.Lines, l => l.Contains("not found"));
        Assert.Empty(run.VideoFiles());
        Assert.True(run.Hud.ActiveSelf);
        Assert.True(run.Ui.startButton!.ActiveSelf);
        Assert.False(run.Ui.stopButton!.ActiveSelf);
        Assert.False(run.Controller.lastVideo!.GameObject.ActiveSelf);

        // Both flags show that the failed run left the recorder ready for a new start.
        run.Tap(VideoUiBuilder.StartButton);
        Assert.True(run.Recorder.isREC);
        Assert.True(run.Controller.recording);
    }

    [Fact]
    public void A_4_s_pause_in_10_s_shows_6_s_on_the_timer_and_gives_a_6_s_video()
    {
        using var run = VideoRun.Create();
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 3f);
        run.Tap(VideoUiBuilder.PauseButton);
        Assert.True(run.Ui.resumeButton!.ActiveSelf);
        Assert.False(run.Ui.pauseButton!.ActiveSelf);
        var frozen = run.Ui.videoTimer!.Text;
        // Game sound is still pushed during the pause, so 600 frames and buffers are fed in all
        // but only 360 may count: 3 s + 3 s, on the timer and in the video's length.
        Record(run, 4f);
        Assert.Equal(frozen, run.Ui.videoTimer.Text);
        run.Tap(VideoUiBuilder.ResumeButton);
        Assert.True(run.Ui.pauseButton.ActiveSelf);
        Record(run, 3f);
        Assert.Equal("00:06", run.Ui.videoTimer.Text);
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();

        var (_, _, _, seconds) = VideoRun.Probe(Path.Combine(run.Videos, Assert.Single(run.VideoFiles())));
        Assert.InRange(seconds, 5.5, 6.5);
    }

    [Fact]
    public void The_record_button_waits_a_second_and_the_thumbnail_is_not_drawn_before_the_first_video()
    {
        // 30 frames are half a second, too early for the button; 40 more make 70, about 1.17 s,
        // past its one-second wait.
        using var run = VideoRun.Create(settle: 30);
        Assert.False(run.Ui.startButton!.ActiveSelf);
        Assert.False(run.Controller.lastVideo!.GameObject.ActiveSelf);
        run.Host.RunFrames(40);
        Assert.True(run.Ui.startButton.ActiveSelf);
        Assert.False(run.Controller.lastVideo.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_album_copy_is_said_and_brings_the_hud_back()
    {
        // The album path runs through an ordinary file, so its folder cannot be created and the
        // copy fails after a good encode. Declared before run, this folder is removed after it.
        using var blocker = new TempDir("talvane-video-block-");
        var file = Path.Combine(blocker, "Videos");
        File.WriteAllText(file, "a file where the album should be");
        using var run = VideoRun.Create(videos: Path.Combine(file, "Talvane"));
        run.Tap(VideoUiBuilder.StartButton);
        Record(run, 0.3f);
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();

        Assert.Contains("hint: Video could not be saved to your Gallery: a file is where its folder should be", run.Lines);
        Assert.DoesNotContain("hint: Video Saved to your Gallery!", run.Lines);
        Assert.True(run.Hud.ActiveSelf);
        Assert.True(run.Ui.startButton!.ActiveSelf);
        Assert.False(run.Recorder.isProducing);
    }

    [Fact]
    public void Share_puts_the_album_copy_on_the_clipboard_and_opens_its_folder_and_a_taken_name_is_not_overwritten()
    {
        using var run = VideoRun.Create();
        run.Controller.now = () => Noon;
        var thumb = run.Controller.lastVideo!;
        Texture? first = null;
        for (var i = 0; i < 2; i++)
        {
            // The first picture is kept before the second recording replaces it, so that the popup
            // can be shown to use the newer one.
            if (i == 1)
            {
                first = run.Controller.lastVideoScreenshot;
                Assert.True(thumb.GameObject.ActiveSelf);
            }
            run.Tap(VideoUiBuilder.StartButton);
            // A recording moves the thumbnail out of sight to the left.
            Assert.False(thumb.GameObject.ActiveSelf);
            Assert.Equal(thumb.restPosition.X - LastVideoScript.HiddenOffset, thumb.Transform.Position.X, 0.001f);
            // Shorter than sixteen frames: the thumbnail is the last frame.
            Record(run, 0.3f);
            run.Tap(VideoUiBuilder.StopButton);
            run.WaitForVideo();
        }
        // Both recordings have the same clock time, so the later file gets (2); it is listed first
        // because a space sorts before a dot.
        Assert.Equal(new[] { "SniperVideo2026-12-24-12:30:05 (2).mp4", "SniperVideo2026-12-24-12:30:05.mp4" }, run.VideoFiles());
        Assert.NotNull(run.Controller.lastVideoScreenshot);

        run.Tap(VideoUiBuilder.LastVideoButton);
        Assert.True(GameUIController.instance!.popups.video!.ActiveSelf);
        // The popup shows the latest recording's picture, taken when it opens.
        var latest = run.Controller.lastVideoScreenshot;
        Assert.NotSame(first, latest);
        Assert.Same(latest, run.Scene.Find(VideoUiBuilder.PopupName + "_Image")!.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        run.Tap(VideoPupupScript.ShareButton);
        // No frames run during this wait, so the clipboard call must come without them; the two
        // frames after it let the hint arrive.
        Assert.True(SpinWait.SpinUntil(() => run.Copied.Count > 0, TimeSpan.FromSeconds(5)));
        run.Host.RunFrames(2);

        Assert.Equal(Path.Combine(run.Videos, "SniperVideo2026-12-24-12:30:05 (2).mp4"), Assert.Single(run.Copied));
        Assert.Equal(run.Videos, Assert.Single(run.Opened));
        Assert.Contains("hint: " + VideoRecordController.ShareHint, run.Lines);
        Assert.Contains("video_share", run.Events);

        run.Tap(VideoPupupScript.CloseButtonName);
        Assert.False(GameUIController.instance.popups.video.ActiveSelf);
        Assert.True(run.Hud.ActiveSelf);
    }

    /// <summary>
    /// Each report adds a hundredth of the remainder: 0 + 1 = 1, then 1 + 0.99 = 1.99, then 1.99 +
    /// 0.9801 = 2.9701, shown as 2.97. By this rule the value nears 100 without reaching it.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "1.99")]
    [InlineData(3, "2.97")]
    public void The_progress_creeps_by_a_hundredth_of_what_is_left(int reports, string shown)
    {
        using var run = VideoRun.Create(settle: 1);
        // Started directly and not by a tap, as the button is not shown yet after one frame;
        // Output is then fed reports by hand, without an encoder.
        run.Controller.startRecording();
        for (var i = 0; i < reports; i++) run.Controller.Output("frame");
        Assert.Equal(VideoRecordController.ProgressText + shown + "%", run.Controller.output!.Text);
    }
}
