using System.Globalization;
using Tern;

namespace Talvane;

/// <summary>
/// The app's cameras. Without a choice: the machine's webcams, or the virtual camera when there is
/// none. A choice (the <c>--camera</c> option) narrows the list to one: a webcam by name or index,
/// "virtual", or "file:PATH", a video file played as the camera. A chosen webcam that is not there
/// is said, and the usual list stands in for it.
/// </summary>
public sealed class LiveCameraService : ILiveCameraService
{
    public const string VirtualName = "Virtual camera";
    public const string FilePrefix = "file:";

    private readonly string? choice;
    private readonly int seed;
    private readonly Func<IReadOnlyList<WebcamDevice>> webcams;
    private readonly HostLog? log;
    private string? notice;
    private bool told;

    /// <param name="choice">the <c>--camera</c> value; null for the usual list</param>
    /// <param name="webcams">lists the webcams; FlashCap's when null</param>
    public LiveCameraService(string? choice = null, int seed = 0, Func<IReadOnlyList<WebcamDevice>>? webcams = null, HostLog? log = null)
    {
        this.choice = string.IsNullOrWhiteSpace(choice) ? null : choice;
        this.seed = seed;
        this.webcams = webcams ?? (() => FlashCapWebcams.Enumerate(log));
        this.log = log;
    }

    public string? TakeNotice()
    {
        var n = notice;
        notice = null;
        return n;
    }

    /// <summary>Checks a <c>--camera</c> value; throws <see cref="ArgumentException"/> for one that can never work.</summary>
    public static void Validate(string choice)
    {
        if (string.IsNullOrWhiteSpace(choice)) throw new ArgumentException("--camera wants a name, an index, \"virtual\" or file:PATH");
        if (choice.StartsWith(FilePrefix, StringComparison.Ordinal) && choice.Length == FilePrefix.Length)
            throw new ArgumentException("--camera file: wants the path of a video file after \"file:\"");
    }

    public IReadOnlyList<CameraInfo> ListCameras()
    {
        if (choice == null) return Usual(webcams());
        if (choice.Equals("virtual", StringComparison.OrdinalIgnoreCase)) return [new CameraInfo(VirtualName, false)];
        if (choice.StartsWith(FilePrefix, StringComparison.Ordinal)) return [new CameraInfo(choice, false)];
        var all = webcams();
        WebcamDevice? match;
        if (int.TryParse(choice, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            match = index < all.Count ? all[index] : null;
        else
            match = all.FirstOrDefault(d => d.Name == choice)
                ?? all.FirstOrDefault(d => d.Name.Contains(choice, StringComparison.OrdinalIgnoreCase));
        // Listed as back-facing even when it says otherwise: the user asked for this one.
        if (match != null) return [new CameraInfo(match.Name, false)];
        var usual = Usual(all);
        var instead = usual.LastOrDefault(c => !c.IsFrontFacing)?.Name ?? "no camera";
        // Said once a run, on screen too; a scene built again falls back the same way without a word.
        if (!told)
        {
            told = true;
            var message = $"camera \"{choice}\" is not connected ({(all.Count == 0 ? "no webcam found" : "found: " + string.Join(", ", all.Select(d => d.Name)))}); showing {instead} instead";
            if (log != null) log.Warning(message);
            notice = $"Camera \"{choice}\" not found: showing {(instead == VirtualName ? "the virtual camera" : instead)}";
        }
        return usual;
    }

    /// <summary>
    /// The webcams as they are, or the virtual camera when there is none. Webcams that all face the
    /// user get the virtual camera after them: a sniper's view of the user is no view, and
    /// <c>--camera</c> still opens one of them when asked.
    /// </summary>
    private IReadOnlyList<CameraInfo> Usual(IReadOnlyList<WebcamDevice> found)
    {
        if (found.Count == 0) return [new CameraInfo(VirtualName, false)];
        var list = found.Select(d => new CameraInfo(d.Name, d.IsFrontFacing)).ToList();
        if (list.All(c => c.IsFrontFacing))
        {
            log?.Once("camera.front.only", $"only webcams that face the user ({string.Join(", ", list.Select(c => c.Name))}); the virtual camera is shown (--camera NAME opens one of them)");
            list.Add(new CameraInfo(VirtualName, false));
        }
        return list;
    }

    public LiveCameraTexture CreateTexture(string name, int width, int height, int framesPerSecond, EngineHost host)
    {
        if (name == VirtualName) return new LiveCameraTexture(name, width, height, framesPerSecond, VirtualFeed(width, height, framesPerSecond, host), host);
        // A file or a webcam can go away and come back: the texture opens it anew.
        Func<ICameraFeed> open = name.StartsWith(FilePrefix, StringComparison.Ordinal)
            ? () => new FileCameraFeed(name[FilePrefix.Length..], height)
            : () => new WebcamFeed(webcams, name, width, height, framesPerSecond, host.Log);
        return new LiveCameraTexture(name, width, height, framesPerSecond, open, host);
    }

    /// <summary>
    /// The virtual view is drawn on the GPU where there is one. Where OpenGL runs on the CPU its
    /// shader would cost the main thread several milliseconds a picture, and a host that draws
    /// nothing has no GPU at all: there it is painted on a thread of its own.
    /// </summary>
    private ICameraFeed VirtualFeed(int width, int height, int framesPerSecond, EngineHost host)
    {
        if (host.Render is RaylibRenderBackend { SoftwareRasterizer: false })
            return new VirtualShaderCamera(host, width, height, framesPerSecond, seed);
        host.Log.Once("camera.virtual.thread", host.Render is RaylibRenderBackend gl
            ? $"virtual camera: painted on a thread, as OpenGL runs on the CPU here ({gl.GlRenderer})"
            : "virtual camera: painted on a thread");
        return new VirtualCameraFeed(width, height, framesPerSecond, seed);
    }
}
