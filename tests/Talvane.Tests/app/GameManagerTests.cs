/*
 * Checks how GameManager keeps the selected rifle in a settings file and passes hints to the
 * player's hub. A restart is played by calling TestScenes.Create again with the same path, after
 * which GameManager.instance answers from what the file holds. The tests share static state, so
 * they run in one collection, while the settings file lies in a directory made for each test.
 */
namespace Talvane.Tests.App;

[Collection(TestScenes.Statics)]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty directory, which Dispose removes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("talvane-gm-").FullName;
    private string SettingsFile => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_fresh_install_selects_the_AWP()
    {
        TestScenes.Create(settingsPath: SettingsFile);
        // Two reads of the property must give one object and not a new one each time.
        Assert.Same(GameManager.instance, GameManager.instance);
        Assert.Equal(0, GameManager.instance.getSelectedGunIndex());
        Assert.Equal("AWP", GameManager.instance.getSelectedGunName());
    }

    [Fact]
    public void The_selection_survives_a_restart()
    {
        TestScenes.Create(settingsPath: SettingsFile);
        GameManager.instance.setSelectedGun(5, "M24");
        Assert.Equal(5, GameManager.instance.getSelectedGunIndex());

        // A new host reads a new store from the same file.
        TestScenes.Create(settingsPath: SettingsFile);
        Assert.Equal(5, GameManager.instance.getSelectedGunIndex());
        Assert.Equal("M24", GameManager.instance.getSelectedGunName());
    }

    [Fact]
    public void A_garbled_settings_file_gives_the_defaults_and_is_kept_aside()
    {
        var bytes = new byte[512];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(SettingsFile, bytes);

        TestScenes.Create(settingsPath: SettingsFile);
        Assert.Equal(0, GameManager.instance.getSelectedGunIndex());
        Assert.Equal("AWP", GameManager.instance.getSelectedGunName());
        Assert.Equal(bytes, File.ReadAllBytes(SettingsFile + ".bad"));

        // After the damaged file has been set aside, a new selection must still be saved and read
        // back by the next host.
        GameManager.instance.setSelectedGun(2, "CheytacM200");
        TestScenes.Create(settingsPath: SettingsFile);
        Assert.Equal("CheytacM200", GameManager.instance.getSelectedGunName());
    }

    [Fact]
    public void The_id_and_the_name_reach_the_file_in_one_write()
    {
        var t = TestScenes.Create(settingsPath: SettingsFile);
        // Saved before the listener is attached, so both keys already hold an older pair and only
        // the next selection is recorded.
        GameManager.instance.setSelectedGun(1, "K98");
        var files = new List<string>();
        // Reads the file at each save. Writing the id and the name separately would add two
        // entries, the first pairing 7 with K98.
        t.Host.Settings.Saved += () => files.Add(File.ReadAllText(SettingsFile));

        GameManager.instance.setSelectedGun(7, "SVD");

        // A crash after any write must leave an id and a name that agree.
        Assert.Equal(new[] { "{\"SelectedGun\":7,\"SelectedGunName\":\"SVD\"}" }, files);
    }

    [Fact]
    public void Hints_go_to_the_latest_live_player_hub_only()
    {
        var t = TestScenes.Create(sceneName: GameSettings.cameraSceneName);
        // No hub is known yet; the call must neither throw nor be kept for the first player, whose
        // list below holds only the later hint.
        GameManager.showHint("before any player");

        var (first, firstSeen) = Hub(t);
        GameManager.startGame(first);
        GameManager.showHint("Find photos in device's gallery");
        var (second, secondSeen) = Hub(t);
        GameManager.startGame(second);
        GameManager.showHint("Video is being prepared");

        Assert.Equal(new[] { "Find photos in device's gallery" }, firstSeen);
        Assert.Equal(new[] { "Video is being prepared" }, secondSeen);

        // The shooting scene has ended: the kept hub is gone and shows nothing.
        t.Register(GameSettings.mainMenuSceneName, null);
        t.Host.Scenes.LoadNow(GameSettings.mainMenuSceneName);
        GameManager.showHint("Video Saved to your Gallery!");
        // Still the one hint from before the scene change.
        Assert.Single(secondSeen);
    }

    private static (FPPlayerEventHandler hub, List<string> seen) Hub(TestScenes t)
    {
        var hub = t.Scene.CreateObject("Player").AddComponent<FPPlayerEventHandler>();
        var seen = new List<string>();
        // The hub's event feeds the returned list, so a test can tell which hub a hint reached.
        hub.HUDText += seen.Add;
        return (hub, seen);
    }

    /// <summary>
    /// An unknown name falls back to the rifle of the stored id, so 7 gives SVD. A name that is not
    /// a string gives the default AWP, even with 7 stored. A bad id leaves a good name in force,
    /// and an unknown quality mode becomes HIGH without touching the rifle.
    /// </summary>
    [Theory]
    [InlineData("{\"SelectedGun\":7,\"SelectedGunName\":\"NoSuchRifle\"}", "SVD", "SelectedGunName")]
    [InlineData("{\"SelectedGun\":7,\"SelectedGunName\":17}", "AWP", "SelectedGunName")]
    [InlineData("{\"SelectedGun\":\"x\",\"SelectedGunName\":\"M24\"}", "M24", "SelectedGun")]
    [InlineData("{\"QualityManager_qualitymode\":\"ULTRA\",\"SelectedGunName\":\"M24\"}", "M24", "QualityManager_qualitymode")]
    public void A_stored_value_that_is_no_rifle_or_mode_gives_a_working_one_and_is_named_in_the_log(string json, string rifle, string key)
    {
        File.WriteAllText(SettingsFile, json);
        var t = TestScenes.Create(settingsPath: SettingsFile);
        // The warning is expected here, so it is kept off the console; the check below reads it
        // from the log's recent lines.
        t.Host.Log.WriteToConsole = false;

        Assert.Equal(rifle, GameManager.instance.getSelectedGunName());
        Assert.InRange(GameManager.instance.getSelectedGunIndex(), 0, 10);
        Assert.Equal(QualityManager.QualityMode.HIGH, QualityManager.currentMode);
        Assert.Contains(t.Host.Log.Recent, l => l.StartsWith("warning: settings: \"" + key + "\""));
    }
}
