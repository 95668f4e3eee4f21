/*
 * Plays recorded videos in the in-game player and checks picture, clock and sound against each
 * other. RecordOne first makes a real video in the album, then a test opens it from the popup or
 * by Play, and RunUntil steps frames until loading and decoding have caught up. Sound is judged by
 * the last clip handed to the headless audio, whose length tells from which point it plays.
 */
using Tern;

namespace Talvane.Tests.Video;

/// <summary>
/// Shares one collection because every VideoRun replaces process-wide statics, and tests in one
/// collection do not run in parallel.
/// </summary>
[Collection(TestScenes.Statics)]
public class VideoPlayerTests
{
    private static VideoPlayerScript Player(VideoRun run) => run.Scene.FindComponent<VideoPlayerScript>(includeInactive: true)!;

    /// <summary>Steps frames until the condition holds; each frame first waits for the loader's answer or a decoded frame.</summary>
    private static bool RunUntil(VideoRun run, Func<bool> condition, int frames = 300) =>
        run.Host.RunUntil(() =>
        {
            if (condition()) return true;
            var player = Player(run);
            SpinWait.SpinUntil(() => run.Host.MainThread.Pending > 0 || player.frameReady, TimeSpan.FromSeconds(5));
            return false;
        }, frames);

    /// <summary>
    /// The 120 frames give about 2 s of video. The album must be empty before, since exactly one
    /// file may be there after; the path returned is that album copy.
    /// </summary>
    private static string RecordOne(VideoRun run)
    {
        run.Tap(VideoUiBuilder.StartButton);
        for (var i = 0; i < 120; i++)
        {
            run.Host.HeadlessAudio.PushMixedBuffer(Enumerable.Repeat(0.2f, 1600).ToArray(), 2);
            run.Host.RunFrames(1);
        }
        run.Tap(VideoUiBuilder.StopButton);
        run.WaitForVideo();
        return Path.Combine(run.Videos, Assert.Single(run.VideoFiles()));
    }

    [Fact]
    public void The_popup_plays_the_last_video_over_black_with_its_sound_pauses_seeks_and_closes_back_to_the_popup()
    {
        using var run = VideoRun.Create();
        RecordOne(run);
        run.Tap(VideoUiBuilder.LastVideoButton);
        var popup = GameUIController.instance!.popups.video!;
        run.Tap(VideoPupupScript.PlayButton);
        var player = Player(run);
        Assert.True(player.isOpen);
        Assert.False(popup.ActiveSelf);
        Assert.True(RunUntil(run, () => player.isLoaded && player.framesShown > 0));

        Assert.Equal((640, 360), player.videoSize);
        Assert.InRange(player.length, 1.5, 2.5);
        Assert.True(player.isPlaying);
        var sound = run.Host.HeadlessAudio.Plays[^1].Clip;
        Assert.InRange(sound.Length, player.length - 0.1, player.length + 0.1);
        var screen = run.Scene.Find("VideoPlayer_Screen")!.GetComponent<SpriteRenderer>()!;
        // The window is 16:9 like the video: the picture fills it, its shape kept.
        Assert.Equal(16f / 9f, screen.Size.X / screen.Size.Y, 0.01f);

        run.Tap(VideoPlayerScript.PlayButton);
        Assert.False(player.isPlaying);
        var at = player.elapsed;
        // Half a second of frames must leave the paused clock exactly where it was.
        run.Host.RunFrames(30);
        Assert.Equal(at, player.elapsed);

        // Seeking while paused moves the position; playing again then starts a new clip cut to the
        // rest, about 1 s for a 2 s video.
        player.SeekTo(1.0);
        run.Tap(VideoPlayerScript.PlayButton);
        Assert.True(player.isPlaying);
        // The sound starts where the picture does.
        Assert.InRange(run.Host.HeadlessAudio.Plays[^1].Clip.Length, player.length - 1.0 - 0.05, player.length - 1.0 + 0.05);

        run.Tap(VideoPlayerScript.CloseButton);
        Assert.False(player.isOpen);
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void Dragging_along_the_seek_bar_moves_the_video_to_that_point_and_it_plays_on_from_there()
    {
        using var run = VideoRun.Create();
        var file = RecordOne(run);
        var player = Player(run);
        player.Play(file);
        Assert.True(RunUntil(run, () => player.isLoaded && player.framesShown > 0));
        var bar = run.Scene.Find(VideoPlayerScript.SeekBar)!.Transform.Position;
        var camera = run.Scene.Find("UICamera")!.GetComponent<Camera>()!;
        // Turns a share of the bar into a screen point. The bar's position is its middle, so 0.1
        // lies 0.4 widths to the left of it and 0.75 a quarter to the right.
        System.Numerics.Vector2 At(float share)
        {
            var p = camera.WorldToScreenPoint(bar + new System.Numerics.Vector3((share - 0.5f) * player.seekWidth, 0, 0));
            return new System.Numerics.Vector2(p.X, p.Y);
        }

        run.Host.Injected.Touch(0, At(0.1f), TouchPhase.Began);
        run.Host.RunFrames(1);
        foreach (var share in new[] { 0.3f, 0.5f, 0.75f })
        {
            run.Host.Injected.Touch(0, At(share), TouchPhase.Moved);
            run.Host.RunFrames(1);
        }
        // Held still, the time stays where the finger is.
        for (var i = 0; i < 10; i++)
        {
            run.Host.Injected.Touch(0, At(0.75f), TouchPhase.Stationary);
            run.Host.RunFrames(1);
        }
        // Had the clock run on during the ten held frames, it would be about 0.17 s too far, well
        // outside the 0.03 s allowed.
        Assert.Equal(0.75 * player.length, player.elapsed, 0.03);
        run.Host.Injected.Touch(0, At(0.75f), TouchPhase.Ended);
        run.Host.RunFrames(2);

        Assert.True(player.isPlaying);
        Assert.InRange(run.Host.HeadlessAudio.Plays[^1].Clip.Length, 0.25 * player.length - 0.06, 0.25 * player.length + 0.06);
        // The drag ended at 0.75, so passing 0.8 takes real playback.
        Assert.True(RunUntil(run, () => player.elapsed > 0.8 * player.length));
    }

    [Fact]
    public void A_file_that_is_no_video_closes_the_player_with_a_hint()
    {
        using var run = VideoRun.Create();
        var bad = Path.Combine(run.Dir, "not a video.mp4");
        File.WriteAllText(bad, "nothing");
        var player = Player(run);
        player.Play(bad);
        // Frames have to run for the loader's answer to arrive and close the player; the hint
        // tells this end from an ordinary close.
        Assert.True(RunUntil(run, () => !player.isOpen));
        Assert.Contains("hint: The video cannot be played", run.Lines);
    }
}
