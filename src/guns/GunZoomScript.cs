namespace Talvane;

/// <summary>The scope view; here its zoom notification, which the camera background follows.</summary>
public sealed class GunZoomScript
{
    /// <summary>Raised with true while the full-screen scope is shown, false when it goes.</summary>
    public static event Action<bool>? changeFieldOfView;

    internal static void notifyFieldOfView(bool isZooming) => changeFieldOfView?.Invoke(isZooming);

    internal static void ResetNotification() => changeFieldOfView = null;
}
