/*
 * Pins down the order in which an animator calls the enter, update and exit callbacks of its
 * states. One journal is attached to several states, so callbacks from different states land in a
 * single list and their relative order can be compared. Tests build a controller, wrap it in a
 * rig, then alternate between setting triggers and running frames. A last test uses a behaviour
 * that throws, to show that the state machine carries on.
 */
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class StateBehaviourTests
{
    /// <summary>
    /// Writes one line per callback. Enter and exit lines carry the layer index, update lines do
    /// not.
    /// </summary>
    private sealed class Journal : StateBehaviour
    {
        public List<string> Lines { get; } = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Lines.Add($"enter {state.Name} {layerIndex}");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) => Lines.Add($"update {state.Name}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Lines.Add($"exit {state.Name} {layerIndex}");
    }

    /// <summary>
    /// Throws on entry and leaves the other callbacks to the base class.
    /// </summary>
    private sealed class Broken : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => throw new InvalidOperationException("behaviour broke");
    }

    /// <summary>
    /// Builds states A and B on layer L with a triggered transition from A to B. The fade length
    /// decides whether the two overlap, and zero makes the switch instant.
    /// </summary>
    private static (AnimRig rig, Journal journal) Build(float fade, int layerIndex = 0)
    {
        var journal = new Journal();
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Trigger);
        // The extra layer must be added first, so that L comes second and gets index 1. Its state
        // has no journal and therefore adds no lines.
        if (layerIndex == 1) c.AddLayer("Base").AddState("Empty");
        var layer = c.AddLayer("L");
        var a = layer.AddState("A");
        var b = layer.AddState("B");
        a.AddBehaviour(journal);
        b.AddBehaviour(journal);
        a.AddTransition(b).WhenTriggered("Go").Fade(fade);
        return (AnimRig.Create(c), journal);
    }

    [Fact]
    public void EnterRunsWhenTheFadeInStartsUpdateWhileEitherPlaysAndExitWhenTheFadeOutEnds()
    {
        var (rig, journal) = Build(0.25f);
        rig.Frames(1);
        rig.Animator.SetTrigger("Go");
        rig.Frames(3);
        // The first line is the frame before the trigger. B enters and updates in the same frame
        // that the fade starts, both states update while it runs, and in the third frame A exits
        // in place of its update.
        Assert.Equal(new[]
        {
            "enter A 0", "update A",
            "enter B 0", "update A", "update B",
            "update A", "update B",
            "exit A 0", "update B",
        }, journal.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AnInstantSwitchEntersTheNewStateBeforeTheOldOneLeaves(int layerIndex)
    {
        var (rig, journal) = Build(0f, layerIndex);
        rig.Frames(1);
        rig.Animator.SetTrigger("Go");
        rig.Frames(1);
        // With no fade A gets no further update: the frame of the switch holds enter B, exit A and
        // update B, in that order.
        Assert.Equal(new[] { $"enter A {layerIndex}", "update A", $"enter B {layerIndex}", $"exit A {layerIndex}", "update B" }, journal.Lines);
    }

    [Fact]
    public void AnInterruptionLetsTheSourceLeaveAtOnceAndTheHalfFadedStateWhenTheNewFadeEnds()
    {
        var journal = new Journal();
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Trigger);
        c.AddParameter("Cut", AnimatorParameterKind.Trigger);
        var layer = c.AddLayer("L");
        var a = layer.AddState("A");
        var b = layer.AddState("B");
        var cut = layer.AddState("C");
        foreach (var s in layer.States) s.AddBehaviour(journal);
        // Without the interruptible mark on this transition, the test could not count on the
        // any-state transition to C taking over while A is still fading into B.
        a.AddTransition(b).WhenTriggered("Go").Fade(0.5f).Interruptible();
        layer.AddAnyStateTransition(cut).WhenTriggered("Cut").Fade(0.25f);
        var rig = AnimRig.Create(c);
        rig.Frames(1);
        rig.Animator.SetTrigger("Go");
        rig.Frames(1);
        rig.Animator.SetTrigger("Cut");
        rig.Frames(3);
        // The second trigger arrives while A and B are both playing. A exits before C enters, B
        // goes on updating as the state being faded from, and B exits when the fade to C ends.
        // That leaves each of the three states with one enter, and A and B with one exit.
        Assert.Equal(new[]
        {
            "enter A 0", "update A",
            "enter B 0", "update A", "update B",
            "exit A 0", "enter C 0", "update B", "update C",
            "update B", "update C",
            "exit B 0", "update C",
        }, journal.Lines);
        Assert.Equal("C", rig.State());
    }

    [Fact]
    public void AFailingBehaviourIsLoggedAndTheStateMachineGoesOn()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        // The two states hold the bolt at different x values, 3 and 6, so the pose tells which
        // state is driving it.
        var a = layer.AddState("A", AnimRig.Hold("a", "Rifle/Bolt", 3f));
        a.AddBehaviour(new Broken());
        a.AddTransition(layer.AddState("B", AnimRig.Hold("b", "Rifle/Bolt", 6f))).AtExitTime(1f);
        var rig = AnimRig.Create(c);
        rig.Frames(1);
        // The pose of A is applied in the same frame in which its enter callback threw, so the
        // exception did not cut the animation step short.
        Assert.Equal(3f, rig.Bolt.LocalPosition.X);
        Assert.True(rig.Host.Log.Contains("behaviour broke"));
        rig.Frames(8);
        // The exit-time transition still fires afterwards, so A was not left stuck by its failed
        // entry.
        Assert.Equal("B", rig.State());
    }
}
