/*
 * Measures what each kind of camera adds to a frame of the camera test scene, and prints one
 * table. Main makes the clip, creates the window and then, round by round, puts a fresh OneFeed in
 * AppServices.Cameras before loading the scene, since that service is how a mode's feed reaches
 * the scene's texture. Times and counts gather under the mode's name over all rounds and are
 * reduced to medians and rates only at the end. Decoding and painting on other threads are timed
 * apart, because frame times cover just the main thread.
 */
using System.Diagnostics;
using Tern;

namespace Talvane.Bench.Camera;

/// <summary>
/// Main-thread cost of the live camera picture: the camtest scene at 1280x720 with the camera
/// asked for 640x360 at 35 fps, for the virtual camera (drawn on the GPU, and painted on a thread as
/// a host without one gets it), a video file through ffmpeg and a simulated
/// MJPEG webcam (JPEG frames decoded on its own thread as a real one's are), beside a still picture.
/// A measured loop in a real window; modes run in interleaved rounds so other load hits them alike.
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Talvane.Bench.Camera -- [--frames N] [--rounds N]
/// </summary>
public static class Program
{
    /// <summary>
    /// The clip, the still picture and the made-up JPEG frames all take their size from CamW and
    /// CamH, so the modes stay comparable when these change.
    /// </summary>
    private const int W = 1280, H = 720, CamW = 640, CamH = 360, Rate = 35;

