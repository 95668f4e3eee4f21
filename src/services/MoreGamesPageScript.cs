using Tern;

namespace Talvane;

/// <summary>
/// The cross-promotion page: picture buttons that open the store pages of the publisher's apps,
/// a button for the list of all of them, and the way back to the guns page. Every link followed
/// is counted before it is opened.
/// </summary>
public sealed class MoreGamesPageScript : Component
{
    public GameObject? snipers;
    public GameObject? moreGames;
    public List<PromotionRow> promotions = new();
    /// <summary>Our own publisher: rows without one, and <see cref="openGamePage(string)"/>, use it.</summary>
    public string publisher = AppInfo.publisher;
    public string allAppsAddress = AppInfo.allAppsAddress;

    protected override void OnEnable()
    {
        var isSniper = MainMenuController.instance?.isSniper ?? false;
        snipers?.SetActive(isSniper);
        moreGames?.SetActive(!isSniper);
    }

    protected override void Update()
    {
        var name = InputManager.clickedButton;
        if (string.IsNullOrEmpty(name)) return;
        var sounds = SoundEffects.instance;
        switch (name)
        {
            case "More_BackButton":
                InputManager.clickedButton = "";
                SoundEffects.playSound(sounds?.button2);
                var menu = MainMenuController.instance;
                menu?.pages.moreGames?.SetActive(false);
                menu?.pages.guns?.SetActive(true);
                break;
            case "More_AllGames":
                InputManager.clickedButton = "";
                SoundEffects.playSound(sounds?.button2);
                openAllAppsPage();
                break;
            default:
                var row = promotions.Find(r => r.button == name);
                if (row == null) return;
                InputManager.clickedButton = "";
                SoundEffects.playSound(sounds?.button4);
                openGamePage(row.publisher.Length > 0 ? row.publisher : publisher, row.app);
                break;
        }
    }

    public void openGamePage(string gameId) => openGamePage(publisher, gameId);

    public void openGamePage(string company, string gameId)
    {
        NativeController.trackEvent("link_clicked_" + company + " _ " + gameId);
        SystemOpener.open("market://details?id=com." + company + "." + gameId);
    }

    public void openAllAppsPage()
    {
        NativeController.trackEvent("link_clicked_all_apps");
        SystemOpener.open(allAppsAddress);
    }
}
