/*
 * Follows a player through the rifle chooser: what it shows at start, how stepping, dragging and
 * keys change the rifle, and where its buttons lead. Most tests open the full scene through
 * ChooserRun, close the start ad because it covers the controls, then tap by name and read the
 * scene, the settings, the sounds or the tracked events. A few build a small scene with
 * ServicesRun instead, where the stand or the labels must be seen without the rest. Rifles are
 * numbered 0 to 10, from AWP to M110, and the number is what the settings store.
 */
using System.Numerics;
using Talvane.Tests.Services;
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>
/// The scenes use static services and a static record of the control being pressed, so these tests
/// must not overlap.
/// </summary>
[Collection(TestScenes.Statics)]
public class GunsPageTests
{
    /// <summary>
    /// Names of all active rifles, so comparing with a single name also fails when two are shown or
    /// none is.
    /// </summary>
    private static string[] Shown(ChooserRun run) =>
        run.Stand.gunObjects.Where(g => g.GameObject.ActiveSelf).Select(g => g.GameObject.Name).ToArray();

    private static string Label(ChooserRun run) => run.Scene.Find("GunName")!.GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// The start shows either the rating prompt or the ad, not both. The prompt needs a stored
    /// rifle other than the first and no earlier answer; in the other two rows the ad is shown and
    /// its event is sent.
    /// </summary>
    [Theory]
    [InlineData(null, false, "AWP", false)] // a fresh install: the first rifle never asks
    [InlineData(3, false, "AW50", true)]
    [InlineData(3, true, "AW50", false)]
    public void TheChooserStartsOnTheStoredRifleWithThePromptOrAnAd(int? stored, bool answered, string shown, bool prompt)
    {
        using var run = new ChooserRun(s =>
        {
            // Null leaves the setting absent, as on a fresh install, which is not the same as
            // storing 0.
            if (stored is { } id) s.SetInt("SelectedGun", id);
            if (answered) s.SetInt("does_user_rating_done", 1);
        });
        Assert.Equal(11, run.Stand.gunObjects.Count);
        Assert.Equal(new[] { shown }, Shown(run));
        Assert.Equal(shown, Label(run));
        Assert.Equal(prompt, run.Scene.Find("Dialog_Negative") != null);
        Assert.Equal(prompt ? Array.Empty<string>() : new[] { "pavo_ad_shown" }, run.Events);
    }

    [Fact]
    public void TheStartAdCanBeClosedOnlyAfterTwoSeconds()
    {
        using var run = new ChooserRun();
        var ad = run.Scene.Find("HouseAd")!.GetComponent<InterstitialAd>()!;
        // The button is still inactive, and ScreenOf would throw for it, so its place is worked
        // out with inactive objects included.
        var close = run.UiCamera.WorldToScreenPoint(run.Scene.Find("Ad_CloseButton", includeInactive: true)!.Transform.Position);
        // Building the run has already used some of the ad's time; subtracting Elapsed brings its
        // clock to 1.9 s whatever that was.
        run.Host.RunSeconds(1.9f - ad.Elapsed);
        run.Host.Injected.Tap(new Vector2(close.X, close.Y));
        run.Host.RunFrames(2);
        Assert.NotNull(run.Scene.Find("HouseAd"));
        // Without includeInactive the lookup gives null, which shows that the button is still
        // hidden.
        Assert.Null(run.Scene.Find("Ad_CloseButton"));

        run.Host.RunSeconds(2.05f - ad.Elapsed);
        run.Tap("Ad_CloseButton");
        Assert.Null(run.Scene.Find("HouseAd"));
        run.Tap("Guns_NextButton");
        // The step to the next rifle proves that the closed ad no longer blocks the page below it.
        Assert.Equal(new[] { "K98" }, Shown(run));
    }

