using Tern;

namespace Talvane;

/// <summary>
/// The app's door to the analytics service and the ads object. The first services object lives
/// for the whole run; every later copy, brought along by a scene load, removes itself.
/// </summary>
public sealed class NativeController : Component
{
    private static bool firstObject = true;

    public static AdsUtil? adsUtil { get; private set; }

    /// <summary>Sends one analytics event without parameters; it never reports failure.</summary>
    public static void trackEvent(string name)
    {
        try { AnalyticsSink.Current.Track(name); }
        catch (Exception) { }
    }

    protected override void OnCreate()
    {
        if (!firstObject)
        {
            Destroy(GameObject);
            return;
        }
        GameObject.KeepAcrossLoads();
        adsUtil ??= new AdsUtil();
    }

    protected override void Start()
    {
        if (firstObject) firstObject = false;
    }

    /// <summary>A fresh start, as each test host is; see <see cref="AppStatics"/>.</summary>
    internal static void Reset()
    {
        firstObject = true;
        adsUtil = null;
    }
}
