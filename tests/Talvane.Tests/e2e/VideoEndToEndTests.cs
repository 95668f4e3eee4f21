/*
 * Films a scene by tapping the app's record buttons in a scripted run, then inspects what the run
 * left on disk: the video, the analytics lines, the log and the cache folder. One test expects a
 * playable film with sound and without the stop button in it. The other takes ffmpeg away from the
 * app and expects a logged failure, no video, and a second recording that still starts.
 */
using Talvane.Tests.Video;

namespace Talvane.Tests.E2e;

[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class VideoEndToEndTests
{
    [Theory]
    [InlineData("videotest")]
    // The shooting scene, with a shot fired while it films.
    [InlineData("camera")]
    public void Three_seconds_with_game_sound_become_an_h264_video_with_sound_in_the_album(string scene)
    {
        using var run = new AppRun();
        var code = run.Run("""
            wait 1.5
            tap VideoStartButton
            wait 1
            key LeftControl
            wait 2
            tap VideoStopButton
            until-log Video Saved to your Gallery! 60
            frames 10
            quit
            """, "--scene", scene, "--size", "1280x720");
        Assert.True(code == 0, run.Output);

        var video = Assert.Single(Directory.GetFiles(Path.Combine(run.DataDir, "Videos"), "SniperVideo*.mp4"));
        var (codecs, w, h, seconds) = VideoRun.Probe(video);
        Assert.Equal(new[] { "h264", "aac" }, codecs);
        Assert.Equal((640, 360), (w, h));
        // The script waits 1 s and 2 s between the start and stop taps, so about 3 s of film is
        // due, give or take half a second.
        Assert.InRange(seconds, 2.5, 3.5);
        Assert.False(Directory.Exists(Path.Combine(run.DataDir, "cache", FFmpegRecorder.CACHE_FOLDER)));
        // Splitting at the quotes puts the first key at index 1 and its string value at index 3,
        // so this reads the value of each line's first field.
        var events = File.ReadAllLines(Path.Combine(run.DataDir, "analytics.jsonl"))
            .Select(l => l.Split('"')[3]).Where(e => e.StartsWith("video_")).ToArray();
        Assert.Equal(new[] { "video_record_started", "video_record_start", "video_record_stopped" }, events);
        Assert.Contains("hint: Video Saved to your Gallery!", File.ReadAllText(Path.Combine(run.DataDir, "talvane.log")));

        // The stop button is on the screen while filming, but not in the film.
        var still = Path.Combine(run.Dir, "still.png");
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-ss", "1.5", "-i", video, "-frames:v", "1", still }) psi.ArgumentList.Add(a);
        using (var p = System.Diagnostics.Process.Start(psi)!)
        {
            // Reading to the end comes before the wait, since ffmpeg could block on a full error
            // pipe that nobody empties.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
        }
        var frame = Tern.ImageEncoder.Load(still);
        var red = Tern.Color.FromHex("#C8362E");
        // In a 640x360 frame this is x = 640 - 46 = 594 and y = 180 + 18 = 198. The check fails
        // only when all three channels there lie within 0.1 of the button's red.
        var stop = (x: frame.Width - (int)(0.13f * frame.Height), y: frame.Height / 2 + (int)(0.05f * frame.Height));
        var c = frame.GetPixel(stop.x, stop.y);
        Assert.False(MathF.Abs(c.R - red.R) < 0.1f && MathF.Abs(c.G - red.G) < 0.1f && MathF.Abs(c.B - red.B) < 0.1f, $"the stop button is in the video: {c}");
    }

    [Fact]
    public void Without_ffmpeg_on_the_path_the_recording_fails_visibly_and_the_next_one_starts()
    {
        using var run = new AppRun();
        var empty = Path.Combine(run.Dir, "empty-path");
        Directory.CreateDirectory(empty);
        run.Environment["PATH"] = empty;
        var code = run.Run("""
            wait 1.5
            tap VideoStartButton
            wait 1
            tap VideoStopButton
            until-log hint: Video could not be made 30
            frames 5
            tap VideoStartButton
            frames 5
            quit
            """, "--scene", "videotest", "--size", "1280x720");
        Assert.True(code == 0, run.Output);

        var log = File.ReadAllText(Path.Combine(run.DataDir, "talvane.log"));
        Assert.Contains("ffmpeg was not found", log);
        Assert.DoesNotContain("Video Saved to your Gallery!", log);
        // Cutting the log at the phrase gives one piece more than it has occurrences, so two
        // occurrences mean that both start taps began a recording.
        Assert.Equal(2, log.Split("CashDir created").Length - 1);
        var videos = Path.Combine(run.DataDir, "Videos");
        Assert.True(!Directory.Exists(videos) || Directory.GetFiles(videos).Length == 0);
    }
}
