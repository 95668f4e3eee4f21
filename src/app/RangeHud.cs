using Tern;

namespace Talvane;

/// <summary>
/// The test range's HUD text: the rounds in the magazine and in reserve, and each hint the kit
/// sends, shown for a few seconds and written to the log as "hint: TEXT".
/// </summary>
public sealed class RangeHud : Component
{
    public TextLabel? ammo;
    public TextLabel? hint;
    public float hintSeconds = 3.5f;

    private FPPlayerEventHandler? hub;
    private FPWeaponHandler? weapons;
    private float hintLeft;
    private int shownMagazine = -1, shownReserve = -1;

    protected override void Start()
    {
        hub = PlayerScript.instance?.FPPlayer;
        weapons = hub?.GameObject.GetComponent<FPWeaponHandler>();
        if (hub != null) hub.HUDText += Show;
        if (hint != null) hint.Text = "";
        GameManager.showHint("Left click or Left Ctrl fires, R reloads, Z zooms");
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.HUDText -= Show;
    }

    public void Show(string text)
    {
        Log.Info("hint: " + text);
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
