/*
 * Checks how layers combine into one pose and what the objects fall back to where nothing animates
 * them. Layers apply in the order they were added: an override layer blends towards its own value
 * by its weight, and an additive one adds its weighted change. Under both lies the rest pose,
 * taken from the objects when the animator first runs, so tests that need a special rest pose set
 * it between AnimRig.Create and the first Frames call.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class AnimatorLayerTests
{
    /// <summary>Base: the bolt at x 2 and the rifle at y 1. Upper: the bolt at x 10 and the rifle turned 90 about y.</summary>
    private static AnimRig TwoLayers(float upperWeight, LayerBlendMode mode = LayerBlendMode.Override)
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Idle", AnimRig.Hold("idle", "Rifle/Bolt", 2f)
            .AddPosition("Rifle", Interpolation.Linear, new Vector3Key(0, new Vector3(0, 1, 0))));
        var upper = c.AddLayer("Upper");
        upper.DefaultWeight = upperWeight;
        upper.BlendMode = mode;
        upper.AddState("Hold", AnimRig.Hold("hold", "Rifle/Bolt", 10f)
            .AddEulerRotation("Rifle", Interpolation.Linear, new Vector3Key(0, new Vector3(0, 90, 0))));
        return AnimRig.Create(c);
    }

    /// <summary>
    /// The bolt goes from 2 towards 10 and the yaw from 0 towards 90. At weight 0.5 that gives 2 +
    /// 8 * 0.5 = 6 and 45 degrees, and at weight 0 the base layer shows through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 90f)]
    [InlineData(0.5f, 6f, 45f)]
    [InlineData(0f, 2f, 0f)]
    public void AnUpperLayerOverridesByItsWeightOnlyWhatItAnimates(float weight, float boltX, float rifleYaw)
    {
        var rig = TwoLayers(weight);
        // Set before the first frame and animated by neither layer, so evaluation has to leave it
        // alone.
        rig.Bolt.LocalScale = new Vector3(3, 3, 3);
        rig.Frames(2);
        Assert.Equal(boltX, rig.Bolt.LocalPosition.X, 4);
        Assert.Equal(rifleYaw, rig.Rifle.LocalEulerAngles.Y, 2);
        // The rifle's height is the base layer's alone, and nothing animates the bolt's scale.
        Assert.Equal(1f, rig.Rifle.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(3, 3, 3), rig.Bolt.LocalScale);
    }

    [Fact]
    public void ALayerWeightSetAtRunTimeActsAtTheNextEvaluation()
    {
        var rig = TwoLayers(0f);
        rig.Frames(1);
        Assert.Equal(0f, rig.Animator.GetLayerWeight(1));
        // The layer is found by name here and by index below: "Upper" was added second, so its
        // index is 1.
        rig.Animator.SetLayerWeight(rig.Animator.GetLayerIndex("Upper"), 1f);
        rig.Frames(1);
        Assert.Equal(10f, rig.Bolt.LocalPosition.X, 4);
        // Weights are clamped on setting, so 7 reads back as 1. An unknown layer name gives -1
        // rather than an exception.
        rig.Animator.SetLayerWeight(1, 7f);
        Assert.Equal(1f, rig.Animator.GetLayerWeight(1));
        Assert.Equal(-1, rig.Animator.GetLayerIndex("Nope"));
    }

    [Fact]
    public void AnAdditiveLayerAddsItsClipsChangeFromTheFirstKeyByItsWeight()
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Idle", AnimRig.Hold("idle", "Rifle/Bolt", 2f));
        var sway = c.AddLayer("Sway");
        sway.BlendMode = LayerBlendMode.Additive;
        sway.DefaultWeight = 0.5f;
        sway.AddState("Sway", new AnimationClip("sway", 1f)
            .AddPosition("Rifle/Bolt", Interpolation.Linear, new Vector3Key(0, new Vector3(5, 0, 0)), new Vector3Key(1, new Vector3(9, 0, 0)))
            .AddEulerRotation("Rifle", Interpolation.Linear, new Vector3Key(0, new Vector3(0, 10, 0)), new Vector3Key(1, new Vector3(0, 50, 0))));
        var rig = AnimRig.Create(c);
        // The base layer does not animate the rifle, so this rest rotation is what the additive
        // yaw is added to.
        rig.Rifle.LocalRotation = Euler.ToQuaternion(0, 30, 0);
        // The bolt's curve is at 7, which is 2 above its first key of 5; half of that on the base
        // value 2 gives 3. The yaw is 20 above its first key, so 30 + 10 = 40. The first key's own
        // value must not leak into the result.
        rig.Frames(4); // half way: +2 in x and +20 degrees, each halved
        Assert.Equal(3f, rig.Bolt.LocalPosition.X, 4);
        Assert.Equal(40f, rig.Rifle.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void TheRestPoseIsWhatTheObjectsHadWhenTheAnimatorFirstRan()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterKind.Bool);
        var layer = c.AddLayer("Base");
        // A has no clip, so going back to it shows the rest pose and nothing else.
        var a = layer.AddState("A");
        var b = layer.AddState("B", AnimRig.Hold("b", "Rifle/Bolt", 10f));
        a.AddTransition(b).WhenTrue("Go");
        b.AddTransition(a).WhenFalse("Go");
        var rig = AnimRig.Create(c);
        // Placed after the rig is created but before its first frame, which is why -1 counts as
        // the rest position.
        rig.Bolt.LocalPosition = new Vector3(-1, 0, 0);
        rig.Frames(1);
        rig.Animator.SetBool("Go", true);
        rig.Frames(1);
        Assert.Equal(10f, rig.Bolt.LocalPosition.X);
        rig.Animator.SetBool("Go", false);
        rig.Frames(1);
        Assert.Equal(-1f, rig.Bolt.LocalPosition.X);

        // Taking the controller away puts the rest pose back.
        rig.Animator.SetBool("Go", true);
        rig.Frames(1);
        // The rest pose must be back as soon as the controller is cleared, without waiting for a
        // frame. The next frame then has to leave it untouched.
        rig.Animator.Controller = null;
        Assert.Equal(-1f, rig.Bolt.LocalPosition.X);
        rig.Frames(1);
        Assert.Equal(-1f, rig.Bolt.LocalPosition.X);
    }

    [Fact]
    public void ATrackOnAPathNotBelowTheAnimatorIsLoggedOnceAndTheRestStillPlays()
    {
        // Paths start at the animator's object, so "Bolt" does not match the bolt at "Rifle/Bolt",
        // and "Rifle/Scope" names an object that is not there. Each gets a single log line in
        // spite of three frames, and the valid track still plays.
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("S", AnimRig.Hold("s", "Rifle/Bolt", 4f)
            .AddPosition("Bolt", Interpolation.Linear, new Vector3Key(0, Vector3.One))
            .AddPosition("Rifle/Scope", Interpolation.Linear, new Vector3Key(0, Vector3.One)));
        var rig = AnimRig.Create(c);
        rig.Frames(3);
        Assert.Equal(4f, rig.Bolt.LocalPosition.X);
        Assert.Single(rig.Host.Log.Recent, l => l.Contains("\"Rifle/Scope\""));
        Assert.Single(rig.Host.Log.Recent, l => l.Contains("animates \"Bolt\""));
    }

    [Fact]
    public void RebindFindsAnObjectAddedLaterAndKeepsItsPlacementAsRest()
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("S", AnimRig.Ramp("s", "Rifle/Mag", 4f));
        var rig = AnimRig.Create(c);
        rig.Frames(2);
        // The clip has been running for 0.25 s when the object it animates first appears.
        var mag = rig.Scene.CreateObject("Mag", rig.Rifle.GameObject);
        mag.Transform.LocalPosition = new Vector3(0, 7, 0);
        // Rebind looks the paths up again but does not restart the state: after four frames in all
        // the ramp to 4 is at 0.5 s, so x is 2. The track writes the whole position, which
        // replaces the y of 7.
        rig.Animator.Rebind();
        rig.Frames(2); // 0.5 s
        Assert.Equal(new Vector3(2, 0, 0), mag.Transform.LocalPosition);
    }

    /// <summary>
    /// Sets the upper layer's weight from a callback that runs in the middle of an evaluation.
    /// </summary>
    private sealed class RaiseUpper : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) =>
            animator.SetLayerWeight(1, animator.GetBool("HolderState") ? 1f : 0f);
    }

    /// <summary>
    /// Does the same from an animation event, which reaches HolderFn by its name. It sits on the
    /// animator's object, where GetComponent finds the Animator.
    /// </summary>
    private sealed class Holder : Component
    {
        public void HolderFn()
        {
            var anim = GameObject.GetComponent<Animator>()!;
            anim.SetLayerWeight(1, anim.GetBool("HolderState") ? 1f : 0f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWeightSetByABehaviourOrAnEventShowsInTheSameEvaluation(bool byEvent)
    {
        var c = new AnimatorController();
        // A default of 1 makes the bool true from the start, so both routes raise the weight to 1.
        c.AddParameter("HolderState", AnimatorParameterKind.Bool, 1);
        c.AddParameter("Go", AnimatorParameterKind.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", AnimRig.Hold("idle", "Rifle/Bolt", 2f));
        var holder = layer.AddState("Holder", byEvent
            ? AnimRig.Hold("holder", "Rifle/Bolt", 2f).AddEvent(0f, "HolderFn")
            : AnimRig.Hold("holder", "Rifle/Bolt", 2f));
        if (!byEvent) holder.AddBehaviour(new RaiseUpper());
        idle.AddTransition(holder).WhenTriggered("Go");
        var upper = c.AddLayer("Upper");
        upper.DefaultWeight = 0f;
        upper.AddState("Up", AnimRig.Hold("up", "Rifle/Bolt", 10f));
        var rig = AnimRig.Create(c, extra: root => root.AddComponent<Holder>());
        rig.Frames(2);
        Assert.Equal(2f, rig.Bolt.LocalPosition.X);
        rig.Animator.SetTrigger("Go");
        // One frame covers the transition, the callback or the event at time 0, and the blend. The
        // bolt can be at 10 only if the upper layer's weight is read after the base layer has done
        // its callbacks and events.
        rig.Frames(1);
        Assert.Equal(1f, rig.Animator.GetLayerWeight(1));
        Assert.Equal(10f, rig.Bolt.LocalPosition.X);
    }
}
