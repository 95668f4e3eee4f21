using Tern;

namespace Talvane;

/// <summary>
/// An opened camera's live picture. It is made stopped; <see cref="Start"/> opens the camera.
/// Until the first frame comes its size is the size asked for. When the camera goes away the last
/// picture stays; <see cref="Lost"/> tells the main thread once. A texture that can open its camera
/// anew (made with a feed factory) then tries every <see cref="ReconnectDelay"/> seconds until the
/// camera is back, and tells <see cref="Reconnected"/>.
/// </summary>
public sealed class LiveCameraTexture : IDisposable
{
    /// <summary>Seconds of the app's clock between tries to reopen a lost camera.</summary>
    public const float ReconnectDelay = 5f;

    private readonly Func<ICameraFeed>? reopen;
    private readonly Action<Action> background;
    private readonly EngineHost host;
    private ICameraFeed feed;
    private bool started, disposed, watching, trying;
    private float nextTry;
    private int failedTries;
    private (ICameraFeed Feed, string Reason)? lostWhileTried;

    public LiveCameraTexture(string deviceName, int width, int height, int framesPerSecond, ICameraFeed feed, EngineHost host)
    {
        DeviceName = deviceName;
        RequestedWidth = width;
        RequestedHeight = height;
        RequestedFrameRate = framesPerSecond;
        this.feed = feed;
        this.host = host;
        background = work => work();
        Stream = new StreamingTexture("camera " + deviceName, Math.Clamp(width, 0, StreamingTexture.MaxSize), Math.Clamp(height, 0, StreamingTexture.MaxSize));
    }

    /// <param name="open">makes a new feed of the same camera: the first one now, more to reconnect</param>
    /// <param name="background">runs a try to reopen; on the thread pool when null, as listing and
    /// opening a webcam can take longer than a frame</param>
    public LiveCameraTexture(string deviceName, int width, int height, int framesPerSecond, Func<ICameraFeed> open, EngineHost host, Action<Action>? background = null)
        : this(deviceName, width, height, framesPerSecond, open(), host)
    {
        reopen = open;
        this.background = background ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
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
    /// <summary>Raised on the main thread when a lost camera was opened again.</summary>
    public event Action<LiveCameraTexture>? Reconnected;

    /// <summary>Opens the camera; throws when it cannot be opened. A second call does nothing.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (started) return;
        Open(feed);
        started = true;
        IsPlaying = true;
    }

    private void Open(ICameraFeed f) => f.Start(Stream, reason => host.Post(() => OnLost(f, reason)));

    private void OnLost(ICameraFeed from, string reason)
    {
        // A feed already replaced may still report its end; one being tried may end before it is taken.
        if (from != feed)
        {
            if (trying) lostWhileTried = (from, reason);
            return;
        }
        if (!IsPlaying || disposed) return;
        IsPlaying = false;
        host.Log.Warning($"camera \"{DeviceName}\" stopped: {reason}");
        Lost?.Invoke(this, reason);
        if (reopen == null || disposed) return;
        failedTries = 0;
        nextTry = host.Time.UnscaledTime + ReconnectDelay;
        if (!watching) host.FrameStarting += TryAgain;
        watching = true;
    }

    private void TryAgain()
    {
        if (disposed || IsPlaying || trying || host.Time.UnscaledTime < nextTry) return;
        trying = true;
        background(() =>
        {
            ICameraFeed? next = null;
            Exception? failure = null;
            try
            {
                next = reopen!();
                Open(next);
            }
            catch (Exception ex)
            {
                next?.Dispose();
                next = null;
                failure = ex;
            }
            host.Post(() => Tried(next, failure));
        });
    }

    // On the main thread, with what the try found.
    private void Tried(ICameraFeed? next, Exception? failure)
    {
        trying = false;
        nextTry = host.Time.UnscaledTime + ReconnectDelay;
        if (next != null && lostWhileTried is { } early && early.Feed == next)
        {
            next.Dispose();
            next = null;
            failure = new IOException(early.Reason);
        }
        lostWhileTried = null;
        if (disposed)
        {
            next?.Dispose();
            return;
        }
        if (next == null)
        {
            // Said on the first try only; a camera that stays away would fill the log.
            if (failedTries++ == 0) host.Log.Info($"camera \"{DeviceName}\" is still away ({failure?.Message}); tried again every {ReconnectDelay:0} s");
            return;
        }
        feed.Dispose();
        feed = next;
        IsPlaying = true;
        StopWatching();
        host.Log.Info($"camera \"{DeviceName}\" is back");
        Reconnected?.Invoke(this);
    }

    private void StopWatching()
    {
        if (watching) host.FrameStarting -= TryAgain;
        watching = false;
    }

    /// <summary>Closes the camera (and its helper process, if any); the last picture stays on the texture.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        IsPlaying = false;
        StopWatching();
        feed.Dispose();
    }
}
