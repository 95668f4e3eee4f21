using System.Text;
using Tern;
using Xunit.Abstractions;

namespace Talvane.Tests.App;

/// <summary>
/// Ten minutes of game time in the shooting scene with rain, wind and a filter on, shots, reloads,
/// zooms and photos, on the headless host (all logic, particles, physics, effects and sounds through
/// the fake back-end): what a long session leaves behind must not pile up.
/// </summary>
[Collection(TestScenes.Statics)]
public sealed class LongRunTests(ITestOutputHelper output)
{
    /// <summary>The session's steps: the effects switched on, then a minute of shots, a reload, a zoom and, every fourth minute from the first, a photo.</summary>
    public static string Script(int minutes)
    {
        var s = new StringBuilder("""
            wait 1
            tap SettingsButton
            wait 0.5
            tap SettingsPopup_Rain
            tap SettingsPopup_SoundWind
            drag SettingsPopup_SoundRiver 0 450 0.4
            wait 0.3
            tap SettingsPopup_NightVision
            wait 0.3
            tap SettingsPopup_CloseButton
            wait 57.9

            """);
        for (var minute = 1; minute < minutes; minute++)
        {
            s.Append("key LeftControl\nwait 4\nkey LeftControl\nwait 4\nkey LeftControl\nwait 4\nkey R\nwait 8\ntap ZoomButton\nwait 3\ntap ZoomButton\nwait 3\n");
            if (minute % 4 == 1) s.Append("tap TakePhotoButton\nuntil-log photo saved 10\n");
            s.Append("wait 34\n");
        }
        return s.Append("quit\n").ToString();
    }

    private sealed record Mark(long Heap, int Objects, int PlayingSounds);

    [Fact]
    public void Ten_minutes_with_effects_shots_and_photos_keep_the_heap_and_the_scene_steady()
    {
        var dir = Directory.CreateTempSubdirectory("talvane-longrun").FullName;
        AppServices.Paths = AppPaths.ForDataDir(dir);
        var sink = new AnalyticsSink(AppServices.Paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        var host = HeadlessHost.Create(width: 1280, height: 720, resourcesRoot: RepoPaths.Resources, settingsPath: AppServices.Paths.SettingsFile);
        try
        {
            host.Log.WriteToConsole = false;
            AppServices.Host = host;
            AppStatics.Reset();
            RifleTemplates.Register(host.Resources);
            EffectTemplates.Register(host.Resources);
            host.Settings.SetInt(RateUsUtil.ratingDoneKey, 1);
            host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
            GameManager.instance.setSelectedGun(7, "SVD");
            host.Scenes.LoadNow(GameSettings.cameraSceneName);
            var problems = new List<string>();
            host.Log.LineWritten += l => { if (l.StartsWith("warning") || l.StartsWith("error")) problems.Add(l); };

            var runner = new ScriptRunner(host, host.Injected, Script(10));
            var marks = new List<Mark>();
            while (!runner.IsFinished && host.Time.TimeAsDouble < 700)
            {
                runner.BeforeFrame();
                host.Step(host.FrameTime);
                // After the warm-up (the effects on, the first shots, reload and photo made), and near the end.
                if (host.Time.FrameCount is 2 * 3600 or 9 * 3600 + 1800) marks.Add(Measure(host));
            }
            Assert.True(runner.IsFinished && runner.ExitCode == 0, runner.FailureMessage);
            Assert.True(problems.Count == 0, string.Join("\n", problems));
            Assert.Equal(new[] { "effect_weather_Rain", "effect_sound_Wind", "effect_image_NightVision" },
                File.ReadAllLines(AppServices.Paths.AnalyticsFile).Select(l => l.Split('"')[3]).Where(e => e.StartsWith("effect_")));
            Assert.Equal(3, Directory.GetFiles(AppServices.Paths.PicturesDir, "*.png").Length);

            var (warm, end) = (marks[0], marks[1]);
            output.WriteLine($"after the warm-up: {warm}; near the end: {end}");
            // The same scene after seven more minutes of the same: no object, sound or megabyte left over.
            Assert.True(end.Objects <= warm.Objects + 5, $"scene objects {warm.Objects} -> {end.Objects}");
            Assert.True(end.PlayingSounds <= warm.PlayingSounds + 2, $"playing sounds {warm.PlayingSounds} -> {end.PlayingSounds}");
            // A kept photo alone is 3.6 MB; a steady heap moves by a few tens of KB.
            Assert.True(end.Heap - warm.Heap < 1536 << 10, $"managed heap {warm.Heap >> 10} KB -> {end.Heap >> 10} KB");
        }
        finally
        {
            AnalyticsSink.Current = null;
            sink.Dispose();
            host.Dispose();
            AppStatics.Reset();
            TempDir.Remove(dir);
        }
    }

    private static Mark Measure(HeadlessHost host)
    {
        var scene = host.Scenes.Current!;
        return new Mark(GC.GetTotalMemory(forceFullCollection: true), scene.Objects.Count, host.HeadlessAudio.PlayingCount);
    }
}
