/*
 * Checks the timing of the Lightning routine: a dark wait, the flash, thunder after a delay, and
 * dark again. Build makes a storm object with an audio source and a hidden flash, and Until steps
 * frames until the flash changes, returning the time. Tests compare those times with the start
 * times of the recorded plays.
 */
using Tern;

namespace Talvane.Tests.Input;

[Collection(TestScenes.Statics)]
public class LightningTests
{
    /// <summary>
    /// Giving each minimum and maximum the same value fixes the waits, so the tests can predict
    /// times. Each clip is only 480 samples at 48000 Hz, or 10 ms.
    /// </summary>
    private static (TestScenes t, Lightning l, GameObject flash) Build(float off, float on, int clips = 1)
    {
        var t = TestScenes.Create();
        Lightning l = null!;
        GameObject flash = null!;
        // As a scene builds it: the fields are in before the enable hook runs.
        t.Scene.Batch(() =>
        {
            var storm = t.Scene.CreateObject("Storm");
            flash = t.Scene.CreateObject("Flash", storm);
            flash.SetActive(false);
            storm.AddComponent<AudioSource>();
            l = storm.AddComponent<Lightning>();
            (l.offMin, l.offMax, l.onMin, l.onMax, l.lightning) = (off, off, on, on, flash);
            for (var i = 0; i < clips; i++) l.Thunder.Add(new AudioClip("thunder" + i, new float[480], 1, 48000));
        });
        return (t, l, flash);
    }

    /// <summary>Steps until the flash shows or hides; returns the time then.</summary>
    private static float Until(TestScenes t, GameObject flash, bool shown)
    {
        // The limit of 600 frames, about ten seconds, makes a flash that never changes fail the
        // test instead of hanging it.
        Assert.True(t.Host.RunUntil(() => flash.ActiveSelf == shown, 60 * 10));
        return t.Host.Time.Time;
    }

    [Fact]
    public void Flash_then_thunder_then_dark_on_the_set_times()
    {
        var (t, _, flash) = Build(3f, 1f);
        const float frame = 1f / 60f;

        var on1 = Until(t, flash, true);
        // Changes are seen only at frame steps, hence a tolerance of one and a half frames.
        Assert.Equal(3f, on1, frame * 1.5f);
        var off1 = Until(t, flash, false);
        var thunder = Assert.Single(t.Host.HeadlessAudio.Plays).StartedAt;
        // The delay of the thunder is not set by Build, so only its range of 0.25 to 2 s can be
        // checked.
        Assert.InRange(thunder - on1, 0.25f - frame, 2f + frame);
        // The lit time of 1 s counts from the thunder, not from the start of the flash.
        Assert.Equal(thunder + 1f, off1, frame * 1.5f);
        Assert.Equal(off1 + 3f, Until(t, flash, true), frame * 1.5f);
    }

    [Fact]
    public void Every_enable_starts_the_routine_afresh()
    {
        var (t, l, flash) = Build(3f, 1f);
        // Two of the three seconds pass before the disable. A routine that resumed would flash 1 s
        // after the enable; a fresh one needs the full 3 s.
        t.Host.RunSeconds(2f);
        l.GameObject.SetActive(false);
        t.Host.RunSeconds(1f);
        l.GameObject.SetActive(true);
        var enabledAt = t.Host.Time.Time;

        var shownAt = Until(t, flash, true);
        Assert.Equal(enabledAt + 3f, shownAt, 1f / 30f);
    }

    [Fact]
    public void Every_thunder_clip_gets_its_turn()
    {
        var (t, _, _) = Build(0.05f, 0.05f, clips: 3);
        // A round lasts about 2.1 s at most, so this gives more than fifty plays for three clips.
        t.Host.RunSeconds(120f);
        var used = t.Host.HeadlessAudio.Plays.Select(p => p.Clip.Name).Distinct().OrderBy(n => n);
        Assert.Equal(new[] { "thunder0", "thunder1", "thunder2" }, used);
    }
}
