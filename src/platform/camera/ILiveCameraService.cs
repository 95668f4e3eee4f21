using Tern;

namespace Talvane;

/// <summary>The cameras the app can show: listing them, and making a live texture for one by name.</summary>
public interface ILiveCameraService
{
    /// <summary>The cameras there are now; asked afresh each time, so a camera plugged in later is found.</summary>
    IReadOnlyList<CameraInfo> ListCameras();

    /// <summary>
    /// A texture for the named camera asking for a size and a rate (0: the camera's own), not yet
    /// started. Reports of the running camera come back on <paramref name="host"/>'s main thread.
    /// </summary>
    LiveCameraTexture CreateTexture(string name, int width, int height, int framesPerSecond, EngineHost host);

    /// <summary>What the last listing has to tell the user (a chosen camera that is not there), once; null when nothing.</summary>
    string? TakeNotice() => null;
}
