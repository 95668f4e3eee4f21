namespace Talvane;

/// <summary>A webcam as the capture library lists it: its name, the modes it offers, and how to open it.</summary>
public abstract class WebcamDevice
{
    public abstract string Name { get; }
    /// <summary>True only when the device says it faces the user; every other one counts as back-facing.</summary>
    public abstract bool IsFrontFacing { get; }
    public abstract IReadOnlyList<CameraMode> Modes { get; }

    /// <summary>
    /// Opens the device in one of its modes and starts it; throws when it cannot. Frames come on the
    /// library's thread; <paramref name="failed"/> when the device fails while streaming. Disposing stops it.
    /// </summary>
    public abstract IDisposable Open(CameraMode mode, WebcamFrameHandler onFrame, Action<string> failed);

    /// <summary>Whether a device's own name says it faces the user; the Linux drivers give nothing better.</summary>
    public static bool NameSaysFrontFacing(string name) =>
        name.Contains("front", StringComparison.OrdinalIgnoreCase)
        || name.Contains("user facing", StringComparison.OrdinalIgnoreCase)
        || name.Contains("user-facing", StringComparison.OrdinalIgnoreCase);
}
