using System.Diagnostics;
using System.Numerics;
using Tern;

namespace Talvane.Bench.Streaming;

/// <summary>
/// Main-thread cost of uploading one streamed 1280x720 frame a frame, by layout, beside the frame
/// time with no upload. A measured loop in a real window (a GL context does not fit a
/// micro-benchmark harness); modes run in interleaved rounds so other load hits them alike.
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Talvane.Bench.Streaming [--frames N] [--rounds N]
/// </summary>
public static class Program
{
    private const int W = 1280, H = 720;

    private sealed record Mode(string Name, PixelLayout? Layout);

    public static int Main(string[] args)
    {
        var frames = Arg(args, "--frames", 300);
        var rounds = Arg(args, "--rounds", 3);
        using var host = DesktopHost.Create(new DesktopHostOptions
        {
            Title = "Streaming bench",
            Width = W,
            Height = H,
            Quality = 0,
            VSync = false,
            FixedFrameTime = 1f / 60f,
            ResourcesRoot = FindResources(),
            LogToConsole = true,
        });
        host.Screen.TargetFrameRate = 0;
        var stream = new StreamingTexture("bench");
        host.Scenes.Register("stream", s =>
        {
            var cam = s.CreateObject("Camera").AddComponent<Camera>();
            cam.Orthographic = true;
            cam.Transform.Position = new Vector3(0, 0, 10);
            var sprite = s.CreateObject("Picture").AddComponent<SpriteRenderer>();
            sprite.Size = new Vector2((float)W / H, 1);
            sprite.Texture = stream.Texture;
        });
        host.Scenes.LoadNow("stream");

        Mode[] modes = [new("none", null), new("RGBA", PixelLayout.Rgba), new("NV12", PixelLayout.Nv12), new("YUYV", PixelLayout.Yuyv)];
        var frameMs = modes.ToDictionary(m => m.Name, _ => new List<double>());
        var uploadMs = modes.ToDictionary(m => m.Name, _ => new List<double>());
        var uploaded = modes.ToDictionary(m => m.Name, _ => 0);
        var sw = new Stopwatch();
        for (var r = 0; r < rounds; r++)
            foreach (var mode in modes)
            {
                // The picture is up before timing starts; "none" then draws it without new frames.
                using var writer = new Writer(stream, mode.Layout ?? PixelLayout.Rgba, mode.Layout != null);
                host.RunUntil(() => stream.FramesTaken > 0 && stream.Frame?.Layout == (mode.Layout ?? PixelLayout.Rgba), 600);
                host.RunFrames(30);
                for (var i = 0; i < frames; i++)
                {
                    var uploadsBefore = host.Renderer.StreamUploads;
                    var secondsBefore = host.Renderer.StreamUploadSeconds;
                    sw.Restart();
                    host.RunFrames(1);
                    frameMs[mode.Name].Add(sw.Elapsed.TotalMilliseconds);
                    if (host.Renderer.StreamUploads == uploadsBefore) continue;
                    uploaded[mode.Name]++;
                    uploadMs[mode.Name].Add((host.Renderer.StreamUploadSeconds - secondsBefore) * 1000);
                }
            }

        Console.WriteLine($"# Streaming upload, {W}x{H} frames into a {host.Renderer.FrameWidth}x{host.Renderer.FrameHeight} window, quality 0, {rounds} rounds of {frames} frames");
        Console.WriteLine("| layout | frames with an upload | upload median ms | upload p95 ms | frame median ms | frame p95 ms | frame median minus none |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var none = Percentile(frameMs["none"], 0.5);
        foreach (var m in modes)
        {
            var u = uploadMs[m.Name];
            var f = frameMs[m.Name];
            var up = u.Count == 0 ? "-" : $"{Percentile(u, 0.5):F2}";
            var up95 = u.Count == 0 ? "-" : $"{Percentile(u, 0.95):F2}";
            Console.WriteLine($"| {m.Name} | {uploaded[m.Name]}/{f.Count} | {up} | {up95} | {Percentile(f, 0.5):F2} | {Percentile(f, 0.95):F2} | {Percentile(f, 0.5) - none:+0.00;-0.00;0.00} |");
        }
        return 0;
    }

    /// <summary>
    /// Stands in for a camera that is faster than the frame rate: a new frame is written as soon
    /// as the last one was taken, so every drawn frame finds one waiting. With <c>keepWriting</c>
    /// false it writes a single frame.
    /// </summary>
    private sealed class Writer : IDisposable
    {
        private readonly Thread thread;
        private volatile bool stop;

        public Writer(StreamingTexture stream, PixelLayout layout, bool keepWriting)
        {
            var data = Frame(layout);
            thread = new Thread(() =>
            {
                var spin = new SpinWait();
                do
                {
                    var taken = stream.FramesTaken;
                    stream.Write(data, W, H, layout);
                    while (!stop && stream.FramesTaken == taken) spin.SpinOnce(sleep1Threshold: 20);
                } while (keepWriting && !stop);
            }) { IsBackground = true, Name = "bench writer" };
            thread.Start();
        }

        public void Dispose()
        {
            stop = true;
            thread.Join();
        }
    }

    /// <summary>A gradient, so the frame is not a constant a driver might treat specially.</summary>
    private static byte[] Frame(PixelLayout layout)
    {
        var bytes = layout switch { PixelLayout.Nv12 => W * H * 3 / 2, PixelLayout.Yuyv => W * H * 2, _ => W * H * 4 };
        var d = new byte[bytes];
        for (var i = 0; i < d.Length; i++) d[i] = (byte)(i * 7 / 5 + i / 4096);
        return d;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)(p * sorted.Length), 0, sorted.Length - 1)];
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
    }

    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Shaders"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
