/*
 * Checks when a layer changes state and what it shows meanwhile: fades, exit times, conditions,
 * triggers, interruption, Play and the order within a frame. Tests build a small controller, hand
 * it to AnimRig and step it with Frames, whose default step is 0.125 s. The expected numbers
 * depend on that step, and it is a power of two, so sums of steps are exact in float. A transition
 * without an exit time is tested on each frame and starts its target, or its fade, at time 0.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class AnimatorTransitionTests
{
    [Fact]
    public void ACrossFadeIsHalfWayAtHalfItsDurationAndBlendsUnanimatedValuesFromRest()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Bool);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", AnimRig.Hold("a", "Rifle/Bolt", 0f));
        var bClip = AnimRig.Hold("b", "Rifle/Bolt", 10f).AddPosition("Rifle", Interpolation.Linear, new Vector3Key(0, new Vector3(0, 4, 0)));
        var b = layer.AddState("B", bClip);
        a.AddTransition(b).WhenTrue("Go").Fade(0.5f);
        var rig = AnimRig.Create(c);
        // Set before the first frame, so y 2 becomes the rifle's rest height.
        rig.Rifle.LocalPosition = new Vector3(0, 2, 0);
        rig.Frames(2);
        Assert.Equal(0f, rig.Bolt.LocalPosition.X);
        Assert.Equal(2f, rig.Rifle.LocalPosition.Y);

        rig.Animator.SetBool("Go", true);
        // This frame starts the fade at 0 of 0.5 s. A remains the current state until the fade
        // ends, and B is reported as the next one.
        rig.Frames(1);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal("A", rig.State());
        Assert.Equal("B", rig.Animator.GetNextStateInfo(0).Name);
        // Half way the bolt is at 0 + 10 * 0.5 = 5, and the rifle at 2 + (4 - 2) * 0.5 = 3.
        rig.Frames(2); // 0.25 s of the 0.5 s fade
        Assert.Equal(5f, rig.Bolt.LocalPosition.X, 4);
        // A does not animate the rifle, so that half starts from the rest pose.
        Assert.Equal(3f, rig.Rifle.LocalPosition.Y, 4);
        rig.Frames(2);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal("B", rig.State());
        Assert.Equal(10f, rig.Bolt.LocalPosition.X, 4);
        Assert.Equal(4f, rig.Rifle.LocalPosition.Y, 4);
    }

    [Theory]
    // Exit time 1 with no conditions moves on exactly when one pass of the clip ends.
    [InlineData(false, 1f, 8)]
    [InlineData(true, 1f, 8)]
    [InlineData(false, 2f, 4)]
    [InlineData(true, 0.5f, 16)]
    public void AnExitTimeOfOneMovesOnWhenTheClipEnds(bool loop, float speed, int frames)
    {
        // The clip lasts 1 s, so it ends after 1 / (0.125 * speed) frames: 8 at speed 1, 4 at
        // speed 2 and 16 at speed 0.5. A looping clip must leave at the same point, before it
        // starts a second pass.
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", AnimRig.Ramp("a", "Rifle/Bolt", 1f, 1f, loop));
        a.Speed = speed;
        var b = layer.AddState("B", AnimRig.Hold("b", "Rifle/Bolt", 5f));
        a.AddTransition(b).AtExitTime(1f);
        var rig = AnimRig.Create(c);
        rig.Frames(frames - 1);
        Assert.Equal("A", rig.State());
        // One frame before the end the state has played all steps but one, for example 7/8 at
        // speed 1. This also shows that the very first frame already moves the clock.
        Assert.Equal((frames - 1) / (float)frames, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        rig.Frames(1);
        Assert.Equal("B", rig.State());
        Assert.Equal(5f, rig.Bolt.LocalPosition.X);
    }

    [Theory]
    // The clock is scaled time, times the animator's speed.
    [InlineData(1f, 2f, 4)]
    [InlineData(0.5f, 1f, 16)]
    [InlineData(0.5f, 4f, 4)]
    public void TheAnimatorFollowsTheTimeScaleAndItsSpeed(float timeScale, float animatorSpeed, int frames)
    {
        // Each frame adds 0.125 s * time scale * speed. With 0.5 and 4 that is 0.25 s, so the 1 s
        // clip ends after 4 frames; with 0.5 and 1 it is 0.0625 s and takes 16.
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("A", AnimRig.Ramp("a", "Rifle/Bolt", 1f)).AddTransition(layer.AddState("B")).AtExitTime(1f);
        var rig = AnimRig.Create(c);
        rig.Host.Time.TimeScale = timeScale;
        rig.Animator.Speed = animatorSpeed;
        rig.Frames(frames - 1);
        Assert.Equal("A", rig.State());
        rig.Frames(1);
        Assert.Equal("B", rig.State());
    }

    [Fact]
    public void SpeedZeroHoldsThePoseAndFiresNothing()
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("A", AnimRig.Ramp("a", "Rifle/Bolt", 8f, 1f, loop: true).AddEvent(0.5f, "ScopeFn"));
        var rig = AnimRig.Create(c);
        rig.Frames(2);
        // The clock stands at 0.25 s, so the ramp to 8 shows 2 and the event at 0.5 s is still
        // ahead. At normal speed the 40 frames would pass that event several times.
        rig.Animator.Speed = 0f;
        rig.Frames(40);
        Assert.Equal(2f, rig.Bolt.LocalPosition.X, 4);
        Assert.Empty(rig.Sink.Calls);
        Assert.Equal(0.25f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void TimePastTheExitPointCarriesIntoTheNextState()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", AnimRig.Hold("a", "Rifle/Bolt", 0f, 1f));
        var b = layer.AddState("B", AnimRig.Ramp("b", "Rifle", 2f, 2f));
        a.AddTransition(b).AtExitTime(1f);
        // A step of 0.375 s does not divide the 1 s clip, so the exit point falls inside the third
        // frame.
        var rig = AnimRig.Create(c, frameTime: 0.375f);
        rig.Frames(3); // 1.125 s: 0.125 s into B
        Assert.Equal("B", rig.State());
        // B is 2 s long, so 0.125 s into it is 0.0625 of its length, and its ramp to 2 shows
        // 0.125. Dropping the remainder at the transition would give 0 for both.
        Assert.Equal(0.0625f, rig.Animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.125f, rig.Rifle.LocalPosition.X, 4);
    }

    [Fact]
    public void AnExitTimeBelowOneOnALoopWaitsForThatPointOfEachLoop()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Bool);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", AnimRig.Hold("a", "Rifle/Bolt", 0f, 1f, loop: true));
        var b = layer.AddState("B");
        // Both must hold in the same step: Go is true and the clock passes the half-way point of a
        // loop.
        a.AddTransition(b).WhenTrue("Go").AtExitTime(0.5f);
        var rig = AnimRig.Create(c);
        rig.Frames(6); // 0.75: the half-way point went by with Go false
        rig.Animator.SetBool("Go", true);
        // Eleven frames make 1.375, still short of the second loop's half-way point at 1.5. A
        // plain test for time beyond 0.5 would have left as soon as Go was set.
        rig.Frames(5);
        Assert.Equal("A", rig.State());
        rig.Frames(1); // 1.5
        Assert.Equal("B", rig.State());
    }

    [Fact]
    public void ATriggerIsUsedUpByTheTransitionThatTestsItAndStaysSetUntilThen()
    {
        var c = new AnimatorController();
        c.AddParameter("Fire", AnimatorParameterKind.Trigger);
        c.AddParameter("Ready", AnimatorParameterKind.Bool);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle");
        var fire = layer.AddState("Fire", AnimRig.Hold("fire", "Rifle/Bolt", 1f, 0.5f));
        // Two conditions on one transition, so the trigger can be set while the other one still
        // holds the transition back.
        idle.AddTransition(fire).WhenTrue("Ready").WhenTriggered("Fire");
        fire.AddTransition(idle).AtExitTime(1f);
        var rig = AnimRig.Create(c);

        rig.Animator.SetTrigger("Fire");
        // The transition is tested and fails on each of these frames, and that must not use up the
        // trigger.
        rig.Frames(3);
        Assert.Equal("Idle", rig.State());
        Assert.True(rig.Animator.GetBool("Fire"));

        rig.Animator.SetBool("Ready", true);
        rig.Frames(1);
        Assert.Equal("Fire", rig.State());
        Assert.False(rig.Animator.GetBool("Fire"));
        // Four frames are the 0.5 s of the Fire clip. Ready is still true afterwards, so staying
        // in Idle for the next eight frames shows that the trigger was spent.
        rig.Frames(4);
        Assert.Equal("Idle", rig.State());
        rig.Frames(8);
        Assert.Equal("Idle", rig.State());

        rig.Animator.SetTrigger("Fire");
        // Resetting before the next frame takes the trigger back before any transition has seen
        // it.
        rig.Animator.ResetTrigger("Fire");
        rig.Frames(1);
        Assert.Equal("Idle", rig.State());
    }

    /// <summary>
    /// Each row gives the kind, the mode, the threshold, the value set and whether the layer moves.
    /// Greater and Less are strict, so equal values do not pass. The If and IfNot rows look at the
    /// bool alone, and their threshold of 0 plays no part.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterKind.Int, ConditionMode.Less, 2f, 2f, false)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorParameterKind.Bool, ConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterKind.Bool, ConditionMode.IfNot, 0f, 1f, false)]
    [InlineData(AnimatorParameterKind.Bool, ConditionMode.IfNot, 0f, 0f, true)]
    // A mode that does not fit the parameter never passes.
    [InlineData(AnimatorParameterKind.Float, ConditionMode.Equals, 0.5f, 0.5f, false)]
    public void ConditionsCompareTheirParameter(AnimatorParameterKind kind, ConditionMode mode, float threshold, float value, bool moves)
    {
        var c = new AnimatorController();
        c.AddParameter("P", kind);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A");
        a.AddTransition(layer.AddState("B")).When("P", mode, threshold);
        var rig = AnimRig.Create(c);
        var anim = rig.Animator;
        switch (kind)
        {
            case AnimatorParameterKind.Int: anim.SetInteger("P", (int)value); break;
            case AnimatorParameterKind.Float: anim.SetFloat("P", value); break;
            default: anim.SetBool("P", value != 0); break;
        }
        // The transition has neither exit time nor fade, so one frame is enough to decide it.
        rig.Frames(1);
        Assert.Equal(moves ? "B" : "A", rig.State());
    }

    [Fact]
    public void AnInterruptibleFadeGivesWayFromThePoseItShowedAndOtherFadesFinishFirst()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Bool);
        c.AddParameter("Cut", AnimatorParameterKind.Trigger);
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", AnimRig.Hold("a", "Rifle/Bolt", 0f));
        var b = layer.AddState("B", AnimRig.Hold("b", "Rifle/Bolt", 10f));
        var cut = layer.AddState("C", AnimRig.Hold("c", "Rifle/Bolt", 20f));
        // Kept in a variable because the second half of the test switches its interruption off.
        var ab = a.AddTransition(b).WhenTrue("Go").Fade(1f).Interruptible();
        layer.AddAnyStateTransition(cut).WhenTriggered("Cut").Fade(1f);

        var rig = AnimRig.Create(c);
        rig.Frames(1);
        rig.Animator.SetBool("Go", true);
        // The first of these frames starts the fade, and the other four bring it to 0.5 s of 1 s.
        rig.Frames(5); // half way: 5
        Assert.Equal(5f, rig.Bolt.LocalPosition.X, 4);
        rig.Animator.SetTrigger("Cut");
        // The new fade starts at 0 from the blended pose on show, so the bolt stays at 5 and does
        // not jump back to A's 0 or on to B's 10.
        rig.Frames(1);
        Assert.Equal("C", rig.Animator.GetNextStateInfo(0).Name);
        Assert.Equal(5f, rig.Bolt.LocalPosition.X, 4);
        rig.Frames(4);
        // Half way from the held pose to C: 5 + (20 - 5) * 0.5 = 12.5.
        Assert.Equal(12.5f, rig.Bolt.LocalPosition.X, 4);
        rig.Frames(4);
        Assert.Equal("C", rig.State());
        Assert.False(rig.Animator.IsInTransition(0));

        // Without interruption the any-state transition waits for the fade to end.
        ab.CanInterrupt = false;
        // Go is still true, so once A is playing the same fade to B starts again.
        rig.Animator.Play("A");
        rig.Frames(1);
        rig.Frames(5);
        rig.Animator.SetTrigger("Cut");
        // B is still the next state although Cut is set. The trigger is kept while the fade runs
        // and leads to C after B has become the current state.
        rig.Frames(1);
        Assert.Equal("B", rig.Animator.GetNextStateInfo(0).Name);
        rig.Frames(4);
        Assert.Equal("B", rig.State());
        rig.Frames(1);
        Assert.Equal("C", rig.Animator.GetNextStateInfo(0).Name);
    }

    [Fact]
    public void PlayJumpsAtTheNextEvaluationAndAnUnknownStateIsLogged()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("A", AnimRig.Hold("a", "Rifle/Bolt", 1f));
        layer.AddState("B", AnimRig.Ramp("b", "Rifle/Bolt", 8f, 2f));
        var rig = AnimRig.Create(c);
        rig.Frames(1);
        // The arguments are the state, the layer and the normalized start time. The call just
        // records the jump, so A is still current until the next frame.
        rig.Animator.Play("B", 0, 0.5f);
        Assert.Equal("A", rig.State());
        rig.Frames(1);
        Assert.Equal("B", rig.State());
        // The jump lands at 1 s of the 2 s clip, and the same frame then adds its 0.125 s: 8 *
        // 1.125 / 2 = 4.5.
        Assert.Equal(4.5f, rig.Bolt.LocalPosition.X, 4);

        // An unknown state name is logged and leaves the current state playing, whereas a layer
        // index out of range throws from the call itself.
        rig.Animator.Play("Nowhere");
        rig.Frames(1);
        Assert.Equal("B", rig.State());
        Assert.True(rig.Host.Log.Contains("has no state Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Animator.Play("A", 3));
    }

    [Fact]
    public void AParameterSetInAFrameStepActsInThatFrameAndOneSetAfterTheFrameInTheNext()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("A").AddTransition(layer.AddState("B")).WhenTriggered("Go");
        // The way back uses the same trigger, so a trigger that survived its transition would show
        // up as a return to A.
        layer.States[1].AddTransition(layer.States[0]).WhenTriggered("Go");
        Setter? setter = null;
        // The callback runs inside Create, so setter is assigned by the time it is used below.
        var rig = AnimRig.Create(c, extra: root => setter = root.AddComponent<Setter>());
        rig.Frames(1);

        setter!.InUpdate = true;
        // The trigger is set in Update and acts in the same frame, so the animator must evaluate
        // after Update.
        rig.Frames(1);
        Assert.Equal("B", rig.State());

        setter.InUpdate = false;
        setter.InLateUpdate = true;
        // LateUpdate comes after the evaluation, so B stays for this frame and the trigger takes
        // effect in the next one.
        rig.Frames(1);
        Assert.Equal("B", rig.State());
        setter.InLateUpdate = false;
        rig.Frames(1);
        Assert.Equal("A", rig.State());
    }

    /// <summary>
    /// Sets the trigger from a chosen step of the frame. Each flag is cleared as it is used, so one
    /// request gives one trigger.
    /// </summary>
    private sealed class Setter : Component
    {
        public bool InUpdate, InLateUpdate;
        protected override void Update() { if (InUpdate) { InUpdate = false; GameObject.GetComponent<Animator>()!.SetTrigger("Go"); } }
        protected override void LateUpdate() { if (InLateUpdate) { InLateUpdate = false; GameObject.GetComponent<Animator>()!.SetTrigger("Go"); } }
    }
}
