using Tern;

namespace Talvane;

/// <summary>
/// The running host and the app's folders, for the static calls that the app's parts make
/// (they have no component to reach the host through). Tests set their own.
/// </summary>
public static class AppServices
{
    private static EngineHost? host;

    public static EngineHost Host
    {
        get => host ?? throw new InvalidOperationException("no host is running");
        set => host = value;
    }

    public static bool HasHost => host != null;

    public static AppPaths Paths { get; set; } = AppPaths.ForDataDir(Path.Combine(Path.GetTempPath(), "talvane-unset"));

    /// <summary>The cameras the shooting scene can show; the machine's own unless the app or a test sets others.</summary>
    public static ILiveCameraService Cameras { get; set; } = new LiveCameraService();

    public static SettingsStore Settings => Host.Settings;
    public static HostLog Log => Host.Log;
}
