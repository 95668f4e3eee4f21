using Tern;

namespace Talvane;

/// <summary>
/// Publishes the shooting scene's player hub, makes the kit wield the weapon named as the
/// selected rifle, and hands the hub to the game manager for HUD hints.
/// </summary>
public sealed class PlayerScript : Component
{
    public static PlayerScript? instance { get; private set; }

    public FPPlayerEventHandler? FPPlayer { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        FPPlayer = GameObject.GetComponent<FPPlayerEventHandler>();
    }

    protected override void Start()
    {
        GameObject.GetComponent<FPWeaponHandler>()?.SetWeapon(getFPWeaponIndex());
        if (FPPlayer != null) GameManager.startGame(FPPlayer);
    }

    /// <summary>The number, from 1, of the kit weapon named as the stored rifle; the last match wins, 1 without one.</summary>
    public int getFPWeaponIndex()
    {
        var name = GameManager.instance.getSelectedGunName();
        var handler = GameObject.GetComponent<FPWeaponHandler>();
        if (handler == null) return 1;
        if (handler.weapons.Count == 0) handler.CollectWeapons();
        var result = 1;
        for (var i = 0; i < handler.weapons.Count; i++)
            if (handler.weapons[i].GameObject.Name == name) result = i + 1;
        return result;
    }

    internal static void Reset() => instance = null;
}
