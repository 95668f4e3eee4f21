/*
 * Checks WebCameraScript, which shows a live back camera on a quad behind the scene, from choosing
 * and opening the camera to fitting its picture, zooming and coping with its loss. A test installs
 * FakeCameras and then calls Build, which makes the scene and runs one frame, so the first attempt
 * to open a camera is over when it returns. Time passes only when the test runs frames or seconds
 * on the headless host. Two kinds of retry are told apart: the script's second attempt, which
 * lists the cameras again, and the texture's own reconnecting, which only makes new feeds.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.LiveCamera;

[Collection(TestScenes.Statics)]
public sealed class WebCameraScriptTests : IDisposable
{
    private static readonly CameraInfo Back = new("Back", false), Front = new("Front", true);

    /// <summary>
    /// Puts the real service back in the static property that FakeCameras.Install has replaced.
    /// </summary>
    public void Dispose() => AppServices.Cameras = new LiveCameraService();

    private sealed record Rig(TestScenes Scenes, WebCameraScript Script, Camera Camera, Material Material, Transform Quad)
    {
        public HeadlessHost Host => Scenes.Host;
    }

    /// <summary>
    /// FakeCameras.Install must come first, because the frame run at the end already makes the
    /// script look for a camera. Without a material the script gets null, while the returned rig
    /// still carries the unused one.
    /// </summary>
    private static Rig Build(int width = 1280, int height = 720, bool withMaterial = true)
    {
        WebCameraScript? script = null;
        Camera? cam = null;
        Transform? quad = null;
        var material = new Material(Color.White);
        var scenes = TestScenes.Create(s =>
        {
            var o = s.CreateObject("BackgroundCamera");
            cam = o.AddComponent<Camera>();
            quad = s.CreateObject("RealCamera", o).Transform;
            script = o.AddComponent<WebCameraScript>();
            script.realCameraTransform = quad;
            script.realCameraMaterial = withMaterial ? material : null;
        }, width: width, height: height);
        scenes.Host.RunFrames(1);
        return new Rig(scenes, script!, cam!, material, quad!);
    }

    /// <summary>
    /// The times add up to 19.5 seconds with one listing, 20.5 with two and 80.5 with still two, so
    /// the retry comes once, around second 20.
    /// </summary>
    [Fact]
    public void With_only_a_front_camera_it_tries_at_start_and_20_seconds_later_then_never_again()
    {
        var cams = FakeCameras.Install(Front);
        var rig = Build();
        Assert.Equal(1, cams.Listings);
        rig.Host.RunSeconds(19.5f);
        Assert.Equal(1, cams.Listings);
        rig.Host.RunSeconds(1f);
        Assert.Equal(2, cams.Listings);
        rig.Host.RunSeconds(60f);

        Assert.Equal(2, cams.Listings);
        Assert.Empty(cams.Created);
        Assert.Null(rig.Script.CameraTexture);
        Assert.Null(rig.Material.MainTexture);
        Assert.Equal(Vector3.One, rig.Quad.LocalScale);
        Assert.True(rig.Host.Log.Contains("hint: No camera found"));
        Assert.True(rig.Host.Log.Contains("Start"));
    }

    [Fact]
    public void Of_two_back_cameras_the_last_listed_is_opened_and_the_first_never_started()
    {
        // The front camera stands between the two back ones, so taking simply the last or the
        // second entry would not be told from a right choice by the count alone; the names are
        // compared too.
        var cams = FakeCameras.Install(new CameraInfo("Wide", false), Front, new CameraInfo("Tele", false));
        var rig = Build();

        Assert.Equal(["Wide", "Tele"], cams.Created.Select(c => c.Name));
        Assert.False(cams.Created[0].Feed.Started);
        // The camera that was passed over must be released even though it was never started.
        Assert.True(cams.Created[0].Feed.Disposed);
        Assert.True(cams.Last.Started);
        Assert.Equal("Tele", rig.Script.CameraTexture!.DeviceName);
        Assert.Same(rig.Script.CameraTexture.Texture, rig.Material.MainTexture);
    }

    /// <summary>
    /// 1281 / 2 = 640.5 becomes 640 and 1283 / 2 = 641.5 becomes 642; likewise 360.5 gives 360 and
    /// 361.5 gives 362.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 540, 1170)]
    [InlineData(1280, 720, 640, 360)]
    // Halves go to the even neighbour.
    [InlineData(1281, 721, 640, 360)]
    [InlineData(1283, 723, 642, 362)]
    public void The_camera_is_asked_for_half_the_screen_at_35_fps(int screenW, int screenH, int w, int h)
    {
        var cams = FakeCameras.Install(Back);
        Build(screenW, screenH);
        Assert.Equal((w, h, 35), (cams.Created[0].Width, cams.Created[0].Height, cams.Created[0].Rate));
    }

    /// <summary>
    /// In screen heights, the width is the larger of the two aspect ratios and the height is that
    /// width divided by the picture's ratio. A 1280 by 720 picture on a 2160 by 1080 screen gives 2
    /// wide and 2 / 1.778 = 1.125 high. A picture wider than the screen keeps height 1 and runs
    /// over at the sides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 2160, 1080, 2f, 1.125f)]
    [InlineData(1920, 1080, 1920, 1080, 16f / 9f, 1f)]
    [InlineData(640, 480, 1280, 720, 16f / 9f, 4f / 3f)]
    [InlineData(1920, 1080, 800, 600, 16f / 9f, 1f)]
    public void The_quad_covers_the_screen_at_the_pictures_shape(int picW, int picH, int screenW, int screenH, float sx, float sy)
    {
        var cams = FakeCameras.Install(Back);
        var rig = Build(screenW, screenH);
        cams.Last.Push(picW, picH);
        // The repeating rescale first runs after half a second.
        rig.Host.RunSeconds(0.6f);

        var s = rig.Quad.LocalScale;
        Assert.Equal(sx, s.X, 4);
        Assert.Equal(sy, s.Y, 4);
        Assert.Equal(1f, s.Z);
        // Whatever the screen, the quad must keep the picture's own shape, or the image would look
        // stretched.
        Assert.Equal((float)picW / picH, s.X / s.Y, 3);
    }

    [Fact]
    public void A_picture_that_changes_size_mid_stream_is_fitted_again_in_the_same_frame()
    {
        var cams = FakeCameras.Install(Back);
        var rig = Build(2160, 1080);
        cams.Last.Push(1280, 720);
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(2f, 1.125f, 1f), rig.Quad.LocalScale);
        // Lets the stream run on for a while, so that the change of size comes well after the
        // start. The single frame after the next push leaves no time for a rescale that waits half
        // a second.
        rig.Host.RunSeconds(3f);
        cams.Last.Push(1080, 1080);
        rig.Host.RunFrames(1);
        // A square picture on a screen twice as wide as high needs width 2, and so height 2 as
        // well.
        Assert.Equal(new Vector3(2f, 2f, 1f), rig.Quad.LocalScale);
        // And back to wide.
        cams.Last.Push(2560, 1080);
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(2560f / 1080f, 1f, 1f), rig.Quad.LocalScale);
    }

    [Fact]
    public void The_zoom_notification_sets_20_then_60_and_a_disabled_object_no_longer_follows()
    {
        FakeCameras.Install(Back);
        var rig = Build();
        // A value that is neither 20 nor 60, so the first notification must visibly change it.
        rig.Camera.FieldOfView = 45f;
        GunZoomScript.notifyFieldOfView(true);
        Assert.Equal(20f, rig.Camera.FieldOfView);
        GunZoomScript.notifyFieldOfView(false);
        Assert.Equal(60f, rig.Camera.FieldOfView);

        // Switching the object off ends its listening, and switching it on again does not bring it
        // back: the last notification would otherwise set 20.
        rig.Script.GameObject.SetActive(false);
        rig.Host.RunFrames(1);
        rig.Script.GameObject.SetActive(true);
        rig.Host.RunFrames(1);
        GunZoomScript.notifyFieldOfView(true);
        Assert.Equal(60f, rig.Camera.FieldOfView);
    }

    [Fact]
    public void A_camera_that_cannot_be_opened_is_said_and_the_retry_finds_it_working()
    {
        var cams = FakeCameras.Install(Back);
        // A fake feed takes over this setting when it is made, so it must be set before Build.
        cams.Broken.Add("Back");
        var rig = Build();
        Assert.False(cams.Last.Started);
        Assert.True(rig.Host.Log.Contains("device busy"));
        Assert.True(rig.Host.Log.Contains("hint: The camera cannot be opened"));

        cams.Broken.Clear();
        // Just past the 20 second retry. Clearing the set does not mend the first feed; the retry
        // works because it makes a new one.
        rig.Host.RunSeconds(20.1f);
        Assert.Equal(2, cams.Created.Count);
        Assert.True(cams.Created[0].Feed.Disposed);
        Assert.True(rig.Script.CameraTexture!.IsPlaying);
        Assert.Same(rig.Script.CameraTexture.Texture, rig.Material.MainTexture);
    }

    [Fact]
    public void Without_a_material_both_attempts_fail_and_nothing_is_started()
    {
        var cams = FakeCameras.Install(Back);
        var rig = Build(withMaterial: false);
        rig.Host.RunSeconds(80f);
        // One listing at the start and one for the retry; 80 seconds leave ample time for a third
        // that must not come.
        Assert.Equal(2, cams.Listings);
        Assert.All(cams.Created, c => Assert.False(c.Feed.Started));
    }

    [Fact]
    public void An_unplugged_camera_keeps_its_last_picture_says_so_once_and_the_next_scene_finds_it_again()
    {
        var cams = FakeCameras.Install(Back);
        var rig = Build();
        var camera = rig.Script.CameraTexture!;
        cams.Last.Push(640, 360);
        cams.Last.Unplug();
        // Reported a second time, to show that the log line and the hint still appear only once.
        cams.Last.Unplug();
        rig.Host.RunFrames(2);

        Assert.False(camera.IsPlaying);
        Assert.Equal(1, rig.Host.Log.Recent.Count(l => l.Contains("camera \"Back\" stopped: device gone")));
        Assert.Equal(1, rig.Host.Log.Recent.Count(l => l == "hint: The camera was disconnected"));
        Assert.Same(camera.Texture, rig.Material.MainTexture);
        // The size and the single counted frame are those of the picture pushed before the loss.
        Assert.Equal((640, 360, 1L), (camera.Width, camera.Height, camera.Stream.FrameCount));
        rig.Host.RunSeconds(30f);
        // The script does not look for cameras again after a loss, even well past its 20 second
        // retry.
        Assert.Equal(1, cams.Listings);

        // The scene built anew sets up again and finds the camera.
        rig.Host.Scenes.LoadNow("test");
        rig.Host.RunFrames(1);
        Assert.True(cams.Created[0].Feed.Disposed);
        Assert.Equal(2, cams.Listings);
        Assert.True(cams.Last.Started);
    }

    [Fact]
    public void An_unplugged_camera_is_tried_every_5_seconds_until_it_is_back_on_the_same_picture()
    {
        var cams = FakeCameras.Install(Back);
        var rig = Build();
        var camera = rig.Script.CameraTexture!;
        cams.Last.Push(640, 360);
        // The running feed is not affected; only feeds made from now on refuse to start.
        cams.Broken.Add("Back");
        cams.Last.Unplug();
        // Tries are due 5, 10 and 15 seconds after the loss. At 4.9 there is none, at 10.1 there
        // have been two, and at 15.1 the third succeeds.
        rig.Host.RunSeconds(4.9f);
        Assert.Empty(cams.Reopened);
        rig.Host.RunSeconds(5.2f);
        // Two tries failed; the log says so once.
        Assert.Equal(2, cams.Reopened.Count);
        // A feed that failed to start must be released, or each try would leave one behind.
        Assert.All(cams.Reopened, f => Assert.True(f.Disposed));
        Assert.Equal(1, rig.Host.Log.Recent.Count(l => l.Contains("camera \"Back\" is still away (device busy)")));
        Assert.False(camera.IsPlaying);

        cams.Broken.Clear();
        rig.Host.RunSeconds(5f);
        Assert.Equal(3, cams.Reopened.Count);
        Assert.True(camera.IsPlaying);
        Assert.True(cams.Created[0].Feed.Disposed);
        Assert.True(rig.Host.Log.Contains("hint: The camera is back"));
        // The new feed writes into the picture the quad already shows.
        cams.Reopened[^1].Push(800, 600);
        Assert.Same(camera.Texture, rig.Material.MainTexture);
        Assert.Equal((800, 600), (camera.Width, camera.Height));
        rig.Host.RunSeconds(20f);
        // Once the camera is back the tries stop; another 20 seconds would have brought about four
        // more.
        Assert.Equal(3, cams.Reopened.Count);
    }

    [Fact]
    public void A_camera_dropped_with_its_scene_is_not_tried_again()
    {
        var cams = FakeCameras.Install(Back);
        var rig = Build();
        cams.Last.Unplug();
        rig.Host.RunFrames(1);
        rig.Script.GameObject.Scene.Destroy(rig.Script.GameObject);
        // Long enough for the tries at 5 and 10 seconds, had the destroyed script's texture still
        // been making them.
        rig.Host.RunSeconds(12f);
        Assert.Empty(cams.Reopened);
    }

    [Fact]
    public void A_camera_that_opens_again_but_ends_at_once_counts_as_still_away()
    {
        var cams = FakeCameras.Install(Back);
        var rig = Build();
        var camera = rig.Script.CameraTexture!;
        // Unlike a broken feed, this one starts without an exception and reports its loss before
        // Start returns, so a start that does not throw is not yet proof that the camera is back.
        cams.DyingAtStart.Add("Back");
        cams.Last.Unplug();
        rig.Host.RunSeconds(5.2f);
        Assert.True(cams.Reopened[0].Disposed);
        Assert.False(camera.IsPlaying);
        Assert.True(rig.Host.Log.Contains("camera \"Back\" is still away (device gone)"));
        // The hint must wait for a feed that stays alive; announcing it here would tell the player
        // something untrue.
        Assert.False(rig.Host.Log.Contains("hint: The camera is back"));

        cams.DyingAtStart.Clear();
        rig.Host.RunSeconds(5f);
        Assert.True(camera.IsPlaying);
        Assert.True(rig.Host.Log.Contains("hint: The camera is back"));
    }
}
