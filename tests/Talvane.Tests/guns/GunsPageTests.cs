using System.Numerics;
using Tern;

namespace Talvane.Tests.Guns;

[Collection(TestScenes.Statics)]
public class GunsPageTests
{
    private static string[] Shown(ChooserRun run) =>
        run.Stand.gunObjects.Where(g => g.GameObject.ActiveSelf).Select(g => g.GameObject.Name).ToArray();

    [Fact]
    public void AFreshInstallShowsTheAwpAndAnAd()
    {
        using var run = new ChooserRun();
        Assert.Equal(new[] { "AWP" }, Shown(run));
        Assert.Equal(11, run.Stand.gunObjects.Count);
        Assert.Equal("AWP", run.Scene.Find("GunName")!.GetComponent<TextLabel>()!.Text);
        Assert.Contains("pavo_ad_shown", run.Events);
        Assert.Null(run.Scene.Find("Dialog_Negative"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AStoredRifleOtherThanTheFirstAsksForARatingUntilAnswered(bool answered, bool expectPrompt)
    {
        using var run = new ChooserRun(s =>
        {
            s.SetInt("SelectedGun", 3);
            s.SetString("SelectedGunName", "AW50");
            if (answered) s.SetInt("does_user_rating_done", 1);
        });
        Assert.Equal(new[] { "AW50" }, Shown(run));
        Assert.Equal(expectPrompt, run.Scene.Find("Dialog_Negative") != null);
        Assert.Equal(!expectPrompt, run.Events.Contains("pavo_ad_shown"));
    }

    [Fact]
    public void StepsWrapAroundAndAreStoredAtOnce()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        var clicks = run.Host.HeadlessAudio.Plays.Count(p => p.Clip.Name == "button2");
        run.Tap("Guns_PrevButton");
        Assert.Equal(new[] { "M110" }, Shown(run));
        Assert.Equal((10, "M110"), (run.Host.Settings.GetInt("SelectedGun"), run.Host.Settings.GetString("SelectedGunName")));
        Assert.Equal("M110", run.Scene.Find("GunName")!.GetComponent<TextLabel>()!.Text);
        run.Tap("Guns_NextButton");
        Assert.Equal(new[] { "AWP" }, Shown(run));
        Assert.Equal("{\"SelectedGun\":0,\"SelectedGunName\":\"AWP\"}", File.ReadAllText(AppServices.Paths.SettingsFile));
        Assert.Equal(clicks + 2, run.Host.HeadlessAudio.Plays.Count(p => p.Clip.Name == "button2"));
    }

    [Fact]
    public void UseSendsTheStoredRifleAndOpensTheShootingScene()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        for (var i = 0; i < 7; i++) run.Tap("Guns_NextButton");
        run.Tap("Guns_UseButton");
        Assert.Contains("gun_selected_SVD", run.Events);
        run.Host.RunFrames(2);
        Assert.Equal("camera", run.Scene.Name);
        Assert.Equal("SVD", run.Scene.Find("RifleName")!.GetComponent<TextLabel>()!.Text);
        run.Tap("OpenMainMenuButton");
        run.Host.RunFrames(2);
        Assert.Equal("guns", run.Scene.Name);
        Assert.Equal(new[] { "SVD" }, Shown(run));
    }

    [Fact]
    public void DraggingTheBackgroundTurnsTheRifleWithinBounds()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        var gun = run.Stand.currentGun!;
        float Yaw() => Euler.FromQuaternion(gun.Transform.Rotation).Y;
        var at = new Vector2(100, 560);
        var dt = run.Host.FrameTime;

        // Held still: only the spin.
        run.Host.Injected.Touch(0, at, TouchPhase.Began);
        run.Host.RunFrames(1);
        run.Stand.lastTouchPosition = InputManager.clickedHoldedObjectPosition.X;
        var before = Yaw();
        run.Host.Injected.Touch(0, at, TouchPhase.Stationary);
        run.Host.RunFrames(1);
        Assert.Equal(dt * run.Stand.rotationSpeed, Euler.Wrap(Yaw() - before), 3);

        // A jump of far more than one unit turns as one unit does.
        before = Yaw();
        run.Host.Injected.Touch(0, at + new Vector2(900, 0), TouchPhase.Moved);
        run.Host.RunFrames(1);
        Assert.Equal("GunsBackground", InputManager.clickedHoldedObject);
        Assert.Equal(dt * (run.Stand.rotationSpeed + run.Stand.sensetivity), Euler.Wrap(Yaw() - before), 3);
        run.Host.Injected.Touch(0, at + new Vector2(900, 0), TouchPhase.Ended);
        run.Host.RunFrames(1);
    }

