/*
 * Checks which controller object the static instance properties of the two menu controllers give
 * as scenes load, and what the controllers do on input that must have no effect. BuildChooser and
 * BuildShooting make bare scenes with just the objects the controllers refer to, and the tests
 * load them through TestScenes and SceneLoaderScript. The back key test uses the full guns page of
 * ChooserRun instead. The instances are static, so the class belongs to the shared collection.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.App;

[Collection(TestScenes.Statics)]
public class MenuControllerTests
{
    private static void BuildChooser(Scene s)
    {
        var c = s.CreateObject("MainMenu").AddComponent<MainMenuController>();
        c.pages.guns = s.CreateObject("GunsPage");
        c.pages.moreGames = s.CreateObject("MoreGamesPage");
        c.pages.loading = s.CreateObject("LoadingPage");
        // The guns page alone is left active, as the start state of the chooser.
        c.pages.moreGames.SetActive(false);
        c.pages.loading.SetActive(false);
    }

    private static void BuildShooting(Scene s)
    {
        var c = s.CreateObject("GameUI").AddComponent<GameUIController>();
        c.ui = s.CreateObject("HUD");
        // Shares its X and Y with the popup's close button below, which differs in Z and starts
        // hidden with its popup.
        TestScenes.AddControl(s, "TakePhotoButton", new Vector3(0.5f, -0.3f, 0), parent: c.ui);
        c.popups.settings = s.CreateObject("SettingsPopup");
        TestScenes.AddControl(s, "SettingsPopup_CloseButton", new Vector3(0.5f, -0.3f, -1f), parent: c.popups.settings);
        c.popups.settings.SetActive(false);
    }

    [Fact]
    public void Each_load_of_a_scene_publishes_its_new_controller()
    {
        var t = TestScenes.Create(BuildChooser, GameSettings.mainMenuSceneName);
        var first = MainMenuController.instance;
        Assert.NotNull(first);
        Assert.Same(first, t.Scene.Find("MainMenu")!.GetComponent<MainMenuController>());

        // The load runs over frames: right after the call the old controller is still published,
        // and one frame later the new scene's controller has replaced it.
        var op = SceneLoaderScript.loadSceneAsync(GameSettings.mainMenuSceneName);
        // In the background: nothing changes until the current scene has run one more frame.
        Assert.Same(first, MainMenuController.instance);
        Assert.False(op.IsDone);
        t.Host.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.NotSame(first, MainMenuController.instance);
        Assert.Same(t.Scene.Find("MainMenu")!.GetComponent<MainMenuController>(), MainMenuController.instance);
    }

    [Fact]
    public void The_two_kinds_of_controller_keep_their_own_instance()
    {
        var t = TestScenes.Create(BuildShooting, GameSettings.cameraSceneName);
        var hud = GameUIController.instance;
        t.Register(GameSettings.mainMenuSceneName, BuildChooser);
        SceneLoaderScript.loadSceneAsync(GameSettings.mainMenuSceneName);
        t.Host.RunFrames(2);
        Assert.Equal(GameSettings.mainMenuSceneName, t.Scene.Name);
        Assert.NotNull(MainMenuController.instance);
        // The shooting scene is gone by now, yet its controller is still published: loading a
        // chooser sets only the chooser's own instance.
        Assert.Same(hud, GameUIController.instance);
    }

    [Fact]
    public void Without_a_scope_view_zoomAction_does_nothing_and_isScopeActive_answers_false()
    {
        TestScenes.Create(BuildShooting);
        var c = GameUIController.instance!;
        // Both directions are called, since zooming in and out must each cope with a missing scope
        // view.
        c.zoomAction(true);
        c.zoomAction(false);
        Assert.False(c.isScopeActive());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Guns_SnipersButton")]
    [InlineData("Guns_MoreGamesButton")]
    public void The_back_key_changes_no_page_of_the_chooser(string? opener)
    {
        using var run = new Talvane.Tests.Guns.ChooserRun();
        run.CloseAd();
        if (opener != null) run.Tap(opener);
        var pages = MainMenuController.instance!.pages;
        // The three flags are copied before the keys are pressed, to be compared with the same
        // flags afterwards.
        var shown = (pages.guns!.ActiveSelf, pages.moreGames!.ActiveSelf, pages.loading!.ActiveSelf);
        var label = run.Scene.Find("GunName", includeInactive: true)!.GetComponent<TextLabel>()!.Text;
        // Drops what closing the ad and opening the page recorded, so that the list holds only
        // what the keys cause.
        run.Events.Clear();
        foreach (var key in new[] { Key.Back, Key.Escape })
        {
            run.Host.Injected.Press(key);
            run.Host.RunFrames(3);
        }

        Assert.Equal(shown, (pages.guns.ActiveSelf, pages.moreGames.ActiveSelf, pages.loading.ActiveSelf));
        Assert.Equal(label, run.Scene.Find("GunName", includeInactive: true)!.GetComponent<TextLabel>()!.Text);
        Assert.Equal("guns", run.Scene.Name);
        Assert.Empty(run.Events);
        Assert.False(run.Host.Scenes.IsLoading);
        Assert.False(run.Host.QuitRequested);
    }
}
