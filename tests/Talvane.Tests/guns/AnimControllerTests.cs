/*
 * Exercises the controller that turns player input and clip events into animator parameters,
 * sounds and the rig camera's zoom. Make builds a small scene with that controller, an animator
 * that has the parameters but no transitions, an audio source and a camera, and runs one frame so
 * the components have started. A test then injects keys or calls a clip event directly, runs a few
 * frames, and reads the controller's fields, the animator or the list of clips played. Nothing is
 * shared between tests but the four named clips.
 */
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>The rig's controller on its own: a rig object with a bare animator, as the per-frame step and the clip events see it.</summary>
public sealed class AnimControllerTests
{
    private static readonly AudioClip Fire = Clip("Fire"), Silenced = Clip("Silenced"), Reload = Clip("Reload"), Melee = Clip("Melee");

    /// <summary>
    /// Ten milliseconds of silence, 480 samples at 48000 Hz; the tests tell clips apart by name
    /// alone.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[480], 1, 48000);

    private sealed record Rig(HeadlessHost Host, AnimController Anim, Animator Animator, Camera Camera)
    {
        /// <summary>
        /// Clip names in the order they were played, read afresh from the headless audio at each
        /// use.
        /// </summary>
        public IEnumerable<string> Played => Host.HeadlessAudio.Plays.Select(p => p.Clip.Name);
    }

    private static Rig Make(float frameTime = 1f / 60f)
    {
        var host = HeadlessHost.Create();
        host.FrameTime = frameTime;
        // The controller has states but no transitions, so a parameter keeps the value the step
        // gave it until the step or the test changes it.
        var controller = new AnimatorController("bare");
        foreach (var p in new[] { "HolderState", "Run", "Walk", "Scope", "AIM", "Fire", "Melee", "Empty", "Hide", "Jump" })
            controller.AddParameter(p, AnimatorParameterKind.Bool);
        controller.AddParameter("Holder", AnimatorParameterKind.Trigger);
        controller.AddLayer("Base").AddState("Idle");
        // The second layer added has index 1, the one whose weight HolderFn sets.
        controller.AddLayer("Holder").AddState("Ready");
        host.Scenes.Register("t", s =>
        {
            var o = s.CreateObject("Rig");
            o.AddComponent<Animator>().Controller = controller;
            o.AddComponent<AudioSource>();
            // Starts at the resting field of view, so the first frame has nothing to ease.
            o.AddComponent<Camera>().FieldOfView = AnimController.unzoom;
            o.AddComponent<HashIDs>();
            var a = o.AddComponent<AnimController>();
            a.FireSound = Fire;
            a.SilencerSound = Silenced;
            a.ReloadSound = Reload;
            a.MeleeSound = Melee;
        });
        var scene = host.Scenes.LoadNow("t");
        host.RunFrames(1);
        var rig = scene.Find("Rig")!;
        return new Rig(host, rig.GetComponent<AnimController>()!, rig.GetComponent<Animator>()!, rig.GetComponent<Camera>()!);
    }

    /// <summary>
    /// The easing covers a share of the remaining way that grows with frame time. Aiming from 55
    /// toward 25, a frame of 0.1 s goes half the way, 55 - 15 = 40; 0.2 s arrives, and 0.5 s must
    /// stop at 25 rather than overshoot. Without aiming, 25 becomes 46, half the way to 67. In the
    /// last row 0.7 of the 15 degrees left is covered: 40 + 10.5 = 50.5.
    /// </summary>
    [Theory]
    [InlineData(true, false, 55f, 0.1f, 40f)]
    [InlineData(false, false, 25f, 0.1f, 46f)]
    [InlineData(true, false, 55f, 0.2f, 25f)]
    [InlineData(true, false, 55f, 0.5f, 25f)]
    // With the scope up, aiming eases back toward 55.
    [InlineData(true, true, 40f, 0.1f, 50.5f)]
    public void TheRigCameraEasesItsFieldOfView(bool aim, bool scope, float from, float frame, float expected)
    {
        var r = Make(frame);
        r.Anim.scope = scope;
        // Set after the frame that Make runs, so the single frame below starts from exactly this
        // value.
        r.Camera.FieldOfView = from;
        if (aim) r.Host.Injected.KeyDown(Key.LeftAlt);
        r.Host.RunFrames(1);
        Assert.Equal(expected, r.Camera.FieldOfView, 3);
    }

