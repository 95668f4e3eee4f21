/*
 * Swings the icon by setting a z target and easing towards it each frame, so rotationTarget
 * carries the state between calls. Reaching a target flips and shrinks it until it drops to zero;
 * reaching zero stops the work in Update and schedules animate for the next round.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Wiggles its icon about z now and then, each swing smaller than the one before.</summary>
public sealed class IconAnimationScript : Component
{
    private const float ReachedDegrees = 1.5f;
    private const float SmallestSwing = 2f;

    public float animationSpeed = 0.6f;
    public float animationMagnitude = 5f;
    public float animationaStartDelay = 1f;
    public float extinctionStep = 20f;
    public float timeInatervalBetweenAnimations = 5f;
    public Vector3 rotationTarget = Vector3.Zero;
    public bool isAnimate = true;

    protected override void Start() => Invoke(nameof(animate), animationaStartDelay);

    public void animate()
    {
        rotationTarget = new Vector3(0f, 0f, animationMagnitude);
        isAnimate = true;
    }

    protected override void Update()
    {
        if (!isAnimate) return;
        Transform.LocalRotation = Euler.Lerp(Transform.LocalRotation, Euler.ToQuaternion(rotationTarget), animationSpeed);

        var z = Transform.LocalEulerAngles.Z;
        // A turn to -4.75 may read back as 355.25, so z is also compared after taking off a full
        // circle.
        var reached = MathF.Abs(z - rotationTarget.Z) <= ReachedDegrees || MathF.Abs(z - 360f - rotationTarget.Z) <= ReachedDegrees;
        if (!reached) return;

        if (rotationTarget == Vector3.Zero)
        {
            isAnimate = false;
            Invoke(nameof(animate), timeInatervalBetweenAnimations);
            return;
        }
        // With the defaults, 5 becomes -4.75 and then 4.5125, losing a twentieth per swing.
        rotationTarget = -rotationTarget;
        rotationTarget -= rotationTarget / extinctionStep;
        if (rotationTarget.Length() <= SmallestSwing) rotationTarget = Vector3.Zero;
    }
}
