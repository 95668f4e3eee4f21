using Tern;

namespace Talvane;

/// <summary>On a fire state: each entry sends "fireSniper" through the rig, which the shot and the muzzle effects answer.</summary>
public sealed class FireForce : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) =>
        animator.GameObject.BroadcastMessage("fireSniper");
}
