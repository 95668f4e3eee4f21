namespace Tern;

/// <summary>
/// Code attached to an animator state. Enter runs when the transition into the state starts
/// (or a Play jumps to it), Update after every evaluation in which the state plays (fading in or
/// out included), Exit when the transition out of it ends. On one switch the new state's Enter
/// comes before the old state's Exit. One instance serves every animator playing the state, so
/// keep per-animator data on the animator's object, not in fields here.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) { }
}
