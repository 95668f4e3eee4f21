/*
 * Holds the hashes of the parameters that RifleAnimations.Build adds to the rig's controller; they
 * read 0 until OnCreate has run.
 */
using Tern;

namespace Talvane;

/// <summary>The rig animator's parameter ids, computed once so the per-frame step never hashes a name.</summary>
public sealed class HashIDs : Component
{
    /// <summary>
    /// The one trigger among them; the others are bools, so they are set differently.
    /// </summary>
    public int holderHash;
    public int holderStateHash;
    public int runHash;
    public int walkHash;
    public int scopeHash;
    public int aimHash;
    public int fireHash;
    public int meleeHash;
    public int emptyHash;
    public int hideHash;
    public int jumpHash;

    protected override void OnCreate()
    {
        // Each string must match the controller's parameter exactly, case included: "AIM" is not
        // "Aim", which there names a state.
        holderHash = Animator.StringToHash("Holder");
        holderStateHash = Animator.StringToHash("HolderState");
        runHash = Animator.StringToHash("Run");
        walkHash = Animator.StringToHash("Walk");
        scopeHash = Animator.StringToHash("Scope");
        aimHash = Animator.StringToHash("AIM");
        fireHash = Animator.StringToHash("Fire");
        meleeHash = Animator.StringToHash("Melee");
        emptyHash = Animator.StringToHash("Empty");
        hideHash = Animator.StringToHash("Hide");
        jumpHash = Animator.StringToHash("Jump");
    }
}
