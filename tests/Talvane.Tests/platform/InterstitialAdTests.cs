/*
 * Shows house ads over a small test page and checks who gets each touch, when the ad may be
 * closed, how it fits the window, and which list entries become ads. Page builds the scene and its
 * recorder, ShowAd brings up the ad, and TapAndRun tells which control answered a tap. Timing is
 * measured against the ad's own Elapsed, because every tap and frame moves that clock on.
 */
using System.Numerics;
using Talvane.Tests.Input;
using Talvane.Tests.Services;
using Tern;

namespace Talvane.Tests.Platform;

[Collection(TestScenes.Statics)]
public class InterstitialAdTests
{
    /// <summary>A page with one big button under the whole screen, and a probe of what the pages see.</summary>
    private static void Page(Scene s)
    {
        // At 4 by 1 the button covers the default window, so a touch that slips past the ad would
        // be seen by the recorder.
        TestScenes.AddControl(s, "Guns_NextButton", Vector3.Zero, new Vector2(4, 1));
        s.CreateObject("Page").AddComponent<EventRecorder>();
    }

    private static EventRecorder Probe(ServicesRun run) => run.Scene.Find("Page")!.GetComponent<EventRecorder>()!;

    private static InterstitialAd ShowAd(ServicesRun run)
    {
        Assert.True(run.ReadyNetwork().Show());
        // The ad's object is looked up only after a frame has run, so Elapsed may already be above
        // zero when the caller gets it.
        run.Host.RunFrames(1);
        return run.Scene.Find("HouseAd")!.GetComponent<InterstitialAd>()!;
    }

    [Fact]
    public void The_ad_takes_every_touch_and_can_be_closed_only_after_two_seconds()
    {
        using var run = ServicesRun.Create(Page);
        var ad = ShowAd(run);
        // The button is still inactive, so it has to be searched for with inactive objects
        // included. Its position is needed now to tap the spot before the button shows.
        var closeAt = run.Scenes.ScreenOf(run.Scene.Find("Ad_CloseButton", includeInactive: true)!);

        // Runs only what is missing to 1.8 seconds on the ad's clock. With 2.1 further down, this
        // tests both sides of the two-second limit without depending on the exact frame.
        run.Host.RunSeconds(1.8f - ad.Elapsed);
        Assert.False(ad.CloseButtonShown);
        // Where the close button will be, the picture answers: it opens the advertised app's page.
        Assert.Equal("Ad_Picture", run.TapAndRun(closeAt));
        Assert.Equal(new[] { "market://details?id=com.talvanegames.app0" }, run.Opened);
        Assert.Equal("Ad_Backdrop", run.TapAndRun(new Vector2(2, 2)));
        Assert.DoesNotContain(Probe(run).Seen, e => e.down == "Guns_NextButton" || e.hold == "Guns_NextButton");

        run.Host.RunSeconds(2.1f - ad.Elapsed);
        Assert.True(ad.CloseButtonShown);
        Assert.Equal("Ad_CloseButton", run.TapAndRun(closeAt));
        Assert.Null(run.Scene.Find("HouseAd"));
        Assert.False(HouseAdNetwork.Current!.IsShowing);
        // The same spot that closed the ad now reaches the page below, so no invisible part of the
        // ad is left to take touches.
        Assert.Equal("Guns_NextButton", run.TapAndRun(closeAt));
        Assert.Contains(Probe(run).Seen, e => e.down == "Guns_NextButton");
    }

    [Fact]
    public void The_ad_moves_into_the_next_scene_and_still_takes_its_touches()
    {
        using var run = ServicesRun.Create(Page);
        run.Scenes.Register("camera", Page);
        var ad = ShowAd(run);
        run.Host.Scenes.LoadNow("camera");
        run.Host.RunFrames(1);

        // It must be the same component, not a new ad, so the time already waited still counts
        // towards the two seconds.
        Assert.Same(ad, run.Scene.Find("HouseAd")!.GetComponent<InterstitialAd>());
        Assert.Equal("Ad_Backdrop", run.TapAndRun(new Vector2(2, 2)));
        run.Host.RunSeconds(2.1f - ad.Elapsed);
        Assert.Equal("Ad_CloseButton", run.TapAndRun(run.Scenes.ScreenOf(run.Scene.Find("Ad_CloseButton")!)));
        Assert.Equal("Guns_NextButton", run.TapAndRun(new Vector2(2, 2)));
    }

