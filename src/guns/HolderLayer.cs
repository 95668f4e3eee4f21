using Tern;

namespace Talvane;

/// <summary>On the holder layer's states: keeps layer 1's weight in step with "HolderState" as they are entered and left.</summary>
public sealed class HolderLayer : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (!animator.GetBool("HolderState")) animator.SetLayerWeight(1, 0f);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
        if (animator.GetBool("HolderState")) animator.SetLayerWeight(1, 1f);
    }
}
