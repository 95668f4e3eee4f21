using Tern;

namespace Talvane;

/// <summary>
/// A webcam as a camera feed: found by name when started (so a camera plugged in since is found),
/// opened in the mode nearest to the request. A webcam that stops sending for
/// <see cref="SilenceLimit"/> counts as unplugged.
/// </summary>
public sealed class WebcamFeed : ICameraFeed
{
    public static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(3);

    private readonly Func<IReadOnlyList<WebcamDevice>> enumerate;
    private readonly string name;
    private readonly int width, height, framesPerSecond;
    private readonly HostLog? log;
    private IDisposable? session;
    private Timer? watchdog;
    private Action<string>? lost;
    private long frames, framesAtLastLook, dropped;
    private int silentLooks, reported;

    public WebcamFeed(Func<IReadOnlyList<WebcamDevice>> enumerate, string name, int width, int height, int framesPerSecond, HostLog? log = null)
    {
        this.enumerate = enumerate;
        this.name = name;
        this.width = width;
        this.height = height;
        this.framesPerSecond = framesPerSecond;
        this.log = log;
    }

    public int RotationAngle => 0;
    public bool VerticallyMirrored => false;
    /// <summary>The mode it was opened in; null before.</summary>
    public CameraMode? Mode { get; private set; }
    /// <summary>Frames dropped as unreadable.</summary>
    public long DroppedFrames => Interlocked.Read(ref dropped);

    public void Start(StreamingTexture target, Action<string> lost)
    {
        if (session != null) throw new InvalidOperationException($"camera \"{name}\" is already started");
        var device = enumerate().FirstOrDefault(d => d.Name == name)
            ?? throw new InvalidOperationException($"camera \"{name}\" is not connected");
        var mode = CameraMode.Choose(device.Modes, width, height, framesPerSecond)
            ?? throw new InvalidOperationException($"camera \"{name}\" offers no picture format the app can show ({string.Join(", ", device.Modes)})");
        var writer = new CameraFrameWriter(target, width, height);
        this.lost = lost;
        session = device.Open(mode, data =>
        {
            try
            {
                writer.Write(data, mode);
                Interlocked.Increment(ref frames);
            }
            catch (InvalidDataException) { Interlocked.Increment(ref dropped); }
        }, Report);
        Mode = mode;
        log?.Info($"camera \"{name}\": {mode}");
        watchdog = new Timer(_ => Look(), null, SilenceLimit, TimeSpan.FromSeconds(1));
    }

    /// <summary>The watchdog's look, once a second: three looks in a row without a new frame mean the webcam is gone.</summary>
    internal void Look()
    {
        var now = Interlocked.Read(ref frames);
        silentLooks = now == framesAtLastLook ? silentLooks + 1 : 0;
        framesAtLastLook = now;
        if (silentLooks >= (int)SilenceLimit.TotalSeconds) Report($"no picture for {SilenceLimit.TotalSeconds:0} seconds (unplugged?)");
    }

    private void Report(string reason)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0) return;
        watchdog?.Dispose();
        lost?.Invoke(reason);
    }

    public void Dispose()
    {
        Interlocked.Exchange(ref reported, 1);
        watchdog?.Dispose();
        session?.Dispose();
    }
}
