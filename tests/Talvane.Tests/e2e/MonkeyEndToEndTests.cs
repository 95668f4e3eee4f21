/*
 * Runs the app for 1500 random steps from a fixed seed, then checks the run from the outside. The
 * one summary line it prints is matched against the exit code, the log and the picture and video
 * files left in the data folder.
 */
using System.Text.RegularExpressions;
using Talvane.Tests.Video;

namespace Talvane.Tests.E2e;

[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class MonkeyEndToEndTests
{
    [Fact]
    public void A_short_random_run_visits_both_scenes_ends_without_errors_and_leaves_only_whole_files()
    {
        using var run = new AppRun();
        var code = run.RunOptions("--monkey", "1500", "--seed", "1", "--size", "1280x720", "--max-fps", "0");

        // Exactly one line may start with this prefix. It is kept because the later checks read
        // the counts out of it.
        var summary = Assert.Single(run.StandardOutput.Split('\n'), l => l.StartsWith("monkey: ", StringComparison.Ordinal));
        Assert.True(code == 0, summary + "\n" + run.Output);
        Assert.Matches(@"^monkey: 1500 steps \(\d+ actions\), scenes visited: guns camera, controls touched: \d+", summary);
        Assert.Contains(", errors: 0", summary);
        var log = File.ReadAllText(Path.Combine(run.DataDir, "talvane.log"));
        Assert.Contains(summary, log);
        Assert.DoesNotMatch(new Regex(@"^\S+ \S+ (warning|error): ", RegexOptions.Multiline), log);

        // The files it made, read back here on their own: whole pictures and videos with sound.
        var photos = Directory.Exists(Path.Combine(run.DataDir, "Pictures"))
            ? Directory.GetFiles(Path.Combine(run.DataDir, "Pictures"), "*.png", SearchOption.AllDirectories) : [];
        foreach (var p in photos) Assert.True(Tern.ImageEncoder.Load(p).Width > 0);
        var videos = Directory.Exists(Path.Combine(run.DataDir, "Videos")) ? Directory.GetFiles(Path.Combine(run.DataDir, "Videos"), "*.mp4") : [];
        foreach (var v in videos)
        {
            var (codecs, _, _, seconds) = VideoRun.Probe(v);
            Assert.Equal(new[] { "h264", "aac" }, codecs);
            Assert.True(seconds > 0, $"{v} lasts {seconds} s");
        }
        // The search above goes into subfolders, so copies under Shared are taken out before the
        // count is compared. The space after the number keeps "photos: 1 " from matching "photos:
        // 12".
        Assert.Contains($"photos: {photos.Count(p => !p.Contains("/Shared/"))} ", summary);
        Assert.Contains($"videos: {videos.Length}, ", summary);
    }
}
