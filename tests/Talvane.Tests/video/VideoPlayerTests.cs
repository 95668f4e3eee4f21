using Tern;

namespace Talvane.Tests.Video;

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
        run.Host.RunFrames(30);
        Assert.Equal(at, player.elapsed);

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
    public void A_file_that_is_no_video_closes_the_player_with_a_hint()
    {
        using var run = VideoRun.Create();
        var bad = Path.Combine(run.Dir, "not a video.mp4");
        File.WriteAllText(bad, "nothing");
        var player = Player(run);
        player.Play(bad);
        Assert.True(RunUntil(run, () => !player.isOpen));
        Assert.Contains("hint: The video cannot be played", run.Lines);
    }
}
