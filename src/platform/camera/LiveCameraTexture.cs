using Tern;

namespace Talvane;

/// <summary>
/// An opened camera's live picture. It is made stopped; <see cref="Start"/> opens the camera.
/// Until the first frame comes its size is the size asked for. When the camera goes away the last
/// picture stays; <see cref="Lost"/> tells the main thread once.
/// </summary>
public sealed class LiveCameraTexture : IDisposable
{
    private readonly ICameraFeed feed;
    private readonly EngineHost host;
    private bool started, disposed;

    public LiveCameraTexture(string deviceName, int width, int height, int framesPerSecond, ICameraFeed feed, EngineHost host)
    {
        DeviceName = deviceName;
        RequestedWidth = width;
        RequestedHeight = height;
        RequestedFrameRate = framesPerSecond;
        this.feed = feed;
        this.host = host;
        Stream = new StreamingTexture("camera " + deviceName, Math.Clamp(width, 0, StreamingTexture.MaxSize), Math.Clamp(height, 0, StreamingTexture.MaxSize));
    }

    public string DeviceName { get; }
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public int RequestedFrameRate { get; }
    public StreamingTexture Stream { get; }
    /// <summary>The picture to show: the stream's, or the one a GPU-drawn feed makes.</summary>
    public Texture Texture => feed.Picture ?? Stream.Texture;
    /// <summary>The real size of the picture, once frames come.</summary>
    public int Width => feed.Picture?.Width ?? Stream.Width;
    public int Height => feed.Picture?.Height ?? Stream.Height;
    /// <summary>Pictures the camera has made so far.</summary>
    public long FrameCount => feed.PicturesDrawn >= 0 ? feed.PicturesDrawn : Stream.FrameCount;
    public int RotationAngle => feed.RotationAngle;
    public bool VerticallyMirrored => feed.VerticallyMirrored;
    /// <summary>Started and not lost or stopped since.</summary>
    public bool IsPlaying { get; private set; }
    /// <summary>Raised on the main thread with the reason when a started camera stops by itself.</summary>
    public event Action<LiveCameraTexture, string>? Lost;

    /// <summary>Opens the camera; throws when it cannot be opened. A second call does nothing.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (started) return;
        feed.Start(Stream, reason => host.Post(() => OnLost(reason)));
        started = true;
        IsPlaying = true;
    }

    private void OnLost(string reason)
    {
        if (!IsPlaying || disposed) return;
        IsPlaying = false;
        host.Log.Warning($"camera \"{DeviceName}\" stopped: {reason}");
        Lost?.Invoke(this, reason);
    }

    /// <summary>Closes the camera (and its helper process, if any); the last picture stays on the texture.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        IsPlaying = false;
        feed.Dispose();
    }
}
