using Tern;

namespace Talvane;

/// <summary>
/// One weapon of the kit, on an object named as its rifle below the weapon handler: its handling
/// and the rounds left in the magazine and in reserve.
/// </summary>
public sealed class FPWeapon : Component
{
    public FPWeaponSpec Spec { get; set; } = new();
    public int Magazine { get; set; }
    public int Reserve { get; set; }

    /// <summary>Fills the magazine and the reserve from the spec.</summary>
    public void Arm(FPWeaponSpec spec)
    {
        Spec = spec;
        Magazine = spec.Magazine;
        Reserve = spec.Reserve;
    }

    public bool CanReload => Magazine < Spec.Magazine && Reserve > 0;

    /// <summary>Moves rounds from the reserve into the magazine.</summary>
    public void Refill()
    {
        var n = Math.Min(Spec.Magazine - Magazine, Reserve);
        if (n <= 0) return;
        Magazine += n;
        Reserve -= n;
    }
}
