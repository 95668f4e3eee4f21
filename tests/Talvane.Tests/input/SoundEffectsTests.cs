/*
 * Checks the shared sound player SoundEffects and the ClickSound component that reacts to touches.
 * AddHolder puts a holder with its own audio source into a scene, and the holder registers itself
 * as the static instance that playSound uses. The headless audio device records each play with its
 * clip and volume, so tests can count sounds and tell which holder made them. Warnings are read
 * from the host's log.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Input;

[Collection(TestScenes.Statics)]
public class SoundEffectsTests
{
    /// <summary>
    /// The clip holds silent mono samples; only its length matters, 24000 samples for the default
    /// half second.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.5f) => new(name, new float[(int)(48000 * seconds)], 1, 48000);

    /// <summary>
    /// The volume serves as a label: a recorded play carries it, which shows whose audio source was
    /// used.
    /// </summary>
    private static SoundEffects AddHolder(Scene s, float volume)
    {
        var o = s.CreateObject("SoundEffects");
        o.AddComponent<AudioSource>().Volume = volume;
        var holder = o.AddComponent<SoundEffects>();
        holder.button1 = Clip("button1");
        return holder;
    }

    [Fact]
    public void A_second_holder_logs_and_takes_over_every_later_sound()
    {
        var t = TestScenes.Create();
        var first = AddHolder(t.Scene, 0.25f);
        Assert.DoesNotContain(t.Host.Log.Recent, l => l.Contains("Multiple instances of SoundEffects!"));
        var second = AddHolder(t.Scene, 0.75f);
        Assert.Contains("error: Multiple instances of SoundEffects!", t.Host.Log.Recent);
        Assert.Same(second, SoundEffects.instance);

        // The clip comes from the first holder, but the play has the second one's volume of 0.75:
        // the clip does not decide who plays it.
        SoundEffects.playSound(first.button1);
        Assert.Equal(0.75f, Assert.Single(t.Host.HeadlessAudio.Plays).Volume);
    }

    [Fact]
    public void A_holder_whose_object_is_gone_is_replaced_without_complaint()
    {
        var t = TestScenes.Create();
        var first = AddHolder(t.Scene, 0.25f);
        t.Scene.Destroy(first.GameObject);
        t.Host.RunFrames(1);
        // The clip object is still at hand, so the silence comes from the missing holder and not
        // from a missing clip.
        SoundEffects.playSound(first.button1);
        Assert.Empty(t.Host.HeadlessAudio.Plays);

        var second = AddHolder(t.Scene, 0.75f);
        Assert.DoesNotContain(t.Host.Log.Recent, l => l.Contains("Multiple instances"));
        SoundEffects.playSound(second.button1);
        Assert.Equal(0.75f, Assert.Single(t.Host.HeadlessAudio.Plays).Volume);
    }

    [Fact]
    public void Loading_the_scene_again_registers_its_holder_without_complaint()
    {
        var t = TestScenes.Create(s => AddHolder(s, 1f), sceneName: "guns");
        var old = SoundEffects.instance;
        // The same scene replaces itself here, so the old holder must not count as a rival when
        // the new one registers.
        t.Host.Scenes.LoadNow("guns");
        Assert.NotSame(old, SoundEffects.instance);
        Assert.DoesNotContain(t.Host.Log.Recent, l => l.Contains("Multiple instances"));
    }

    [Fact]
    public void Plays_in_quick_succession_overlap()
    {
        var t = TestScenes.Create();
        var holder = AddHolder(t.Scene, 1f);
        SoundEffects.playSound(holder.button1);
        // Three frames are about 0.05 s of a 0.5 s clip, so the first play is still sounding when
        // the second starts.
        t.Host.RunFrames(3);
        SoundEffects.playSound(holder.button1);
        Assert.Equal(2, t.Host.HeadlessAudio.PlayingCount);
    }

    [Fact]
    public void A_missing_clip_or_holder_is_silent_and_never_throws()
    {
        var t = TestScenes.Create();
        // The first call has a clip but no holder, the later one a holder but no clip. Only the
        // absent holder is looked for in the log below.
        SoundEffects.playSound(Clip("x"));
        AddHolder(t.Scene, 1f);
        SoundEffects.playSound(null);
        Assert.Empty(t.Host.HeadlessAudio.Plays);
        Assert.Contains(t.Host.Log.Recent, l => l.Contains("no SoundEffects"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_click_sound_plays_in_the_frame_of_the_touch_unless_an_earlier_page_cleared_it(bool pageFirst, int plays)
    {
        var t = TestScenes.Create();
        AddHolder(t.Scene, 1f);
        var button = t.AddControl("SettingsButton", Vector3.Zero);
        // Components run in the order they were added. A page added first clears the down name
        // before ClickSound reads it, so nothing plays; added afterwards, it clears the name too
        // late to stop the sound.
        if (pageFirst) button.AddComponent<ClearingPage>().Known = "SettingsButton";
        var click = button.AddComponent<ClickSound>();
        click.sound = Clip("click");
        if (!pageFirst) button.AddComponent<ClearingPage>().Known = "SettingsButton";
        var page = button.GetComponent<ClearingPage>()!;

        t.Tap(button);
        t.Host.RunFrames(1);
        Assert.Equal(plays, t.Host.HeadlessAudio.Plays.Count);
        // The sound only reads the name: a page after it still acts on the touch.
        Assert.Equal(1, page.Acted);
        // Only the down event sounds: the up frame and later ones stay quiet.
        t.Host.RunFrames(3);
        Assert.Equal(plays, t.Host.HeadlessAudio.Plays.Count);
    }

    [Fact]
    public void An_unnamed_control_does_not_sound_when_nothing_is_touched()
    {
        var t = TestScenes.Create();
        AddHolder(t.Scene, 1f);
        t.Scene.CreateObject("").AddComponent<ClickSound>().sound = Clip("click");
        // No touch is injected, so a missing touch name must not be taken as a match for an object
        // without a name.
        t.Host.RunFrames(2);
        Assert.Empty(t.Host.HeadlessAudio.Plays);
    }
}
