using Tern;

namespace Talvane.Tests.LiveCamera;

/// <summary>A camera service with made-up cameras: counts the listings and keeps every feed it made.</summary>
public sealed class FakeCameras : ILiveCameraService
{
    public List<CameraInfo> Cameras { get; } = [];
    public int Listings { get; private set; }
    public List<(string Name, int Width, int Height, int Rate, FakeFeed Feed)> Created { get; } = [];
    /// <summary>Names whose feeds refuse to start.</summary>
    public HashSet<string> Broken { get; } = [];
    /// <summary>Names whose feeds start and at once report their end, as an ffmpeg that exits at start.</summary>
    public HashSet<string> DyingAtStart { get; } = [];
    public int RotationAngle { get; set; }
    public bool Mirrored { get; set; }

    public static FakeCameras Install(params CameraInfo[] cameras)
    {
        var f = new FakeCameras();
        f.Cameras.AddRange(cameras);
        AppServices.Cameras = f;
        return f;
    }

    public IReadOnlyList<CameraInfo> ListCameras()
    {
        Listings++;
        return Cameras.ToList();
    }

    /// <summary>The feeds a lost camera's texture made to reconnect, in order.</summary>
    public List<FakeFeed> Reopened { get; } = [];

    public LiveCameraTexture CreateTexture(string name, int width, int height, int framesPerSecond, EngineHost host)
    {
        FakeFeed? first = null;
        var texture = new LiveCameraTexture(name, width, height, framesPerSecond, () =>
        {
            var feed = new FakeFeed(Broken.Contains(name), RotationAngle, Mirrored) { DiesAtStart = DyingAtStart.Contains(name) };
            if (first == null) first = feed;
            else Reopened.Add(feed);
            return feed;
        }, host, background: work => work());
        Created.Add((name, width, height, framesPerSecond, first!));
        return texture;
    }

    public FakeFeed Last => Created[^1].Feed;
}

/// <summary>A feed that writes what a test gives it and can be unplugged.</summary>
public sealed class FakeFeed(bool broken, int rotation, bool mirrored) : ICameraFeed
{
    private StreamingTexture? target;
    private Action<string>? lost;

    public int RotationAngle => rotation;
    public bool VerticallyMirrored => mirrored;
    public bool Started { get; private set; }
    public bool DiesAtStart { get; init; }
    public bool Disposed { get; private set; }

    public void Start(StreamingTexture target, Action<string> lost)
    {
        if (broken) throw new InvalidOperationException("device busy");
        this.target = target;
        this.lost = lost;
        Started = true;
        if (DiesAtStart) Unplug();
    }

    /// <summary>One frame of the given size, as a camera thread would write it.</summary>
    public void Push(int width, int height) =>
        (target ?? throw new InvalidOperationException("not started")).Write(new byte[width * height * 4], width, height, PixelLayout.Rgba);

    /// <summary>The device goes away: reported from another thread, as a real one is.</summary>
    public void Unplug() => Task.Run(() => lost!("device gone")).Wait();

    public void Dispose() => Disposed = true;
}