    [Theory]
    [InlineData(2560, 720)]
    [InlineData(720, 1280)]
    public void After_a_resize_the_ad_still_covers_every_corner(int width, int height)
    {
        using var run = ServicesRun.Create(Page);
        ShowAd(run);
        run.Host.Screen.Resize(width, height);
        run.Host.RunFrames(1);
        // The points lie one pixel inside each corner, and any control of the ad may answer there.
        foreach (var corner in new[] { new Vector2(1, 1), new Vector2(width - 1, 1), new Vector2(1, height - 1), new Vector2(width - 1, height - 1) })
            Assert.StartsWith("Ad_", run.TapAndRun(corner));
        // The picture keeps its own shape inside the screen.
        var picture = run.Scene.Find("Ad_Picture")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(64f / 36f, picture.Size.X / picture.Size.Y, 3);
        // The screen is 1 unit high and as wide as its aspect ratio. At 720 by 1280 the picture
        // can be at most 0.5625 wide, which makes it at most about 0.316 high.
        Assert.True(picture.Size.X <= (float)width / height && picture.Size.Y <= 1f);
        // The ads letter their copy from 7 % in and 12 % down; the badge stays clear of it and on screen.
        var p = picture.Transform.Position;
        var b = run.Scene.Find("Ad_Badge")!.GetComponent<SpriteRenderer>()!;
        var bp = b.Transform.Position;
        var copyLeft = p.X - picture.Size.X / 2 + 0.07f * picture.Size.X;
        var copyTop = p.Y + picture.Size.Y / 2 - 0.12f * picture.Size.Y;
        // Either is enough: the badge ends left of the copy, or its lower edge lies above the
        // copy's top. Y grows upwards, so higher means larger.
        Assert.True(bp.X + b.Size.X / 2 <= copyLeft || bp.Y - b.Size.Y / 2 >= copyTop, $"badge at {bp} over the copy");
        // The origin is the screen's centre, so the distance of the badge's centre plus half its
        // size may reach at most half the screen.
        Assert.True(MathF.Abs(bp.Y) + b.Size.Y / 2 <= 0.5f && MathF.Abs(bp.X) + b.Size.X / 2 <= 0.5f * width / height);
    }

    [Fact]
    public void The_shipped_list_makes_an_ad_of_every_entry()
    {
        using var run = ServicesRun.Create();
        var network = new HouseAdNetwork(run.Host, new ResourceLoader(RepoPaths.Resources));
        network.Load();
        Assert.Equal(new[] { "com.talvanegames.arctichunt", "com.talvanegames.tankstorm", "com.talvanegames.nightscope" },
            network.Ads.Select(a => a.StoreId));
        Assert.All(network.Ads, a => Assert.Equal((1280, 720), (a.Picture.Width, a.Picture.Height)));
    }

    [Fact]
    public void Only_the_pictures_that_load_make_ads()
    {
        using var run = ServicesRun.Create();
        var res = Path.Combine(run.Dir, "res");
        // Of the four entries only the first is usable: the second's picture does not exist, the
        // third has no storeId, and the last is not an object. None of them may stop the load.
        Fixtures.Write(res, "Ads/ads.json", """
            [{"app": "good", "storeId": "com.talvanegames.good", "picture": "Ads/Good"},
             {"app": "gone", "storeId": "com.talvanegames.gone", "picture": "Ads/Gone"},
             {"app": "nostore", "picture": "Ads/Good"}, 42]
            """);
        Fixtures.Png(res, "Ads/Good", 16, 9);
        var network = new HouseAdNetwork(run.Host, new ResourceLoader(res));
        Assert.False(network.IsReady);
        network.Load();
        Assert.Equal("good", Assert.Single(network.Ads).App);
        Assert.True(network.IsReady);
        Assert.Contains(run.Host.Log.Recent, l => l.Contains("Ads/Gone"));
    }
}
