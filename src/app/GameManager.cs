using Tern;

namespace Talvane;

/// <summary>
/// What both scenes share: the selected rifle, kept in the settings store so it survives a
/// restart, and the hub through which hints reach the shooting scene's HUD.
/// </summary>
public sealed class GameManager
{
    private const string SelectedGunKey = "SelectedGun";
    private const string SelectedGunNameKey = "SelectedGunName";

    private static GameManager? created;
    private static FPPlayerEventHandler? playerEventHandler;

    private GameManager() { }

    public static GameManager instance => created ??= new GameManager();

    // Every read goes to the store, so a write is seen at once in any scene.
    public int getSelectedGunIndex() => AppServices.Settings.GetInt(SelectedGunKey, 0);

    public string getSelectedGunName()
    {
        var name = AppServices.Settings.GetString(SelectedGunNameKey, "AWP");
        if (Guns.instance.getGuns().Values.Any(g => g.name == name)) return name;
        // A hand-edited or damaged file: the rifle of the stored id, so the scene still has one.
        var fallback = Guns.instance.getGun(getSelectedGunIndex()).name;
        if (AppServices.HasHost) AppServices.Log.Once("settings.gunname", $"warning: settings: \"{SelectedGunNameKey}\" holds \"{name}\", which is no rifle; {fallback} is used instead");
        return fallback;
    }

    public void setSelectedGun(int index, string name)
    {
        // One write: a crash between two would leave an id and a name that disagree.
        var settings = AppServices.Settings;
        using (settings.Batch())
        {
            settings.SetInt(SelectedGunKey, index);
            settings.SetString(SelectedGunNameKey, name);
        }
    }

    /// <summary>Keeps the shooting scene's player hub, replacing any earlier one.</summary>
    public static void startGame(FPPlayerEventHandler hub) => playerEventHandler = hub;

    /// <summary>Shows a short message on the HUD (nothing there when no player hub is live) and logs it.</summary>
    public static void showHint(string hint)
    {
        // Scripted runs and tests read hints from the log.
        if (AppServices.HasHost)
        {
            AppServices.Log.Info("hint: " + hint);
            lastHint = (hint, AppServices.Host.Scenes.Current);
        }
        var hub = playerEventHandler;
        if (hub == null || hub.GameObject.IsDestroyed || hub.Scene.IsUnloaded) return;
        hub.SendHudText(hint);
    }

    /// <summary>
    /// The last hint said while <paramref name="scene"/> was the current one, if any: one said as the
    /// scene started (a camera that is not there) comes before the HUD can show it.
    /// </summary>
    public static string? lastHintIn(Scene scene) => lastHint is ({ } text, var s) && s == scene ? text : null;

    private static (string text, Scene? scene)? lastHint;

    /// <summary>A fresh start has neither the manager nor a hub; see <see cref="AppStatics"/>.</summary>
    internal static void Reset()
    {
        created = null;
        lastHint = null;
        playerEventHandler = null;
    }
}
