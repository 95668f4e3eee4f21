/*
 * Polls the shared InputManager.clickedButton each frame and acts on the names this page owns. A
 * handled click is cleared before its action runs, so it acts once; a name it does not know stays
 * for other readers. Stepping through rifles goes to the menu's weapon controller, and the labels
 * are then reread from it. Leaving the page hides it before the next page is shown.
 */
using Tern;

namespace Talvane;

/// <summary>The guns page: its buttons, the rifle's name labels, and the way to the other pages.</summary>
public sealed class GunsPageScript : Component
{
    public List<TextLabel> gunNames = new();

    /// <summary>The promoted app's button, the event it sends and the store page it opens.</summary>
    public string promoButtonName = "Guns_PromoButton";
    public string promoEventName = "button_promo_nightscope";
    public string promoStoreAddress = "market://details?id=com.talvanegames.nightscope";

    /// <summary>
    /// Start covers the first showing; this delayed refresh also covers later ones, when the page
    /// is enabled again.
    /// </summary>
    protected override void OnEnable() => Invoke(nameof(refreshGunName), 0.1f);

    protected override void Start() => refreshGunName();

    protected override void Update()
    {
        var name = InputManager.clickedButton;
        if (string.IsNullOrEmpty(name)) return;
        var menu = MainMenuController.instance;
        // Returning before any clearing keeps the click pending, so it is still handled once a
        // menu exists.
        if (menu == null) return;
        var sounds = SoundEffects.instance;
        switch (name)
        {
            case "Guns_PrevButton":
                InputManager.clickedButton = "";
                menu.weaponController!.previous();
                SoundEffects.playSound(sounds?.button2);
                refreshGunName();
                break;
            case "Guns_NextButton":
                InputManager.clickedButton = "";
                menu.weaponController!.next();
                SoundEffects.playSound(sounds?.button2);
                refreshGunName();
                break;
            case "Guns_UseButton":
                InputManager.clickedButton = "";
                // The event carries the stored rifle's name, which the loader also reads, not the
                // label's text.
                NativeController.trackEvent("gun_selected_" + GameManager.instance.getSelectedGunName());
                SoundEffects.playSound(sounds?.button2);
                menu.pages.guns!.SetActive(false);
                menu.pages.loading!.SetActive(true);
                SceneLoaderScript.loadSceneAsync(GameSettings.cameraSceneName);
                break;
            case "Guns_MoreGamesButton":
                InputManager.clickedButton = "";
                SoundEffects.playSound(sounds?.button2);
                NativeController.trackEvent("button_more");
                menu.pages.guns!.SetActive(false);
                // Both buttons open the same page, so the flag is set before that page is
                // activated and its enabling code can already read it.
                menu.isSniper = false;
                menu.pages.moreGames!.SetActive(true);
                break;
            case "Guns_SnipersButton":
                InputManager.clickedButton = "";
                SoundEffects.playSound(sounds?.button2);
                menu.pages.guns!.SetActive(false);
                menu.isSniper = true;
                menu.pages.moreGames!.SetActive(true);
                break;
            default:
                // The name is a field, not a constant, so it cannot be a case label.
                if (name != promoButtonName) return;
                InputManager.clickedButton = "";
                SoundEffects.playSound(sounds?.button4);
                NativeController.trackEvent(promoEventName);
                SystemOpener.open(promoStoreAddress);
                break;
        }
    }

    public void refreshGunName()
    {
        var name = MainMenuController.instance?.weaponController?.getCurrentGunName();
        // A missing menu, controller or name leaves the labels' old text.
        if (name == null) return;
        foreach (var label in gunNames) label.Text = name;
    }
}
