using System.Diagnostics;
using Tern;

namespace Talvane;

/// <summary>
/// The built-in camera painted on a worker thread into the picture, at the asked size and rate: the
/// outdoor view for hosts whose OpenGL runs on the CPU (or that draw nothing), where the shader
/// camera would cost the main thread; see <see cref="VirtualShaderCamera"/> for the others.
/// </summary>
public sealed class VirtualCameraFeed : ICameraFeed
{
    public const int DefaultWidth = 640, DefaultHeight = 360, DefaultRate = 30;

    private readonly int width, height, rate, seed;
    private Thread? worker;
    private volatile bool stopping;

    public VirtualCameraFeed(int width, int height, int framesPerSecond, int seed)
    {
        this.width = width > 0 ? width : DefaultWidth;
        this.height = height > 0 ? height : DefaultHeight;
        rate = framesPerSecond > 0 ? framesPerSecond : DefaultRate;
        this.seed = seed;
    }

    public int RotationAngle => 0;
    public bool VerticallyMirrored => false;

    public void Start(StreamingTexture target, Action<string> lost)
    {
        if (worker != null) throw new InvalidOperationException("the virtual camera is already started");
        worker = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            var period = TimeSpan.FromSeconds(1.0 / rate);
            var next = TimeSpan.Zero;
            try
            {
                // Laid out here, not on the main thread: a large picture takes a good part of a second.
                var painter = new VirtualScenePainter(width, height, seed);
                var frame = new byte[width * height * 3];
                while (!stopping)
                {
                    var wait = next - clock.Elapsed;
                    if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                    // Behind by more than a frame: skip ahead rather than rush to catch up.
                    if (clock.Elapsed - next > period) next = clock.Elapsed;
                    painter.Paint(next.TotalSeconds, frame);
                    target.Write(frame, width, height, PixelLayout.Rgb);
                    next += period;
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                lost("the virtual camera failed: " + ex.Message);
            }
        })
        { IsBackground = true, Name = "virtual camera", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    public void Dispose()
    {
        stopping = true;
        worker?.Join(1000);
    }
}
