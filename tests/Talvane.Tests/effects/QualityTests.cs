/*
 * Checks how the measured frame rate turns into a quality mode, and how that mode is applied,
 * reported and kept for the next start. PerformanceUtilScript keeps a running average and reports
 * its band at set times; QualityManager holds the mode, which ends up in the render settings and
 * the settings file. The tests set the host's frame time or write the static average directly,
 * then read the events and the quality level. Average and mode are static, so the tests share a
 * collection and do not run side by side.
 */
using Tern;
using Mode = Talvane.QualityManager.QualityMode;

namespace Talvane.Tests.Effects;

[Collection(TestScenes.Statics)]
public class QualityTests
{
    /// <summary>
    /// The extra frame lets the meter start, which sends its quality event, so every run made here
    /// has that event first in its list.
    /// </summary>
    private static EffectsRun WithMeter(string? settingsDir = null)
    {
        var run = EffectsRun.Create(settingsDir: settingsDir);
        run.Scene.CreateObject("Performance").AddComponent<PerformanceUtilScript>();
        run.Host.RunFrames(1);
        return run;
    }

    /// <summary>
    /// A limit belongs to the band above it: 24.99 is still in 0-25, but 25 is in 25-30. Two bands
    /// can share a mode, as 25-30 and 30-35 share NORMAL.
    /// </summary>
    [Theory]
    [InlineData(24.99f, "FPS 0-25", Mode.LOW)]
    [InlineData(25f, "FPS 25-30", Mode.NORMAL)]
    [InlineData(29.99f, "FPS 25-30", Mode.NORMAL)]
    [InlineData(30f, "FPS 30-35", Mode.NORMAL)]
    [InlineData(35f, "FPS 35-40", Mode.HIGH)]
    [InlineData(40f, "FPS 40+", Mode.HIGH)]
    public void The_band_is_the_first_test_that_holds(float fps, string band, Mode mode) =>
        Assert.Equal((band, mode), PerformanceUtilScript.Band(fps));

    [Fact]
    public void A_first_start_reports_high_applies_it_and_saves_it()
    {
        using var run = EffectsRun.Create();
        // Starts from the lowest level, so the 2 found later must have been set by the meter's
        // start.
        run.Host.Render.QualityLevel = 0;
        run.Scene.CreateObject("Performance").AddComponent<PerformanceUtilScript>();
        run.Host.RunFrames(1);
        Assert.Equal(new[] { "quality HIGH" }, run.Events);
        Assert.Equal(2, run.Host.Render.QualityLevel);
        Assert.False(run.Host.Render.Multisampling);
        Assert.Equal("HIGH", AppServices.Settings.GetString(QualityManager.modeKey));
        Assert.Equal(Mode.HIGH, QualityManager._currentMode);
    }

    [Fact]
    public void Each_pass_halves_the_weight_of_the_ones_before()
    {
        using var run = WithMeter();
        // With the average at zero the first sample counts whole: 1/0.02 = 50. Then each 0.04 s
        // frame gives 25, so (50 + 25) / 2 = 37.5 and (37.5 + 25) / 2 = 31.25.
        PerformanceUtilScript.avgFPS = 0;
        var seen = new List<float>();
        foreach (var frame in new[] { 0.02f, 0.04f, 0.04f })
        {
            run.Host.FrameTime = frame;
            run.Host.RunFrames(1);
            seen.Add(PerformanceUtilScript.avgFPS);
        }
        Assert.Equal(new[] { 50f, 37.5f, 31.25f }, seen);
    }

    [Fact]
    public void Reports_come_at_5_15_and_25_seconds()
    {
        using var run = WithMeter();
        var times = new List<float>();
        var count = 0;
        for (var frame = 0; frame < 60 * 26; frame++)
        {
            run.Host.RunFrames(1);
            // Events carry no time, so the count is compared after each frame and the clock is
            // noted when it grows.
            if (run.Events.Count(e => e.StartsWith("FPS", StringComparison.Ordinal)) > count)
            {
                count++;
                times.Add(run.Host.Time.Time);
            }
        }
        Assert.Equal(new[] { 5f, 15f, 25f }, times.Select(t => MathF.Round(t)));
        Assert.All(run.Events.Skip(1), e => Assert.Equal("FPS 40+", e));
    }

    [Fact]
    public void A_report_in_the_mode_already_applied_sends_its_event_and_changes_nothing()
    {
        using var run = WithMeter();
        PerformanceUtilScript.avgFPS = 27;
        run.Scene.FindComponent<PerformanceUtilScript>()!.sendAnalytics();
        Assert.Equal(1, run.Host.Render.QualityLevel);
        Assert.Equal("NORMAL", AppServices.Settings.GetString(QualityManager.modeKey));

        // Set by hand, to see whether the second report touches it.
        run.Host.Render.QualityLevel = 2;
        // 27 and 32 lie in different bands but both mean NORMAL, so the second report sends its
        // event and leaves the level at the 2 set by hand.
        PerformanceUtilScript.avgFPS = 32;
        run.Scene.FindComponent<PerformanceUtilScript>()!.sendAnalytics();
        Assert.Equal(2, run.Host.Render.QualityLevel);
        Assert.Equal(new[] { "quality HIGH", "FPS 25-30", "FPS 30-35" }, run.Events);
    }

    [Fact]
    public void Without_a_sample_a_report_changes_nothing()
    {
        using var run = WithMeter();
        // At half time scale no frame is sampled, so the average stays at the zero set next and no
        // FPS event may appear.
        run.Host.Time.TimeScale = 0.5f;
        PerformanceUtilScript.avgFPS = 0;
        run.Host.RunSeconds(6);
        Assert.Equal(0, PerformanceUtilScript.avgFPS);
        Assert.Equal(new[] { "quality HIGH" }, run.Events);
    }

    [Fact]
    public void A_slow_run_leaves_low_and_the_next_start_begins_with_it()
    {
        // The settings live in a folder of their own, because each run deletes its data folder on
        // Dispose and the second run must find what the first one saved.
        var keep = Directory.CreateTempSubdirectory("talvane-quality").FullName;
        try
        {
            using (var run = WithMeter(keep))
            {
                // 0.05 s a frame is 20 FPS, in the lowest band. 16 s covers the reports at 5 s and
                // 15 s, hence two events.
                run.Host.FrameTime = 0.05f;
                run.Host.RunSeconds(16);
                Assert.Equal(2, run.Events.Count(e => e == "FPS 0-25"));
                Assert.Equal(0, run.Host.Render.QualityLevel);
            }
            using (var next = WithMeter(keep))
            {
                Assert.Equal(new[] { "quality LOW" }, next.Events);
                Assert.Equal(Mode.LOW, QualityManager.currentMode);
                Assert.Equal(0, next.Host.Render.QualityLevel);
            }
        }
        finally { Directory.Delete(keep, recursive: true); }
    }
}
