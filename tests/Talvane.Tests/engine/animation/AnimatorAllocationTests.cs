/*
 * Checks that a warmed animator evaluates without allocating managed memory. The controller
 * combines work that runs frame by frame: two layers, several kinds of curve, events, faded and
 * any-state transitions and a state behaviour. A first run warms it and a longer second run is
 * measured on the current thread. The event and behaviour counters must grow during the measured
 * run, so an animator that does nothing cannot pass.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Animation;

public class AnimatorAllocationTests
{
    /// <summary>
    /// Adds enter, update and exit calls into one field, so a full pass through Fire counts at
    /// least two.
    /// </summary>
    private sealed class Counter : StateBehaviour
    {
        public int Calls;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => Calls++;
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) => Calls++;
        public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => Calls++;
    }

    [Fact]
    public void EvaluatingAllocatesNothingOnceWarmed()
    {
        var counter = new Counter();
        var c = new AnimatorController();
        c.AddParameter("Fire", AnimatorParameterKind.Trigger);
        c.AddParameter("Aim", AnimatorParameterKind.Float);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("idle", 0.5f, loop: true)
            .AddPosition("Rifle", Interpolation.Smooth, new Vector3Key(0, Vector3.Zero), new Vector3Key(0.25f, Vector3.One), new Vector3Key(0.5f, Vector3.Zero))
            .AddEvent(0.1f, "Tick"));
        var fire = layer.AddState("Fire", new AnimationClip("fire", 0.3f)
            .AddRotation("Rifle/Bolt", Interpolation.Linear, new RotationKey(0, Quaternion.Identity), new RotationKey(0.3f, Euler.ToQuaternion(0, 0, 80)))
            .AddEulerRotation("Rifle", Interpolation.Smooth, new Vector3Key(0, Vector3.Zero), new Vector3Key(0.3f, new Vector3(10, 0, 0)))
            .AddEvent(0.05f, "Tick"));
        fire.AddBehaviour(counter);
        idle.AddTransition(fire).WhenTriggered("Fire").Fade(0.1f);
        fire.AddTransition(idle).AtExitTime(1f).Fade(0.1f);
        // Aim is left at its default, so this condition is there to be evaluated, not to move the
        // layer.
        layer.AddAnyStateTransition(fire).When("Aim", ConditionMode.Greater, 2f);
        var upper = c.AddLayer("Upper");
        upper.DefaultWeight = 0.5f;
        upper.BlendMode = LayerBlendMode.Additive;
        upper.AddState("Sway", new AnimationClip("sway", 1f, loop: true)
            .AddScale("Rifle", Interpolation.Linear, new Vector3Key(0, Vector3.One), new Vector3Key(1, new Vector3(2, 2, 2))));

        var rig = AnimRig.Create(c, frameTime: 1f / 60f);
        var anim = rig.Animator;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // 40 frames are about 0.67 s, longer than the 0.3 s clip plus both 0.1 s fades, so
                // Idle is back before the next trigger.
                if (i % 40 == 0) anim.SetTrigger(Animator.StringToHash("Fire"));
                anim.Evaluate(1f / 60f);
            }
        }
        Run(400);
        var ticks = rig.Sink.Ticks;
        var calls = counter.Calls;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(1200);
        // Taken before the assertions, so that whatever they allocate is not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The loop did the work it was meant to measure.
        Assert.True(rig.Sink.Ticks - ticks >= 60);
        // 1200 frames hold 30 triggers, and one enter plus one exit for each already makes 60
        // calls.
        Assert.True(counter.Calls - calls >= 60);
    }
}
