/*
 * Checks when an advert request is dropped, fails or is shown, judging by the analytics events it
 * leaves. Ads adds the services component to the run's scene and returns the shared ads object
 * that the component sets up. ServicesRun starts without an ad network, so a request that survives
 * the draw ends in a failed event unless the test supplies a network.
 */
namespace Talvane.Tests.Services;

[Collection(TestScenes.Statics)]
public class AdsUtilTests
{
    /// <summary>
    /// No frame is run here: adding the component is enough to fill the static adsUtil.
    /// </summary>
    private static AdsUtil Ads(ServicesRun run)
    {
        run.Scene.CreateObject("Services").AddComponent<NativeController>();
        return NativeController.adsUtil!;
    }

    [Theory]
    [InlineData(-1f, 0f, false)]
    [InlineData(5f, 0f, true)]
    [InlineData(5f, 0.05f, true)]
    [InlineData(5f, 0.050000004f, false)] // the next float above 0.05
    [InlineData(100f, 1f, true)]
    public void The_draw_drops_at_or_below_the_percentage(float dropPercent, float draw, bool dropped)
    {
        using var run = ServicesRun.Create();
        var ads = Ads(run);
        // Fixing the draw makes the limit exact: 5 percent is 0.05, and a draw equal to it still
        // drops. At -1 even the lowest draw, 0, does not.
        ads.draw = () => draw;
        ads.showInterstitial(dropPercent);
        Assert.Equal(new[] { dropped ? "ad_dropped" : "pavo_ad_failed" }, run.Events);
    }

    [Fact]
    public void With_the_real_draw_the_plain_call_never_drops_and_100_always_does()
    {
        using var run = ServicesRun.Create();
        var ads = Ads(run);
        for (var i = 0; i < 2000; i++) ads.showInterstitial();
        Assert.DoesNotContain("ad_dropped", run.Events);
        run.Events.Clear();
        for (var i = 0; i < 2000; i++) ads.showInterstitial(100);
        Assert.All(run.Events, e => Assert.Equal("ad_dropped", e));
        // Assert.All accepts an empty list, so the count is needed to show that each of the 2000
        // calls sent one event.
        Assert.Equal(2000, run.Events.Count);
    }

    [Theory]
    [InlineData(false)] // no network was started
    [InlineData(true)]  // a network whose list is missing: nothing ever loads
    public void Without_a_ready_ad_only_pavo_ad_failed_is_sent(bool withEmptyNetwork)
    {
        using var run = ServicesRun.Create();
        if (withEmptyNetwork)
        {
            // Nothing has been written to the run's folder under the name of an ad list, so Load
            // finishes with no ads.
            HouseAdNetwork.Current = new HouseAdNetwork(run.Host, new Tern.ResourceLoader(run.Dir));
            HouseAdNetwork.Current.Load();
        }
        Assert.False(Ads(run).showPavoAd());
        Assert.Equal(new[] { "pavo_ad_failed" }, run.Events);
        Assert.Null(run.Scene.Find("HouseAd"));
    }

    [Fact]
    public void A_ready_ad_is_shown_then_reported_and_a_second_request_meanwhile_fails()
    {
        using var run = ServicesRun.Create();
        run.ReadyNetwork();
        var ads = Ads(run);
        Assert.True(ads.showPavoAd());
        Assert.NotNull(run.Scene.Find("HouseAd"));
        Assert.Equal(new[] { "pavo_ad_shown" }, run.Events);
        // The first ad is still on screen because no frame has run and nobody has closed it.
        Assert.False(ads.showPavoAd());
        Assert.Equal(new[] { "pavo_ad_shown", "pavo_ad_failed" }, run.Events);
    }
}
