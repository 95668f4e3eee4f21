using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The first-person kit's player event hub, on the player's root object: the activities the
/// weapon handler, camera and rig obey, the values they share, and the HUD text message.
/// </summary>
public class FPPlayerEventHandler : Component
{
    public FPPlayerEventHandler()
    {
        Attack = new FPActivity("Attack", Now);
        Reload = new FPActivity("Reload", Now);
        Zoom = new FPActivity("Zoom", Now);
        Run = new FPActivity("Run", Now);
        Jump = new FPActivity("Jump", Now);
        Interact = new FPActivity("Interact", Now);
    }

    public FPActivity Attack { get; }
    public FPActivity Reload { get; }
    public FPActivity Zoom { get; }
    public FPActivity Run { get; }
    public FPActivity Jump { get; }
    public FPActivity Interact { get; }

    public bool CanInteract { get; set; }
    public Vector2 InputMoveVector { get; set; }
    public bool Pause { get; set; }

    /// <summary>Whether a weapon is in the player's hands.</summary>
    public bool CurrentWeaponWielded => Weapons?.CurrentWeapon != null;
    /// <summary>The wielded weapon's magazine size; 0 without a weapon.</summary>
    public int CurrentWeaponMaxAmmo => Weapons?.CurrentWeapon?.Spec.Magazine ?? 0;

    private FPWeaponHandler? Weapons => GameObject.GetComponent<FPWeaponHandler>();

    /// <summary>A short text for the HUD to show; the HUD subscribes.</summary>
    public event Action<string>? HUDText;

    public void SendHudText(string text) => HUDText?.Invoke(text);

    // Activities may be asked before the object is in a scene (their handlers are bound early).
    private float Now() => GameObject?.Scene?.Host.Time.Time ?? 0f;
}
