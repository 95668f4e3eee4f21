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
        c.pages.moreGames.SetActive(false);
        c.pages.loading.SetActive(false);
    }

    private static void BuildShooting(Scene s)
    {
        var c = s.CreateObject("GameUI").AddComponent<GameUIController>();
        c.ui = s.CreateObject("HUD");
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
        Assert.Same(hud, GameUIController.instance);
    }

    [Fact]
    public void zoomAction_calls_every_subscriber_in_order_and_isScopeActive_answers_the_last()
    {
        var t = TestScenes.Create(BuildShooting);
        var c = GameUIController.instance!;
        c.zoomAction(true);
        Assert.False(c.isScopeActive());

        var calls = new List<string>();
        c.zoomAction += b => calls.Add("first " + b);
        c.zoomAction += b => calls.Add("second " + b);
        c.isScopeActive += () => true;
        c.isScopeActive += () => false;
        c.zoomAction(false);

        Assert.Equal(new[] { "first False", "second False" }, calls);
        Assert.False(c.isScopeActive());
        c.isScopeActive += () => true;
        Assert.True(c.isScopeActive());
    }

    [Fact]
    public void With_the_settings_popup_open_the_hud_buttons_take_no_touches()
    {
        var t = TestScenes.Create(BuildShooting);
        var c = GameUIController.instance!;
        var photo = t.Scene.Find("TakePhotoButton")!;
        t.Tap(photo);
        t.Host.RunFrames(2);

        c.popups.settings!.SetActive(true);
        c.ui!.SetActive(false);
        t.Tap(photo);
        t.Host.RunFrames(1);
        // The popup's own button lies behind the hidden one and now gets the touch.
        Assert.Equal("SettingsPopup_CloseButton", InputManager.clickedButton);
        Assert.Equal("", InputManager.getTouch("TakePhotoButton").clickedHoldedObject);
    }

    [Fact]
    public void The_back_key_changes_no_page()
    {
        var t = TestScenes.Create(BuildChooser, GameSettings.mainMenuSceneName);
        var pages = MainMenuController.instance!.pages;
        t.Host.Injected.Press(Key.Back);
        t.Host.Injected.Press(Key.Escape);
        t.Host.RunFrames(6);

        Assert.Equal((true, false, false), (pages.guns!.ActiveSelf, pages.moreGames!.ActiveSelf, pages.loading!.ActiveSelf));
        Assert.False(t.Host.Scenes.IsLoading);
        Assert.False(t.Host.QuitRequested);
    }
}
