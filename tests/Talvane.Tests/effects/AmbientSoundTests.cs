/*
 * Checks how the volume of an ambient loop moves over time on the headless host, where frames are
 * stepped by hand. The effects controller switches a sound on or off, and the tests read the
 * component's current volume and the number of sounds still playing.
 */
using Tern;

namespace Talvane.Tests.Effects;

[Collection(TestScenes.Statics)]
public class AmbientSoundTests
{
    [Fact]
    public void The_loop_fades_in_over_half_a_second_and_out_over_half_a_second_after_it_ends()
    {
        using var run = EffectsRun.Create();
        EffectsController.instance!.applySoundEffect("Sea");
        run.Host.RunFrames(1);
        var sound = run.Scene.Find("Sea_SoundEffect")!.GetComponent<AmbientSound>()!;
        var full = sound.volume;
        var levels = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            run.Host.RunFrames(1);
            levels.Add(sound.CurrentVolume);
        }
        // Rising frame by frame, full from half a second on (30 frames of 1/60 s).
        Assert.True(levels.Zip(levels.Skip(1)).All(p => p.Second >= p.First));
        // One frame ran before the loop, so index 13 is the 15th frame, 0.25 s in and halfway up
        // the fade.
        Assert.InRange(levels[13], full * 0.4f, full * 0.6f);
        Assert.Equal(full, levels[30], 3);

        EffectsController.instance!.removeSoundEffect("Sea");
        run.Host.RunSeconds(0.25f);
        // Removed 0.25 s ago, the sound is still fading and counts as playing; at 0.55 s it must
        // be gone.
        Assert.Equal(1, run.Host.HeadlessAudio.PlayingCount);
        run.Host.RunSeconds(0.3f);
        Assert.Equal(0, run.Host.HeadlessAudio.PlayingCount);
    }

    [Fact]
    public void Hidden_it_fades_out_and_shown_again_it_fades_in_anew()
    {
        using var run = EffectsRun.Create();
        EffectsController.instance!.applySoundEffect("Wind");
        run.Host.RunSeconds(1);
        var o = run.Scene.Find("Wind_SoundEffect")!;
        o.SetActive(false);
        run.Host.RunSeconds(0.6f);
        Assert.Equal(0, run.Host.HeadlessAudio.PlayingCount);
        o.SetActive(true);
        run.Host.RunFrames(1);
        Assert.Equal(1, run.Host.HeadlessAudio.PlayingCount);
        // A low value proves that the fade starts over, not from the full volume reached before
        // hiding.
        Assert.InRange(o.GetComponent<AmbientSound>()!.CurrentVolume, 0.001f, 0.1f);
    }
}
