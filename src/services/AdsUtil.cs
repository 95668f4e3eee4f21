namespace Talvane;

/// <summary>Requests interstitial ads from the ad network, some of them dropped by a random draw.</summary>
public sealed class AdsUtil
{
    /// <summary>The drop draw, uniform over [0, 1] with both ends included; tests put fixed values here.</summary>
    internal Func<float> draw = Draw;

    public void showInterstitial() => showInterstitial(-1);

    /// <param name="dropPercent">5 drops about one call in twenty; a negative value drops none</param>
    public void showInterstitial(float dropPercent)
    {
        var r = draw();
        if (r <= dropPercent / 100f)
        {
            NativeController.trackEvent("ad_dropped");
            return;
        }
        showPavoAd();
    }

    public bool showPavoAd()
    {
        var network = HouseAdNetwork.Current;
        if (network == null || !network.IsReady)
        {
            NativeController.trackEvent("pavo_ad_failed");
            return false;
        }
        network.Show();
        NativeController.trackEvent("pavo_ad_shown");
        return true;
    }

    private static float Draw()
    {
        const int steps = 1 << 24;
        var random = AppServices.HasHost ? AppServices.Host.Random : Random.Shared;
        // 2^24 + 1 evenly spaced floats from 0 to 1, each exact, so 1.0 itself can come up.
        return random.Next(steps + 1) / (float)steps;
    }
}