    /// <summary>
    /// Shift alone is neither running nor walking, and running excludes walking: Shift with W sets
    /// run and leaves walk false.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.LeftShift }, false, false)]
    [InlineData(new[] { Key.LeftShift, Key.W }, true, false)]
    [InlineData(new[] { Key.W }, false, true)]
    [InlineData(new Key[0], false, false)]
    public void RunAndWalkFollowShiftAndMovement(Key[] held, bool run, bool walk)
    {
        var r = Make();
        foreach (var k in held) r.Host.Injected.KeyDown(k);
        r.Host.RunFrames(held.Length + 1);
        Assert.Equal((run, walk), (r.Anim.run, r.Anim.walk));
        // The fields must also have reached the animator, which is what the clips depend on.
        Assert.Equal((run, walk), (r.Animator.GetBool("Run"), r.Animator.GetBool("Walk")));
    }

    /// <summary>
    /// Q toggles hiding, so the second press undoes the first. T does two things at once: it flips
    /// a state that stays, and it fires a trigger for a single frame.
    /// </summary>
    [Fact]
    public void QTwiceShowsAgainAndTFiresHolderOnceAndFlipsHolderState()
    {
        var r = Make();
        r.Host.Injected.Press(Key.Q);
        r.Host.RunFrames(1);
        Assert.True(r.Animator.GetBool("Hide"));
        r.Host.RunFrames(1);
        r.Host.Injected.Press(Key.Q);
        r.Host.RunFrames(2);
        Assert.False(r.Anim.hide);

        r.Host.Injected.Press(Key.T);
        r.Host.RunFrames(1);
        Assert.True(r.Anim.holderState);
        Assert.True(r.Animator.GetBool("Holder"));
        // No transition consumes the trigger here, so the test clears it by hand. If T were acted
        // on again in the next three frames, the trigger would be set once more and the state
        // flipped back.
        r.Animator.ResetTrigger("Holder");
        r.Host.RunFrames(3);
        Assert.True(r.Anim.holderState);
        Assert.False(r.Animator.GetBool("Holder"));
    }

    /// <summary>
    /// Six calls leave three sounds. Code 1 gives the shot, and the silenced one once SilencerFn
    /// has run; codes 2 and 3 together give a single reload, and 0 gives nothing.
    /// </summary>
    [Fact]
    public void SniperSoundPlaysTheShotTheSilencedShotOrTheReloadAndNothingElse()
    {
        var r = Make();
        r.Anim.SniperSound(1);
        r.Anim.SniperSound(2);
        r.Anim.SniperSound(3);
        r.Anim.SilencerFn();
        r.Anim.SniperSound(1);
        r.Anim.SniperSound(0);
        Assert.Equal(new[] { "Fire", "Reload", "Silenced" }, r.Played);
    }

    [Fact]
    public void FireEmptyAndMeleeHoldForTheFrameTheirInputWentDown()
    {
        var r = Make();
        r.Host.Injected.KeyDown(Key.LeftControl);
        r.Host.RunFrames(1);
        Assert.True(r.Anim.fire);
        Assert.True(r.Animator.GetBool("Fire"));
        // Left Ctrl is still down in this second frame; fire follows the moment of pressing, not
        // the holding.
        r.Host.RunFrames(1);
        Assert.False(r.Anim.fire);
        r.Host.Injected.Press(Key.F);
        r.Host.RunFrames(1);
        Assert.True(r.Anim.melee);
        Assert.False(r.Anim.fire); // F is melee, not fire
        // The shot set its flag without a sound, because the shot's clip comes from the
        // SniperSound event. Melee plays its clip from the frame step itself.
        Assert.Equal(new[] { "Melee" }, r.Played);
        r.Host.Injected.Press(Key.R);
        // The flag is read after the second frame here, and must be gone after the third.
        r.Host.RunFrames(2);
        Assert.True(r.Anim.empty);
        r.Host.RunFrames(1);
        Assert.False(r.Anim.empty);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void HolderFnSetsLayerOneFromHolderState(bool holder, float weight)
    {
        var r = Make();
        // Half weight is neither expected result, so both rows prove that HolderFn wrote the
        // layer.
        r.Animator.SetLayerWeight(1, 0.5f);
        r.Animator.SetBool("HolderState", holder);
        r.Anim.HolderFn();
        Assert.Equal(weight, r.Animator.GetLayerWeight(1));
    }
}
