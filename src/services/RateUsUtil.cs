namespace Talvane;

/// <summary>Asks for a store rating until the user rates or declines; the answer is kept in the settings store.</summary>
public static class RateUsUtil
{
    public const string ratingDoneKey = "does_user_rating_done";

    private const string DefaultTitle = "Rate Us";
    private const string DefaultText = "If you enjoy Talvane, please take a moment to rate us. Thanks for your support!";

    public static string rateTitle = DefaultTitle;
    public static string rateText = DefaultText;

    internal static void Reset() => (rateTitle, rateText) = (DefaultTitle, DefaultText);

    public static bool isRatingDone() => AppServices.Settings.GetInt(ratingDoneKey, 0) == 1;

    public static void setRatingDone() => AppServices.Settings.SetInt(ratingDoneKey, 1);

    /// <summary>Shows the prompt; the callers check <see cref="isRatingDone"/> first.</summary>
    public static void showDialog()
    {
        var applicationId = AppInfo.applicationId;
        new ModalDialog(rateTitle, rateText)
            .SetNegativeButton("No, thanks", () =>
            {
                NativeController.trackEvent("rating_DECLINED");
                setRatingDone();
                NativeController.adsUtil?.showInterstitial(-1);
            })
            .SetNeutralButton("Remind me later", () => NativeController.trackEvent("rating_REMIND"))
            .SetPositiveButton("Rate", () =>
            {
                NativeController.trackEvent("rating_RATED");
                setRatingDone();
                // The store app's view intent; on the desktop the system opens the store's page.
                SystemOpener.open("market://details?id=" + applicationId);
            })
            .Show();
    }
}