    [Fact]
    public void TheSnipersAndMoreGamesButtonsOpenTheirGroupAndBackReturns()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        run.Tap("Guns_SnipersButton");
        Assert.NotNull(run.Scene.Find("SnipersGroup"));
        Assert.Null(run.Scene.Find("MoreGamesGroup"));
        Assert.Null(run.Scene.Find("GunsPage"));
        run.Tap("More_BackButton");
        Assert.NotNull(run.Scene.Find("GunsPage"));
        run.Tap("Guns_MoreGamesButton");
        Assert.Contains("button_more", run.Events);
        Assert.NotNull(run.Scene.Find("MoreGamesGroup"));
        Assert.Null(run.Scene.Find("SnipersGroup"));
    }

    [Theory]
    [InlineData(15, "Guns_NextButton", 0, "AWP")]
    [InlineData(-1, "Guns_PrevButton", 10, "M110")]
    public void AStoredIdOutsideTheTableShowsTheAwpUntilTheNextStep(int stored, string button, int index, string name)
    {
        using var run = new ChooserRun(s =>
        {
            s.SetInt("SelectedGun", stored);
            s.SetInt("does_user_rating_done", 1);
        }, adReady: false);
        Assert.Equal(new[] { "AWP" }, Shown(run));
        Assert.Equal(stored, run.Stand.currentIndex);
        Assert.Equal("AWP", run.Scene.Find("GunName")!.GetComponent<TextLabel>()!.Text);

        run.Tap(button);
        Assert.Equal(new[] { name }, Shown(run));
        Assert.Equal((index, name), (run.Host.Settings.GetInt("SelectedGun"), run.Host.Settings.GetString("SelectedGunName")));
    }

    [Theory]
    [InlineData("Guns_NextButton", "")]
    [InlineData("Guns_nextbutton", "Guns_nextbutton")] // not a name of the page: another case is another name
    public void ThePageClearsOnlyTheNamesItKnows(string control, string seenLater)
    {
        using var run = new ChooserRun();
        run.CloseAd();
        if (run.Scene.Find(control) == null)
            TestScenes.AddControl(run.Scene, control, new Vector3(0, 0.15f, 0.5f), parent: run.Scene.Find("GunsPage"));
        // Added after the page, so it steps after it in every frame.
        var later = run.Scene.CreateObject("Later").AddComponent<Talvane.Tests.Input.EventRecorder>();
        run.Tap(control);
        Assert.Equal(seenLater, later.Seen[0].down);
    }

    [Fact]
    public void ThePromotedAppButtonClicksThenSendsItsEventBeforeOpeningTheStore()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        var page = run.Scene.FindComponent<GunsPageScript>()!;
        var sentBeforeOpen = new List<string>();
        SystemOpener.Replacement = address =>
        {
            sentBeforeOpen.AddRange(run.Events);
            run.Opened.Add(address);
        };
        var plays = run.Host.HeadlessAudio.Plays.Count;
        run.Tap(page.promoButtonName);

        Assert.Equal(new[] { page.promoStoreAddress }, run.Opened);
        Assert.Equal(page.promoEventName, sentBeforeOpen[^1]);
        Assert.Equal("button4", Assert.Single(run.Host.HeadlessAudio.Plays.Skip(plays)).Clip.Name);
    }

    [Fact]
    public void ArrowKeysStepTheRiflesButNotBehindTheAd()
    {
        using var run = new ChooserRun();
        run.Host.Injected.Press(Key.Right);
        run.Host.RunFrames(2);
        Assert.Equal(new[] { "AWP" }, Shown(run));
        run.CloseAd();
        run.Host.Injected.Press(Key.Right);
        run.Host.RunFrames(2);
        Assert.Equal(new[] { "K98" }, Shown(run));
        run.Host.Injected.Press(Key.Left);
        run.Host.RunFrames(2);
        Assert.Equal(new[] { "AWP" }, Shown(run));
        Assert.Equal(0, run.Host.Settings.GetInt("SelectedGun", -1));
    }

    [Fact]
    public void TheLoadingRingTurnsClockwiseInThePlaneOfTheScreen()
    {
        using var run = new ChooserRun();
        run.Scene.FindComponent<MainMenuController>()!.pages.loading.SetActive(true);
        var ring = run.Scene.Find("LoadingRing")!.Transform;
        var start = run.Host.Time.Time;
        var startRight = ring.Right;
        run.Host.RunFrames(15);
        var turned = -240f * (run.Host.Time.Time - start);

        // It keeps facing the UI camera, and its right edge moved by the turn about the screen's normal.
        Assert.True(Vector3.Dot(ring.Forward, -Vector3.UnitZ) > 0.9999f);
        var expected = Vector3.Transform(startRight, Euler.AngleAxis(turned, Vector3.UnitZ));
        Assert.True(Vector3.Distance(expected, ring.Right) < 1e-3f, $"right {ring.Right}, expected {expected}");
    }
}
