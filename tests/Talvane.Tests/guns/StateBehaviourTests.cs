/*
 * Checks the FireForce and HolderLayer state behaviours by running small animator controllers in a
 * headless host. Make declares the three bool parameters, lets the test build its layers, loads a
 * scene with a Rig above one Child, and steps one frame before handing over. The tests then set
 * parameters, step frames, and read the child's shot count or the weight of layer 1.
 */
using Tern;

namespace Talvane.Tests.Guns;

public sealed class RigStateBehaviourTests
{
    private sealed class ShotCounter : Component
    {
        public int Shots;
        /// <summary>
        /// No test calls this directly: the count rises only when the Fire state's behaviour
        /// broadcasts to a method of this name, so renaming it breaks the count.
        /// </summary>
        public void fireSniper() => Shots++;
    }

    private static (HeadlessHost host, Animator anim) Make(Action<AnimatorController> build, Action<GameObject>? below = null)
    {
        var host = HeadlessHost.Create();
        var c = new AnimatorController("t");
        c.AddParameter("HolderState", AnimatorParameterKind.Bool);
        c.AddParameter("Fire", AnimatorParameterKind.Bool);
        c.AddParameter("Go", AnimatorParameterKind.Bool);
        build(c);
        host.Scenes.Register("t", s =>
        {
            var rig = s.CreateObject("Rig");
            var child = s.CreateObject("Child", rig);
            below?.Invoke(child);
            rig.AddComponent<Animator>().Controller = c;
        });
        var scene = host.Scenes.LoadNow("t");
        host.RunFrames(1);
        return (host, scene.Find("Rig")!.GetComponent<Animator>()!);
    }

    [Fact]
    public void FireForceBroadcastsOncePerEntryToEverythingBelow()
    {
        var (host, anim) = Make(c =>
        {
            var l = c.AddLayer("Base");
            var idle = l.AddState("Idle");
            var fire = l.AddState("Fire", new AnimationClip("Fire", 0.5f));
            fire.AddBehaviour(new FireForce());
            var t = l.AddAnyStateTransition(fire).WhenTrue("Fire");
            // Without this the second shot could not re-enter Fire while it is still the current
            // state, and the count would stay at 1.
            t.CanTransitionToSelf = true;
            fire.AddTransition(idle).AtExitTime(1f);
        }, child => child.AddComponent<ShotCounter>());
        var counter = anim.GameObject.FindChild("Child")!.GetComponent<ShotCounter>()!;

        anim.SetBool("Fire", true);
        host.RunFrames(1);
        anim.SetBool("Fire", false);
        // Six frames are about 0.1 s of the 0.5 s clip, so Fire is still playing when the next
        // shot comes.
        host.RunFrames(5);
        Assert.Equal(1, counter.Shots);
        // A new shot while the state still plays enters it again.
        anim.SetBool("Fire", true);
        host.RunFrames(1);
        anim.SetBool("Fire", false);
        host.RunFrames(60);
        Assert.Equal(2, counter.Shots);
    }

    [Theory]
    // Entering with HolderState off drops layer 1; leaving with it on raises it.
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 0.5f, 1f)]
    public void HolderLayerKeepsLayerOneInStepWithHolderState(bool holder, float start, float expected)
    {
        var (host, anim) = Make(c =>
        {
            var l = c.AddLayer("Base");
            l.AddState("Idle");
            var h = c.AddLayer("Holder");
            var a = h.AddState("A");
            var b = h.AddState("B");
            a.AddBehaviour(new HolderLayer());
            b.AddBehaviour(new HolderLayer());
            a.AddTransition(b).WhenTrue("Go");
            b.AddTransition(a).WhenFalse("Go");
        });
        // 0.5 is neither expected result, so both cases prove that the behaviour wrote the weight.
        anim.SetLayerWeight(1, start);
        anim.SetBool("HolderState", holder);
        anim.SetBool("Go", true);
        host.RunFrames(2);
        Assert.Equal(expected, anim.GetLayerWeight(1));
    }
}
