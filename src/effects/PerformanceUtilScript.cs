using Tern;

namespace Talvane;

/// <summary>
/// Measures the frame rate on each GUI pass and every ten seconds reports its band to analytics
/// and picks the quality mode from it. Before its first frame it applies the saved mode.
/// </summary>
public sealed class PerformanceUtilScript : Component
{
    /// <summary>The running estimate in frames per second; 0 means no sample since the last report.</summary>
    public static float avgFPS;

    internal static void Reset() => avgFPS = 0;

    protected override void Start()
    {
        Invoke(nameof(sendAnalytics), 5);
        InvokeRepeating(nameof(sendAnalytics), 15, 10);
        QualityManager.setQualitySettings();
    }

    protected override void OnGui(IGuiPainter gui)
    {
        if (Time.TimeScale != 1f || Time.DeltaTime <= 0) return;
        var fps = 1f / Time.DeltaTime;
        avgFPS = avgFPS == 0 ? fps : (avgFPS + fps) * 0.5f;
    }

    public void sendAnalytics()
    {
        if (avgFPS == 0) return;
        var (band, mode) = Band(avgFPS);
        NativeController.trackEvent(band);
        QualityManager.setQualitySettings(mode);
        avgFPS = 0;
    }

    /// <summary>The analytics event and the mode for an estimate.</summary>
    public static (string band, QualityManager.QualityMode mode) Band(float fps) => fps switch
    {
        < 25 => ("FPS 0-25", QualityManager.QualityMode.LOW),
        < 30 => ("FPS 25-30", QualityManager.QualityMode.NORMAL),
        < 35 => ("FPS 30-35", QualityManager.QualityMode.NORMAL),
        < 40 => ("FPS 35-40", QualityManager.QualityMode.HIGH),
        _ => ("FPS 40+", QualityManager.QualityMode.HIGH),
    };
}