    [Fact]
    public void StepsWrapAroundAndAreStoredAtOnce()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        // Counted after the ad is closed, so that the two steps alone account for the difference
        // below.
        var clicks = run.Host.HeadlessAudio.Plays.Count(p => p.Clip.Name == "button2");
        run.Tap("Guns_PrevButton");
        // Back from 0 wraps to 10, the M110, and the next step forward wraps to 0 again.
        Assert.Equal(new[] { "M110" }, Shown(run));
        Assert.Equal((10, "M110"), (run.Host.Settings.GetInt("SelectedGun"), run.Host.Settings.GetString("SelectedGunName")));
        Assert.Equal("M110", run.Scene.Find("GunName")!.GetComponent<TextLabel>()!.Text);
        run.Tap("Guns_NextButton");
        Assert.Equal(new[] { "AWP" }, Shown(run));
        Assert.Equal("AWP", Label(run));
        // The file is read while the app still runs, so each step must have been written out
        // already. The whole text is compared, which also shows that looking at rifles stores
        // nothing else.
        Assert.Equal("{\"SelectedGun\":0,\"SelectedGunName\":\"AWP\"}", File.ReadAllText(AppServices.Paths.SettingsFile));
        Assert.Equal(clicks + 2, run.Host.HeadlessAudio.Plays.Count(p => p.Clip.Name == "button2"));
    }

    [Fact]
    public void UseSendsTheStoredRifleAndOpensTheShootingScene()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        // Seven steps from the AWP at 0 reach index 7, the SVD.
        for (var i = 0; i < 7; i++) run.Tap("Guns_NextButton");
        // The frame of the touch: the loading page covers the chooser while the scene loads.
        run.Host.Injected.Tap(run.ScreenOf("Guns_UseButton"));
        // One frame, where run.Tap would run two: the loading page has to be caught while the
        // chooser is still the current scene.
        run.Host.RunFrames(1);
        Assert.Contains("gun_selected_SVD", run.Events);
        Assert.Equal("guns", run.Scene.Name);
        Assert.NotNull(run.Scene.Find("LoadingPage"));
        Assert.Null(run.Scene.Find("GunsPage"));
        run.Host.RunFrames(3);
        Assert.Equal("camera", run.Scene.Name);
        Assert.Equal("SVD", run.Scene.Find("RifleName")!.GetComponent<TextLabel>()!.Text);
        run.Tap("OpenMainMenuButton");
        run.Host.RunFrames(2);
        Assert.Equal("guns", run.Scene.Name);
        // The chooser is built anew on return, so the SVD can come only from the stored choice.
        Assert.Equal(new[] { "SVD" }, Shown(run));
    }

    [Fact]
    public void AFreshStandHasTheDefaultDragAndSpin()
    {
        using var run = ServicesRun.Create();
        var stand = run.Scene.CreateObject("Stand").AddComponent<WeaponController>();
        Assert.Equal((2.5f, 3f, 0f), (stand.sensetivity, stand.rotationSpeed, stand.lastTouchPosition));
    }

    [Fact]
    public void DraggingTheBackgroundLeftAndRightTurnsTheRifleByAtMostOneUnitAFrame()
    {
        // A stand left at its defaults: drag 2.5, spin 3 degrees a second. The UI camera shows one
        // world unit over 720 pixels, centred, so screen x 1000 is world x 0.5. Each step is the
        // touch of one frame and the drag in world units that it must add, clamped to one.
        var steps = new (float x, TouchPhase phase, float drag)[]
        {
            (1000f, TouchPhase.Began, 0.5f),       // the first touch compares with 0
            (1000f, TouchPhase.Stationary, 0f),    // held still: the spin only
            (40f, TouchPhase.Moved, -1f),          // far to the left: one unit back
            (1240f, TouchPhase.Moved, 1f),         // far to the right: one unit on
            (1100f, TouchPhase.Moved, -140f / 720),
            (1100f, TouchPhase.Ended, 0f),
            (1240f, TouchPhase.Began, 140f / 720), // a new drag compares with where the last one ended
            (1240f, TouchPhase.Ended, 0f),
        };
        using var run = ServicesRun.Create(s =>
        {
            // Forty units wide, the background lies under each touch in the table, so the press
            // keeps its name throughout.
            TestScenes.AddControl(s, "GunsBackground", new Vector3(0, 0, -2), new Vector2(40, 1));
            var stand = s.CreateObject("WeaponStand").AddComponent<WeaponController>();
            foreach (var name in new[] { "AWP", "K98" })
            {
                // The stand takes the rifles below it in order of creation and shows the first, as
                // nothing is stored.
                var rifle = s.CreateObject(name, stand.GameObject);
                rifle.AddComponent<GunObjectScript>();
                rifle.SetActive(false);
            }
        });
        run.Host.RunFrames(1);
        var gun = run.Scene.FindComponent<WeaponController>()!.currentGun!;
        Assert.Equal("AWP", gun.Name);
        // Yaw in degrees; the stand turns the rifle about the vertical axis.
        float Yaw() => Euler.FromQuaternion(gun.Transform.Rotation).Y;
        var dt = run.Host.FrameTime;

        foreach (var (x, phase, drag) in steps)
        {
            var before = Yaw();
            run.Host.Injected.Touch(0, new Vector2(x, 360), phase);
            run.Host.RunFrames(1);
            Assert.Equal("GunsBackground", InputManager.clickedHoldedObject);
            // Spin and drag add up before the frame time is applied. A drag of 0.5 turns at 3 +
            // 1.25 = 4.25 degrees a second, and one of -1 still turns forward at 0.5. From 1000 to
            // 40 the touch moves 960 / 720 = 1.33 units, which the clamp cuts to 1. Wrap keeps the
            // difference right when the yaw passes the end of its range.
            Assert.Equal(dt * (3f + 2.5f * drag), Euler.Wrap(Yaw() - before), 4);
        }
    }

    /// <summary>
    /// Both buttons open the same kind of page with one of two groups, and hide the rifle page.
    /// Opening the snipers sends no event, while more games sends button_more.
    /// </summary>
    [Fact]
    public void TheSnipersAndMoreGamesButtonsOpenTheirGroupAndBackReturns()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        // Drops the event of the start ad, so the checks see what the buttons sent.
        run.Events.Clear();
        run.Tap("Guns_SnipersButton");
        Assert.Empty(run.Events);
        Assert.NotNull(run.Scene.Find("SnipersGroup"));
        Assert.Null(run.Scene.Find("MoreGamesGroup"));
        Assert.Null(run.Scene.Find("GunsPage"));
        run.Tap("More_BackButton");
        Assert.NotNull(run.Scene.Find("GunsPage"));
        run.Tap("Guns_MoreGamesButton");
        Assert.Equal(new[] { "button_more" }, run.Events);
        Assert.Null(run.Scene.Find("GunsPage"));
        Assert.NotNull(run.Scene.Find("MoreGamesGroup"));
        Assert.Null(run.Scene.Find("SnipersGroup"));
    }

    [Fact]
    public void ThePageShownAgainNamesTheRifleThatIsOnTheStandNow()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        run.Tap("Guns_SnipersButton");
        // Steps the stand directly while the page is hidden, so no button handler has a chance to
        // refresh the labels.
        run.Stand.next();
        run.Tap("More_BackButton");
        // The labels are refreshed shortly after the page is shown, not in the same frame.
        run.Host.RunSeconds(0.15f);
        Assert.Equal("K98", Label(run));
        Assert.Equal("K98", run.Scene.Find("GunNameSmall")!.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// With no current rifle there is no name to copy, and the label must keep what it had instead
    /// of being emptied or causing an error.
    /// </summary>
    [Fact]
    public void WhileTheStandShowsNoRifleTheLabelsKeepTheirText()
    {
        using var run = ServicesRun.Create(s =>
        {
            var menu = s.CreateObject("MainMenu").AddComponent<MainMenuController>();
            // A stand without rifle objects below it has none to show.
            menu.weaponController = s.CreateObject("WeaponStand").AddComponent<WeaponController>();
            var label = s.CreateObject("GunName").AddComponent<TextLabel>();
            label.Text = "RIFLE";
            s.CreateObject("GunsPage").AddComponent<GunsPageScript>().gunNames = new List<TextLabel> { label };
        });
        // Long enough for the refresh that the previous test waits 0.15 s for.
        run.Host.RunSeconds(0.2f);
        Assert.Null(run.Scene.FindComponent<WeaponController>()!.currentGun);
        Assert.Equal("RIFLE", run.Scene.Find("GunName")!.GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(null, "Guns_PrevButton", "button2")]
    [InlineData(null, "Guns_NextButton", "button2")]
    [InlineData(null, "Guns_UseButton", "button2")]
    [InlineData(null, "Guns_MoreGamesButton", "button2")]
    [InlineData(null, "Guns_SnipersButton", "button2")]
    [InlineData(null, "Guns_PromoButton", "button4")]
    [InlineData("Guns_SnipersButton", "More_BackButton", "button2")]
    [InlineData("Guns_MoreGamesButton", "More_AllGames", "button2")]
    [InlineData("Guns_SnipersButton", "More_ArcticHunt", "button4")]
    [InlineData("Guns_MoreGamesButton", "More_ZombieCity", "button4")]
    public void EachButtonOfTheChooserPlaysItsClick(string? opener, string button, string clip)
    {
        using var run = new ChooserRun();
        run.CloseAd();
        if (opener != null) run.Tap(opener);
        // Taken after the opener's tap, whose own click would otherwise be counted. Single then
        // also fails on a click that plays twice.
        var plays = run.Host.HeadlessAudio.Plays.Count;
        run.Tap(button);
        Assert.Equal(clip, Assert.Single(run.Host.HeadlessAudio.Plays.Skip(plays)).Clip.Name);
    }

    /// <summary>
    /// A stored number past either end shows the AWP but stays in currentIndex until a step is
    /// made. From 15 the next step goes past the end and wraps to 0; from -1 the previous step goes
    /// below the start and wraps to 10.
    /// </summary>
    [Theory]
    [InlineData(15, "Guns_NextButton", 0, "AWP")]
    [InlineData(-1, "Guns_PrevButton", 10, "M110")]
    public void AStoredIdOutsideTheTableShowsTheAwpUntilTheNextStep(int stored, string button, int index, string name)
    {
        using var run = new ChooserRun(s =>
        {
            s.SetInt("SelectedGun", stored);
            // With the rating answered and no ad ready, nothing covers the page, so the buttons
            // work without closing anything first.
            s.SetInt("does_user_rating_done", 1);
        }, adReady: false);
        Assert.Equal(new[] { "AWP" }, Shown(run));
        Assert.Equal(stored, run.Stand.currentIndex);
        Assert.Equal("AWP", run.Scene.Find("GunName")!.GetComponent<TextLabel>()!.Text);

        run.Tap(button);
        Assert.Equal(new[] { name }, Shown(run));
        Assert.Equal((index, name), (run.Host.Settings.GetInt("SelectedGun"), run.Host.Settings.GetString("SelectedGunName")));
    }

    /// <summary>
    /// The page empties the shared name of the pressed control after acting on it, so that objects
    /// stepping later do not act on the same press. A name it does not handle must pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Guns_PrevButton", "")]
    [InlineData("Guns_NextButton", "")]
    [InlineData("Guns_UseButton", "")]
    [InlineData("Guns_MoreGamesButton", "")]
    [InlineData("Guns_SnipersButton", "")]
    [InlineData("Guns_PromoButton", "")]
    [InlineData("Guns_nextbutton", "Guns_nextbutton")] // not a name of the page: another case is another name
    public void ThePageClearsOnlyTheNamesItKnows(string control, string seenLater)
    {
        using var run = new ChooserRun();
        run.CloseAd();
        // The differently cased name does not exist in the scene and is added under the page; the
        // real buttons are found and used as they are.
        if (run.Scene.Find(control) == null)
            TestScenes.AddControl(run.Scene, control, new Vector3(0, 0.15f, 0.5f), parent: run.Scene.Find("GunsPage"));
        // Added after the page, so it steps after it in every frame.
        var later = run.Scene.CreateObject("Later").AddComponent<Talvane.Tests.Input.EventRecorder>();
        run.Tap(control);
        // The first entry comes from the frame of the press, where the recorder sees what the page
        // left behind.
        Assert.Equal(seenLater, later.Seen[0].down);
    }

    [Fact]
    public void ThePromotedAppButtonClicksThenSendsItsEventBeforeOpeningTheStore()
    {
        using var run = new ChooserRun();
        run.CloseAd();
        var page = run.Scene.FindComponent<GunsPageScript>()!;
        var sentBeforeOpen = new List<string>();
        // Copies the events at the moment the store opens. An event sent afterwards would be
        // missing from the copy, so its last entry proves the order.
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
        // The key is pressed while the start ad is up and must be dropped, or the K98 would be
        // showing.
        Assert.Equal(new[] { "AWP" }, Shown(run));
        run.CloseAd();
        run.Host.Injected.Press(Key.Right);
        run.Host.RunFrames(2);
        Assert.Equal(new[] { "K98" }, Shown(run));
        run.Host.Injected.Press(Key.Left);
        run.Host.RunFrames(2);
        Assert.Equal(new[] { "AWP" }, Shown(run));
        // The default of -1 tells a stored 0 from a missing value: stepping back must have saved
        // the AWP.
        Assert.Equal(0, run.Host.Settings.GetInt("SelectedGun", -1));
    }

    [Fact]
    public void TheLoadingRingTurnsClockwiseInThePlaneOfTheScreen()
    {
        using var run = new ChooserRun();
        // The page is switched on by hand, so the ring turns without a scene load that would
        // replace it.
        run.Scene.FindComponent<MainMenuController>()!.pages.loading.SetActive(true);
        var ring = run.Scene.Find("LoadingRing")!.Transform;
        var start = run.Host.Time.Time;
        var startRight = ring.Right;
        run.Host.RunFrames(15);
        // The turn is taken from the time that really passed, at 240 degrees a second; a quarter
        // of a second would give -60 degrees.
        var turned = -240f * (run.Host.Time.Time - start);

        // It keeps facing the UI camera, and its right edge moved by the turn about the screen's normal.
        Assert.True(Vector3.Dot(ring.Forward, -Vector3.UnitZ) > 0.9999f);
        // Comparing direction vectors avoids trouble with angles that wrap; a turn the other way,
        // or at another speed, ends well outside the tolerance.
        var expected = Vector3.Transform(startRight, Euler.AngleAxis(turned, Vector3.UnitZ));
        Assert.True(Vector3.Distance(expected, ring.Right) < 1e-3f, $"right {ring.Right}, expected {expected}");
    }
}