    public static int Main(string[] args)
    {
        var frames = Arg(args, "--frames", 400);
        var rounds = Arg(args, "--rounds", 3);
        // Holds the clip. The finally removes it after the using inside the try has disposed the
        // host.
        var dir = Directory.CreateTempSubdirectory("talvane-cambench").FullName;
        try
        {
            var clip = MakeClip(dir);
            using var host = DesktopHost.Create(new DesktopHostOptions
            {
                Title = "Camera bench",
                Width = W,
                Height = H,
                Quality = 0,
                VSync = false,
                FixedFrameTime = 1f / 60f,
                ResourcesRoot = FindResources(),
                LogToConsole = false,
            });
            // With VSync off as well, nothing holds a frame back, so its time is work and not
            // waiting.
            host.Screen.TargetFrameRate = 0;
            AppServices.Host = host;
            host.Scenes.Register(CamTestScene.Name, CamTestScene.Build);

            // Encoded once and shared by the rounds, which keeps encoding out of the measured loop
            // and pools the decode times into one median.
            var jpeg = new MjpegSource.Frames(CamW, CamH);
            var paintMs = PaintMs();
            (string Name, Func<ICameraFeed> Feed)[] modes =
            [
                ("still", () => new StillFeed()),
                ("virtual (GPU)", () => new VirtualShaderCamera(host, CamW, CamH, Rate, 1)),
                ("virtual (thread)", () => new VirtualCameraFeed(CamW, CamH, Rate, 1)),
                ("file", () => new FileCameraFeed(clip, CamH)),
                ("mjpeg", () => new MjpegSource(jpeg, Rate)),
            ];
            // The mode names are the keys here, so they must differ, and "still" is looked up by
            // name for the baseline.
            var frameMs = modes.ToDictionary(m => m.Name, _ => new List<double>());
            var uploadMs = modes.ToDictionary(m => m.Name, _ => new List<double>());
            var uploads = modes.ToDictionary(m => m.Name, _ => 0L);
            var written = modes.ToDictionary(m => m.Name, _ => 0L);
            var seconds = modes.ToDictionary(m => m.Name, _ => 0.0);
            var sw = new Stopwatch();
            for (var r = 0; r < rounds; r++)
                foreach (var mode in modes)
                {
                    var service = new OneFeed(mode.Feed);
                    AppServices.Cameras = service;
                    host.Scenes.LoadNow(CamTestScene.Name);
                    // Measuring starts after a first picture has arrived and 30 more frames have
                    // run, so the camera's start-up stays out of the figures.
                    host.RunUntil(() => service.Camera?.FrameCount > 0, 2000);
                    host.RunFrames(30);
                    var camera = service.Camera!;
                    // The counters keep running, so only their growth over the measured frames is
                    // used.
                    var writtenBefore = camera.FrameCount;
                    var uploadsBefore = host.Renderer.StreamUploads;
                    var clock = Stopwatch.StartNew();
                    // The first step has no earlier frame to take its time from, so it starts at a
                    // sixtieth of a second.
                    var last = 1f / 60f;
                    for (var i = 0; i < frames; i++)
                    {
                        var secondsBefore = host.Renderer.StreamUploadSeconds;
                        var before = host.Renderer.StreamUploads;
                        sw.Restart();
                        // Each frame steps the time the last one took, so a camera paced by the
                        // scene's clock draws at its rate in wall-clock seconds, as in the app.
                        host.Step(last);
                        last = (float)sw.Elapsed.TotalSeconds;
                        frameMs[mode.Name].Add(sw.Elapsed.TotalMilliseconds);
                        // Only frames that uploaded give a sample. At 200 window frames and 35
                        // pictures a second about one frame in six does, and zeros from the others
                        // would pull the median to 0.
                        if (host.Renderer.StreamUploads != before) uploadMs[mode.Name].Add((host.Renderer.StreamUploadSeconds - secondsBefore) * 1000);
                    }
                    // Divisor for both rates in the table: 210 pictures written in 6 s of measured
                    // loops print as 35.0.
                    seconds[mode.Name] += clock.Elapsed.TotalSeconds;
                    uploads[mode.Name] += host.Renderer.StreamUploads - uploadsBefore;
                    written[mode.Name] += camera.FrameCount - writtenBefore;
                    // Ends the camera (and the file camera's ffmpeg) with the scene.
                    host.Scenes.LoadNow(CamTestScene.Name);
                    host.RunFrames(1);
                }
            ChildProcesses.EndAll();

            Console.WriteLine($"# Camera picture, {CamW}x{CamH} asked at {Rate} fps, in a {W}x{H} window, quality 0, no frame cap, {rounds} rounds of {frames} frames");
            Console.WriteLine($"MJPEG decode on the camera's thread: {jpeg.DecodeMs:F2} ms a frame (median of {jpeg.Decodes}, libjpeg-turbo: {jpeg.Native})");
            Console.WriteLine($"Virtual camera painting on its thread: {paintMs:F2} ms a frame (median of 60)");
            Console.WriteLine();
            Console.WriteLine("| camera | camera fps | uploads/s | upload median ms | frame median ms | frame p95 ms | frame median minus still | window fps |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|");
            // Subtracting the still picture's median leaves what the camera adds: 5.20 ms against
            // 4.90 ms prints as +0.30.
            var still = Percentile(frameMs["still"], 0.5);
            foreach (var m in modes)
            {
                var f = frameMs[m.Name];
                // Can be empty, as for a picture written once before measuring began; the table
                // then shows a dash.
                var u = uploadMs[m.Name];
                var med = Percentile(f, 0.5);
                Console.WriteLine($"| {m.Name} | {written[m.Name] / seconds[m.Name]:F1} | {uploads[m.Name] / seconds[m.Name]:F1} | {(u.Count == 0 ? "-" : Percentile(u, 0.5).ToString("F2"))} | {med:F2} | {Percentile(f, 0.95):F2} | {med - still:+0.00;-0.00;0.00} | {1000 / med:F0} |");
            }
            return 0;
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Times 70 paintings on the calling thread and drops the first 10 as warm-up. The printed
    /// "median of 60" depends on these two numbers.
    /// </summary>
    private static double PaintMs()
    {
        var painter = new VirtualScenePainter(CamW, CamH, 1);
        var rgb = new byte[CamW * CamH * 3];
        var times = new List<double>();
        for (var i = 0; i < 70; i++)
        {
            var t = Stopwatch.GetTimestamp();
            painter.Paint(i / 35.0, rgb);
            if (i >= 10) times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        return Percentile(times, 0.5);
    }

    /// <summary>
    /// Has ffmpeg draw a 3 s test pattern at 30 fps, 90 frames, whatever Rate is. A non-zero exit
    /// throws with ffmpeg's own error text.
    /// </summary>
    private static string MakeClip(string dir)
    {
        var clip = Path.Combine(dir, "clip.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-f", "lavfi", "-i", $"testsrc2=size={CamW}x{CamH}:rate=30", "-t", "3", "-pix_fmt", "yuv420p", clip })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read to the end before waiting: if the pipe filled up, ffmpeg would block on it and
        // WaitForExit would not return.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("ffmpeg: " + err);
        return clip;
    }

    /// <summary>A service with one back camera whose feed the mode makes.</summary>
    private sealed class OneFeed(Func<ICameraFeed> make) : ILiveCameraService
    {
        /// <summary>
        /// Null until a texture is asked for, which is why Main polls it with a null check.
        /// </summary>
        public LiveCameraTexture? Camera { get; private set; }

        public IReadOnlyList<CameraInfo> ListCameras() => [new CameraInfo("bench", false)];

        /// <summary>
        /// Calls make on every request, so no feed is used by two textures. Size and rate come from
        /// the caller, while the feed keeps those its mode gave it.
        /// </summary>
        public LiveCameraTexture CreateTexture(string name, int width, int height, int framesPerSecond, EngineHost host) =>
            Camera = new LiveCameraTexture(name, width, height, framesPerSecond, make(), host);
    }

    /// <summary>One picture written once: the frame's cost without any camera.</summary>
    private sealed class StillFeed : ICameraFeed
    {
        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;
        /// <summary>
        /// Writes at once on the caller's thread and then stays idle, so later frames carry no new
        /// picture.
        /// </summary>
        public void Start(StreamingTexture target, Action<string> lost) => target.Write(new byte[CamW * CamH * 3], CamW, CamH, PixelLayout.Rgb);
        public void Dispose() { }
    }

    /// <summary>A webcam sending MJPEG at a rate: made-up frames decoded on its thread through the app's frame writer.</summary>
    private sealed class MjpegSource(MjpegSource.Frames frames, int rate) : ICameraFeed
    {
        private Thread? thread;
        /// <summary>
        /// Set by the disposing thread and read by the camera thread; volatile makes the loop see
        /// the change.
        /// </summary>
        private volatile bool stop;

        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;

        public void Start(StreamingTexture target, Action<string> lost)
        {
            var writer = new CameraFrameWriter(target, CamW, CamH);
            var mode = new CameraMode(CameraPixelFormat.Mjpeg, CamW, CamH, rate);
            thread = new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                var period = 1.0 / rate;
                for (var n = 0; !stop; n++)
                {
                    // Frame n is due n periods after the start, so delays do not add up. At 35 fps
                    // frame 35 is due at 1.000 s: at 0.990 s the thread sleeps 10 ms, and when
                    // late it writes at once until it has caught up.
                    var wait = n * period - clock.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                    // Covers the whole Write call, so the reported decode time includes what the
                    // writer does with the picture.
                    var t = Stopwatch.GetTimestamp();
                    writer.Write(frames.Jpegs[n % frames.Jpegs.Length], mode);
                    frames.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
            }) { IsBackground = true, Name = "mjpeg bench" };
            thread.Start();
        }

        public void Dispose()
        {
            // The flag must be set before Join, or the loop would not end. After Join the thread
            // writes no more to the target; without a Start there is no thread to wait for.
            stop = true;
            thread?.Join();
        }

        /// <summary>Eight JPEG frames of a moving gradient, and the decode times measured.</summary>
        public sealed class Frames
        {
            /// <summary>
            /// Filled on the camera thread and read by Main, so each access takes the lock.
            /// </summary>
            private readonly List<double> decodes = [];

            public Frames(int w, int h)
            {
                var enc = new ImageEncoder();
                Jpegs = Enumerable.Range(0, 8).Select(k =>
                {
                    var img = new Image(w, h, 3);
                    for (var y = 0; y < h; y++)
                        for (var x = 0; x < w; x++)
                        {
                            // The casts wrap at 256, giving repeating ramps: x = 300 with k = 1 is
                            // 309, stored as 53. The k terms shift the picture so that the eight
                            // frames differ.
                            var o = (y * w + x) * 3;
                            (img.Data[o], img.Data[o + 1], img.Data[o + 2]) = ((byte)(x + k * 9), (byte)(y * 2), (byte)((x ^ y) + k * 5));
                        }
                    return enc.EncodeJpeg(img, 85);
                }).ToArray();
                Native = new JpegDecoder().UsesNative;
            }

            public byte[][] Jpegs { get; }
            public bool Native { get; }
            public int Decodes { get { lock (decodes) return decodes.Count; } }
            public double DecodeMs { get { lock (decodes) return Percentile(decodes, 0.5); } }
            public void Add(double ms) { lock (decodes) decodes.Add(ms); }
        }
    }

    /// <summary>
    /// Takes the element at p times the count, rounded down and clamped to the last: of 60 values
    /// the median is the one at index 30. The caller's list keeps its order, and an empty one gives
    /// NaN.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)(p * sorted.Length), 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Reads the argument after the first match of the name. A missing name, or one with nothing
    /// after it, gives the fallback; text that is no whole number throws.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : fallback;
    }

    /// <summary>
    /// Climbs from the program's folder to the root and takes the first ancestor with
    /// resources/Shaders, so it works from any build output folder inside the repository.
    /// </summary>
    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Shaders"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
