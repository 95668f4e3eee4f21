using Tern;

namespace Talvane;

/// <summary>
/// The text a player's HUD keeps up to date: the rounds in the magazine and in reserve, and each
/// hint the kit sends, shown for a few seconds, then faded (the log has it from GameManager.showHint).
/// </summary>
public abstract class PlayerHudText : Component
{
    public TextLabel? ammo;
    public TextLabel? hint;
    public float hintSeconds = 3.5f;

    private FPPlayerEventHandler? hub;
    private FPWeaponHandler? weapons;
    private float hintLeft;
    private int shownMagazine = -1, shownReserve = -1;

    /// <summary>The hint shown when the player is ready.</summary>
    protected abstract string WelcomeHint { get; }

    protected override void Start()
    {
        hub = PlayerScript.instance?.FPPlayer;
        weapons = hub?.GameObject.GetComponent<FPWeaponHandler>();
        if (hub != null) hub.HUDText += Show;
        if (hint != null) hint.Text = "";
        // A problem said while the scene started (its camera, its rifle) matters more than the welcome.
        var early = GameManager.lastHintIn(Scene);
        GameManager.showHint(WelcomeHint);
        if (early != null) Show(early);
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.HUDText -= Show;
    }

    public void Show(string text)
    {
        if (hint == null) return;
        hint.Text = text;
        hint.Color = hint.Color with { A = 1f };
        hintLeft = hintSeconds;
    }

    protected override void Update()
    {
        if (weapons?.CurrentWeapon is { } w && ammo != null && (w.Magazine != shownMagazine || w.Reserve != shownReserve))
        {
            shownMagazine = w.Magazine;
            shownReserve = w.Reserve;
            ammo.Text = $"{w.Magazine} / {w.Reserve}";
            if (w.Magazine == 0 && w.Reserve == 0) GameManager.showHint("Out of ammunition");
            else if (w.Magazine == 0) GameManager.showHint("Empty: press R to reload");
        }
        if (hint == null || hintLeft <= 0) return;
        hintLeft -= Time.DeltaTime;
        hint.Color = hint.Color with { A = Math.Clamp(hintLeft / 0.6f, 0f, 1f) };
        if (hintLeft <= 0) hint.Text = "";
    }
}
