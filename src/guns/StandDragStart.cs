using Tern;

namespace Talvane;

/// <summary>
/// Starts each drag of the chooser's background from where the finger comes down. The stand turns
/// by the change from its last seen x, which would otherwise be where the previous drag ended; with
/// a drag that turns the rifle as far as the chooser's does, that gap would jolt it round at the touch.
/// </summary>
public sealed class StandDragStart : Component
{
    public const string Background = "GunsBackground";

    public WeaponController? stand;

    // After the touch input manager has recorded the frame's touches, before the stand turns.
    public override int ExecutionOrder => -500;

    protected override void Update()
    {
        if (stand == null || InputManager.clickedButton != Background) return;
        stand.lastTouchPosition = InputManager.clickedHoldedObjectPosition.X;
    }
}
