/*
 * Puts several data faults into one run of the app: settings of the wrong types, a nested folder
 * name with spaces and accents, and an ffmpeg that fails on its first call. The script takes eight
 * photos, records a video that fails and then one that succeeds. After the exit the test compares
 * the log, the album folders and the cache with what the script did.
 */
using Talvane.Tests.Video;

namespace Talvane.Tests.E2e;

/// <summary>The real app with a damaged settings file, a data folder with spaces and accents, and an encoder that fails once.</summary>
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class DataFaultsEndToEndTests
{
    [Fact]
    public void Photos_and_a_video_after_a_failed_one_land_whole_in_a_folder_with_spaces_and_accents_despite_damaged_settings()
    {
        using var run = new AppRun(Path.Combine("Fotos de Zoë", "data ü"));
        Directory.CreateDirectory(run.DataDir);
        // The gun's index is a text and the quality mode is null, but the name is intact; the log
        // must still show M24 being loaded.
        File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{\"SelectedGun\":\"nine\",\"SelectedGunName\":\"M24\",\"QualityManager_qualitymode\":null}");
        // An ffmpeg that fails the first time it is run, then is the real one.
        var bin = Path.Combine(run.Dir, "bin");
        Directory.CreateDirectory(bin);
        var standIn = Path.Combine(bin, "ffmpeg");
        // The marker file "failed" makes the fault happen once: the first call creates it and
        // exits with 1, later calls hand their arguments to the real program. Resolve runs in the
        // test's process, whose PATH does not contain bin.
        File.WriteAllText(standIn, $"""
            #!/bin/sh
            if [ ! -e '{bin}/failed' ]; then touch '{bin}/failed'; echo 'stand-in: broken encoder' >&2; exit 1; fi
            exec '{FFmpegRunner.Resolve("ffmpeg")}' "$@"
            """);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(standIn, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        run.Environment["PATH"] = bin + Path.PathSeparator + System.Environment.GetEnvironmentVariable("PATH");
        // Waiting for the saved line after each tap keeps one photo from overlapping the next.
        var photos = string.Concat(Enumerable.Repeat("tap TakePhotoButton\nuntil-log photo saved 10\n", 8));
        var code = run.Run($"""
            wait 1.5
            {photos}
            tap VideoStartButton
            wait 0.7
            tap VideoStopButton
            until-log hint: Video could not be made 30
            frames 5
            tap VideoStartButton
            wait 1
            tap VideoStopButton
            until-log Video Saved to your Gallery! 60
            frames 5
            quit
            """, "--scene", "camera", "--camera", "virtual", "--size", "960x540");
        Assert.True(code == 0, run.Output);

        var log = File.ReadAllText(Path.Combine(run.DataDir, "talvane.log"));
        Assert.Contains("warning: settings: \"QualityManager_qualitymode\" holds null, not a text", log);
        Assert.Contains("hint: SETTINGS COULD NOT BE READ", log);
        Assert.Contains("loading M24", log);

        var pictures = Path.Combine(run.DataDir, "Pictures");
        var files = Directory.GetFileSystemEntries(pictures);
        var taken = File.ReadAllLines(Path.Combine(run.DataDir, "analytics.jsonl")).Count(l => l.Contains("\"photo_takephoto\""));
        Assert.Equal(8, taken);
        // As many files as photo events means no photo was lost and no partial file lies beside
        // them.
        Assert.Equal(taken, files.Length);
        Assert.All(files, f => Assert.Equal((960, 540), Tern.ImageEncoder.Load(f) is var p ? (p.Width, p.Height) : default));

        var video = Assert.Single(Directory.GetFileSystemEntries(Path.Combine(run.DataDir, "Videos")));
        var (codecs, _, _, seconds) = VideoRun.Probe(video);
        Assert.Equal(new[] { "h264", "aac" }, codecs);
        // The second recording ran for about one second.
        Assert.InRange(seconds, 0.7, 1.3);
        Assert.Contains("ffmpeg failed with exit code 1", log);
        Assert.Equal(new[] { FFmpegRecorder.VIDEO_NAME + FFmpegRecorder.VIDEO_FORMAT },
            Directory.GetFileSystemEntries(Path.Combine(run.DataDir, "cache")).Select(Path.GetFileName).ToArray());
    }
}
