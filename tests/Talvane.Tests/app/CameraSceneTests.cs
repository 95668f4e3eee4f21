/*
 * Drives the shooting scene through injected taps and keys, then reads the result from its
 * objects, the sounds played and the analytics events. Make builds a host on a temporary data
 * folder, stores the rifle, loads the scene and returns a Run, whose lists collect what the static
 * hooks report. A test then taps or presses, lets frames or seconds pass, and asserts. Disposing
 * the Run unhooks the static state again, which is why the class runs in the statics collection.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.App;

/// <summary>The shooting scene as the app builds it, on the headless host with the real resources.</summary>
[Collection(TestScenes.Statics)]
public sealed class CameraSceneTests
{
    /// <summary>
    /// One loaded scene with its recorders. The lookups search the current scene at each read, so
    /// they follow a scene change instead of holding objects of the old one.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public required HeadlessHost Host { get; init; }
        public required string Dir { get; init; }
        public required AnalyticsSink Sink { get; init; }
        public List<string> Events { get; } = new();
        public List<bool> Told { get; } = new();
        public List<string> Opened { get; } = new();
        public Scene Scene => Host.Scenes.Current!;
        public GameObject Scope => Scene.Find("Scope", includeInactive: true)!;
        public GunZoomScript Zoom => Scene.FindComponent<GunZoomScript>()!;
        public Camera Background => Scene.Find("BackgroundCamera")!.GetComponent<Camera>()!;
        public GameObject Rifle => Scene.FindComponent<GunCameraLoader>()!.Rifle!;
        public Camera WeaponCamera => Rifle.GetComponentInChildren<Camera>(includeInactive: true)!;
        public FPActivity ZoomActivity => PlayerScript.instance!.FPPlayer!.Zoom;
        /// <summary>
        /// The rifle is hidden by taking the "Weapon" layer out of its camera's mask, not by
        /// deactivating it, so the mask is what tells.
        /// </summary>
        public bool RifleDrawn => Layers.InMask(Layers.NameToLayer("Weapon"), WeaponCamera.CullingMask);
        public List<string> Played => Host.HeadlessAudio.Plays.Select(p => p.Clip.Name).ToList();

        /// <summary>
        /// Aims at the control's world position through the UI camera. The touch begins in one
        /// frame and ends in the next, so two frames complete it.
        /// </summary>
        public void Tap(string control)
        {
            var o = Scene.Find(control)!;
            var cam = Scene.Find("UICamera")!.GetComponent<Camera>()!;
            var p = cam.WorldToScreenPoint(o.Transform.Position);
            Host.Injected.Tap(new Vector2(p.X, p.Y));
            Host.RunFrames(2);
        }

        /// <summary>
        /// The hooks are static and would go on feeding this run's lists during later tests. The
        /// sink is detached and disposed before the data folder its path comes from is removed.
        /// </summary>
        public void Dispose()
        {
            GunZoomScript.changeFieldOfView -= Told.Add;
            SystemOpener.Replacement = null;
            AnalyticsSink.Current = null;
            Sink.Dispose();
            AppStatics.Reset();
            TempDir.Remove(Dir);
        }
    }

    private static Run Make(string rifle, int width = 1280, int height = 720)
    {
        var dir = Directory.CreateTempSubdirectory("talvane-camera").FullName;
        AppServices.Paths = AppPaths.ForDataDir(dir);
        var sink = new AnalyticsSink(AppServices.Paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        var host = HeadlessHost.Create(width: width, height: height, resourcesRoot: RepoPaths.Resources);
        AppServices.Host = host;
        AppStatics.Reset();
        RifleTemplates.Register(host.Resources);
        host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
        // The back button needs a scene to load under this name; one with just the UI camera is
        // enough.
        host.Scenes.Register(GameSettings.mainMenuSceneName, s => TestScenes.AddUiCamera(s));
        var run = new Run { Host = host, Dir = dir, Sink = sink };
        sink.Tracked += run.Events.Add;
        // Nothing a test touches may open a file manager on the machine.
        SystemOpener.Replacement = run.Opened.Add;
        GunZoomScript.changeFieldOfView += run.Told.Add;
        // Must follow AppStatics.Reset, which replaces GameManager.instance and would drop the
        // choice, and come before the load, so the scene starts with this rifle.
        GameManager.instance.setSelectedGun(0, rifle);
        host.Scenes.LoadNow(GameSettings.cameraSceneName);
        host.RunFrames(2);
        // The start's own report of the quality mode is not what these tests look at.
        run.Events.Remove("quality HIGH");
        return run;
    }

    /// <summary>
    /// Rifle name and the index of its picture in GunZoomScript.scopes. Several rifles share one:
    /// AWP, MSR7 and M110 all use slot 0.
    /// </summary>
    public static TheoryData<string, int> ScopeSlots => new()
    {
        { "AWP", 0 }, { "MSR7", 0 }, { "M110", 0 }, { "CheytacM200", 1 }, { "Sv98", 1 },
        { "K98", 2 }, { "M24", 2 }, { "AW50", 2 }, { "MK12", 3 }, { "RemingtonM2010", 4 }, { "SVD", 5 },
    };

    [Theory]
    [MemberData(nameof(ScopeSlots))]
    public void TheStoredRifleHangsUnderTheEyeWithItsOwnScopePicture(string rifle, int slot)
    {
        using var r = Make(rifle);
        Assert.Contains("loading " + rifle, r.Host.Log.Recent);
        Assert.Equal((rifle, "FPCamera"), (r.Rifle.Name, r.Rifle.Parent!.Name));
        Assert.Equal(Vector3.Zero, r.Rifle.Transform.LocalPosition);
        Assert.True(r.Scene.Find("Player")!.ActiveSelf && r.Scene.Find("HUD")!.ActiveSelf);
        Assert.Same(r.Zoom.scopes[slot], r.Scope.GetComponent<SpriteRenderer>()!.Texture);
        // Assert.Same also passes when both sides are null, so a missing picture has to be ruled
        // out separately.
        Assert.NotNull(r.Zoom.scopes[slot]);
        Assert.Equal(slot, GunZoomScript.SlotOf(rifle));
        Assert.False(r.Scope.ActiveSelf);
        Assert.True(r.RifleDrawn);
    }

    [Fact]
    public void ACameraProblemSaidAsTheSceneStartsIsWhatTheHudShowsRatherThanItsWelcome()
    {
        // Installed before Make because the problem is reported while the scene starts. The only
        // camera offered is a front one, which leads to the "No camera found" hint.
        Talvane.Tests.LiveCamera.FakeCameras.Install(new CameraInfo("Front", true));
        try
        {
            using var r = Make("SVD");
            Assert.Equal("No camera found", r.Scene.FindComponent<CameraHud>()!.hint!.Text);
            // The welcome was still given, as the log shows; it just did not replace the problem
            // on the HUD.
            Assert.True(r.Host.Log.Contains("hint: Tap FIRE"));
            // A hint of the last scene is not brought back by the next one.
            GameManager.showHint("Old news");
            // With an empty webcam list this start shows no camera problem, so the hint must be
            // the welcome and not the text left over from before.
            AppServices.Cameras = new LiveCameraService(webcams: () => []);
            r.Host.Scenes.LoadNow(GameSettings.cameraSceneName);
            r.Host.RunFrames(2);
            Assert.StartsWith("Tap FIRE", r.Scene.FindComponent<CameraHud>()!.hint!.Text);
        }
        finally { AppServices.Cameras = new LiveCameraService(); }
    }

    /// <summary>
    /// The lookup is case-sensitive: "AWP" gives slot 0 and "awp" gives null.
    /// </summary>
    [Fact]
    public void ANameOutsideTheTableHasNoSlot() => Assert.Null(GunZoomScript.SlotOf("awp"));

    [Fact]
    public void FullZoomTwiceShowsThenHidesTheScopeAndNarrowsThenWidensThePicture()
    {
        using var r = Make("SVD");
        r.Tap("FullZoom");
        // In order: scope shown, rifle drawn, zoom active, background field of view. Zooming in
        // narrows the view from 60 to 20 degrees and hides the rifle.
        Assert.Equal((true, false, true, 20f), (r.Scope.ActiveSelf, r.RifleDrawn, r.ZoomActivity.Active, r.Background.FieldOfView));
        Assert.True(GameUIController.instance!.isScopeActive());
        // The targets are seen at the picture's scale through the scope.
        var eye = r.Scene.Find("FPCamera")!.GetComponent<Camera>()!;
        Assert.Equal(20f, eye.FieldOfView);
        r.Host.RunSeconds(1f);
        r.Tap("FullZoom");
        Assert.Equal((false, true, false, 60f), (r.Scope.ActiveSelf, r.RifleDrawn, r.ZoomActivity.Active, r.Background.FieldOfView));
        r.Host.RunSeconds(1f);
        // The eye eases back over time, unlike the background camera, which is at 60 right after
        // the tap. Hence a lower limit and not an exact value.
        Assert.True(eye.FieldOfView > 55f, $"eye at {eye.FieldOfView}");
        Assert.Equal(new[] { true, false }, r.Told);
        // The scope's button makes no sound and sends no event.
        Assert.Empty(r.Played);
        Assert.Empty(r.Events);
    }

    /// <summary>
    /// ZoomButton alone zooms without the scope, and FullZoom then adds the scope. The next
    /// ZoomButton only takes the scope away, and it takes one more to end the zoom.
    /// </summary>
    [Fact]
    public void TheZoomButtonWhileTheScopeIsShownHidesItButKeepsZooming()
    {
        using var r = Make("AWP");
        r.Tap("ZoomButton");
        Assert.True(r.ZoomActivity.Active);
        r.Host.RunSeconds(1f);
        r.Tap("FullZoom");
        r.Host.RunSeconds(1f);
        r.Tap("ZoomButton");
        Assert.Equal((false, true, true, 60f), (r.Scope.ActiveSelf, r.RifleDrawn, r.ZoomActivity.Active, r.Background.FieldOfView));
        r.Host.RunSeconds(1f);
        r.Tap("ZoomButton");
        Assert.False(r.ZoomActivity.Active);
        // Just the scope's showing and hiding are reported. The first and last ZoomButton taps
        // change the zoom but add nothing here.
        Assert.Equal(new[] { true, false }, r.Told);
    }

    [Fact]
    public void TheScopeCountsAsShownByItsOwnFlagEvenUnderAHiddenParent()
    {
        using var r = Make("K98");
        r.Tap("FullZoom");
        // Hiding the parent leaves the scope's own ActiveSelf true. The reverse case follows, with
        // the scope off under a visible parent.
        r.Scope.Parent!.SetActive(false);
        Assert.True(r.Zoom.isScopeActive());
        r.Scope.SetActive(false);
        r.Scope.Parent.SetActive(true);
        Assert.False(r.Zoom.isScopeActive());
    }

    /// <summary>
    /// The last value lists the expected events in order, separated by commas; null means none yet.
    /// The gallery has null because its event comes a second after the touch.
    /// </summary>
    [Theory]
    // The photo controller sends its own event for the photo it takes.
    [InlineData("TakePhotoButton", "photo", "photo_takephoto")]
    [InlineData("SettingsButton", "button1", "button_settings,settings_open")]
    [InlineData("VideoStartButton", "button5", "video_record_started,video_record_start")]
    [InlineData("GalleryButton", "button1", null)]
    public void AHudButtonIsTakenFromTheTouchAndPlaysItsSound(string button, string sound, string? analytics)
    {
        using var r = Make("AWP");
        // The record button comes one second after the scene starts.
        if (button == "VideoStartButton") r.Host.RunSeconds(1.1f);
        r.Tap(button);
        Assert.Equal(new[] { sound }, r.Played);
        Assert.Equal(analytics == null ? Array.Empty<string>() : analytics.Split(','), r.Events);
        // An empty name shows the HUD has consumed the touch, so no later reader can act on it
        // again.
        Assert.Equal("", InputManager.clickedButton);
    }

    [Fact]
    public void TheGalleryOpensOneSecondAfterItsTouch()
    {
        using var r = Make("AWP");
        r.Tap("GalleryButton");
        // The two waits bracket the one-second delay: nothing at about 0.9 seconds, opened by
        // about 1.1.
        r.Host.RunSeconds(0.9f);
        Assert.DoesNotContain("photo_opengallery", r.Events);
        r.Host.RunSeconds(0.2f);
        Assert.Contains("photo_opengallery", r.Events);
        Assert.Single(r.Opened);
    }

    [Fact]
    public void TheLastPhotoHidesTheWholeHudBeforeItsPopupShows()
    {
        using var r = Make("AWP");
        r.Tap("LastImageButton");
        // The lookup includes inactive objects because the HUD is expected to be hidden by now.
        Assert.False(r.Scene.Find("HUD", includeInactive: true)!.ActiveSelf);
        Assert.True(GameUIController.instance!.popups.screenshot!.ActiveSelf);
        Assert.Equal(new[] { "button_last_image" }, r.Events);
        Assert.Equal(new[] { "button4" }, r.Played);
    }

    [Fact]
    public void AControlOutsideTheHudTableIsLeftForTheGameplayBridge()
    {
        using var r = Make("AWP");
        var weapon = r.Scene.FindComponent<FPWeaponHandler>()!.CurrentWeapon!;
        var before = weapon.Magazine;
        // Once the rifle has been raised.
        r.Host.RunSeconds(1.5f);
        r.Tap("AttackButton");
        r.Host.RunFrames(2);
        // Exactly one round is gone, so the tap reached the weapon once, and the HUD sent no event
        // for it.
        Assert.Equal(before - 1, weapon.Magazine);
        Assert.Empty(r.Events);
        // Straight ahead there is only the camera picture, which keeps the hole, drawn larger for its distance.
        var picture = r.Scene.Find("CameraPicture")!;
        var hole = Assert.Single(picture.Transform.Children);
        Assert.True(hole.LocalScale.X > 4f);
    }

    [Fact]
    public void TheBKeyPutsAKnockedOverCanBackOnThePlank()
    {
        using var r = Make("AWP");
        var can = r.Scene.Find("Can")!.GetComponent<Rigidbody>()!;
        var home = can.Transform.Position;
        // Pushes the can up and away along -z, far enough in one second to be clearly off its
        // place.
        can.Velocity = new Vector3(0, 2f, -3f);
        r.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(home, can.Transform.Position) > 0.5f);
        r.Host.Injected.Press(Key.B);
        r.Host.RunFrames(2);
        Assert.True(Vector3.Distance(home, can.Transform.Position) < 0.01f);
        // The can must be stopped as well as moved, or it would fly off again. The limit is not
        // zero because the scene has run on since the key press.
        Assert.True(can.Velocity.Length() < 0.2f);
    }

    /// <summary>
    /// Assert.Single also fails if a second camera is listed, so the filters are tied to the
    /// rifle's camera alone.
    /// </summary>
    [Fact]
    public void FiltersGoOnTheRiflesCameraSoTheyChangeTheWholeView()
    {
        using var r = Make("AWP");
        var effects = r.Scene.FindComponent<EffectsController>()!;
        Assert.Same(r.WeaponCamera.GameObject, Assert.Single(effects.cameras));
    }

    [Fact]
    public void KeysAndClicksWhileTheVideoPlayerIsOpenFireNothing()
    {
        using var r = Make("AWP");
        r.Host.RunSeconds(2f);
        var weapon = r.Scene.FindComponent<FPWeaponHandler>()!.CurrentWeapon!;
        var player = r.Scene.FindComponent<VideoPlayerScript>(includeInactive: true)!;
        // Read after the two-second wait, when the rifle is ready to fire, so an unchanged count
        // is due to the open player.
        var full = weapon.Magazine;
        player.GameObject.SetActive(true);
        r.Host.Injected.Press(Key.LeftControl);
        r.Host.Injected.Tap(new Vector2(640, 360));
        r.Host.RunSeconds(2f);
        Assert.Equal(full, weapon.Magazine);

        // The same key fires once the player is closed, which proves it works at all. Losing
        // exactly one round also shows the earlier input was dropped and not saved up.
        player.GameObject.SetActive(false);
        r.Host.Injected.Press(Key.LeftControl);
        r.Host.RunSeconds(0.5f);
        Assert.Equal(full - 1, weapon.Magazine);
    }

    [Fact]
    public void AShotOnTheSteelPlateSwingsItAndRingsIt()
    {
        using var r = Make("AWP");
        var plate = r.Scene.Find("SteelPlate")!.Transform;
        var ray = r.Rifle.GetComponent<HitRay>()!;
        // A muzzle a few metres in front of the plate, pointing at its middle.
        var muzzle = r.Scene.CreateObject("TestMuzzle");
        muzzle.Transform.Position = plate.Position + new Vector3(0, 0, 4);
        muzzle.Transform.LookAt(plate.Position);
        // Replacing the ray's start point and calling fireSniper directly leaves out the weapon,
        // its magazine and the player's aim, so only the hit is tested.
        ray.Point = muzzle.Transform;
        ray.fireSniper();
        r.Host.RunSeconds(0.2f);
        Assert.Contains("PlateRing", r.Played);
        // The plate hangs from its parent, so the swing shows in the parent's X angle.
        Assert.True(MathF.Abs(plate.Parent!.LocalEulerAngles.X) > 5f, $"pin at {plate.Parent.LocalEulerAngles}");
    }

    [Fact]
    public void TheBackButtonCoversTheViewAndReturnsToTheChooserAfterOneSecond()
    {
        using var r = Make("AWP");
        r.Tap("OpenMainMenuButton");
        Assert.True(r.Scene.Find("LoadingPopup")!.ActiveSelf);
        Assert.Equal(new[] { "gun_open_guns" }, r.Events);
        Assert.Equal(new[] { "button1" }, r.Played);
        // Together the waits come to 1.2 seconds: still in the shooting scene after 0.8, in the
        // chooser's scene after the rest.
        r.Host.RunSeconds(0.8f);
        Assert.Equal(GameSettings.cameraSceneName, r.Scene.Name);
        r.Host.RunSeconds(0.4f);
        Assert.Equal(GameSettings.mainMenuSceneName, r.Scene.Name);
    }

    /// <summary>
    /// The sizes cover a square window and wider shapes up to 2:1, since the width available to the
    /// HUD changes with the window's shape.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(480, 480)]
    [InlineData(2560, 1440)]
    [InlineData(2160, 1080)]
    public void EveryHudControlIsInsideTheWindowAndNoneOverlapAnother(int width, int height)
    {
        using var r = Make("AWP", width, height);
        r.Host.RunFrames(1);
        // The UI camera sees one world unit in height, so the window reaches 0.5 up and down and
        // half its aspect ratio sideways: 800x600 gives about 0.667.
        var half = new Vector2((float)width / height / 2, 0.5f);
        // A collider's size is local, so it is multiplied by the world scale, then halved to be
        // measured from the centre.
        var boxes = r.Scene.Find("HUD")!.GetComponentsInChildren<BoxCollider>()
            .Select(c => (c.GameObject.Name, Centre: new Vector2(c.Transform.Position.X, c.Transform.Position.Y), Half: new Vector2(c.Size.X * c.Transform.LossyScale.X, c.Size.Y * c.Transform.LossyScale.Y) / 2))
            .ToList();
        // Without this an empty list would let both loops below pass with nothing checked.
        Assert.Contains(boxes, b => b.Name == "AttackButton");
        foreach (var b in boxes)
            Assert.True(MathF.Abs(b.Centre.X) + b.Half.X <= half.X && MathF.Abs(b.Centre.Y) + b.Half.Y <= half.Y, $"{b.Name} leaves a {width}x{height} window");
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                // Two boxes overlap only when their centres are closer than the summed halves on
                // both axes. Boxes 0.2 wide with centres 0.3 apart in X are clear at any height.
                var d = Vector2.Abs(boxes[i].Centre - boxes[j].Centre);
                var s = boxes[i].Half + boxes[j].Half;
                Assert.False(d.X < s.X && d.Y < s.Y, $"{boxes[i].Name} overlaps {boxes[j].Name} at {width}x{height}");
            }
    }
}
