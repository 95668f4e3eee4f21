using System.Diagnostics;
using Tern;

namespace Talvane.Bench.Photo;

/// <summary>
/// The main thread's cost of a photo in the "phototest" scene at 1280x720 (a measured loop in a
/// real window): the frame in which a photo is taken beside plain frames of the same run, in
/// interleaved rounds, with the read-back and the PNG encode (which runs off the main thread) timed
/// alone for comparison. Run under a display, in Release:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Talvane.Bench.Photo [-- PHOTOS]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var photos = args.Length > 0 ? int.Parse(args[0]) : 40;
        var data = Directory.CreateTempSubdirectory("talvane-bench-photo").FullName;
        try { return Run(photos, data); }
        finally { Directory.Delete(data, true); }
    }

    private static int Run(int photos, string data)
    {
        AppServices.Paths = AppPaths.ForDataDir(data);
        TalvaneSetup.Apply();
        using var host = DesktopHost.Create(new DesktopHostOptions
        {
            Title = "Talvane bench",
            Width = 1280,
            Height = 720,
            VSync = false,
            FixedFrameTime = 1f / 60f,
            ResourcesRoot = FindResources(),
            SettingsPath = AppServices.Paths.SettingsFile,
            LogToConsole = false,
        });
        host.Screen.TargetFrameRate = 0;
        AppServices.Host = host;
        AnalyticsSink.Current = new AnalyticsSink(AppServices.Paths.AnalyticsFile, host.Log);
        RifleTemplates.Register(host.Resources);
        SystemOpener.Replacement = _ => { };
        PhotoTestScene.Register(host);
        host.Scenes.LoadNow(PhotoTestScene.Name);
        host.RunFrames(60);
        var controller = PhotoController.instance!;

        var sw = new Stopwatch();
        double Frame()
        {
            sw.Restart();
            host.RunFrames(1);
            return sw.Elapsed.TotalMilliseconds;
        }

        // Split of the photo frame: the UI camera is the last to draw; then the read-back; then the controller's handling.
        var mark = host.Scenes.Current!.Find("UICamera")!.AddComponent<AfterRender>();
        var plain = new List<double>();
        var photo = new List<double>();
        var readInFrame = new List<double>();
        var handling = new List<double>();
        for (var i = 0; i < photos; i++)
        {
            for (var k = 0; k < 5; k++) plain.Add(Frame());
            double t1 = 0;
            host.CaptureFrame(_ => { t1 = sw.Elapsed.TotalMilliseconds; readInFrame.Add(t1 - mark.At); });
            controller.takePicture();
            host.CaptureFrame(_ => handling.Add(sw.Elapsed.TotalMilliseconds - t1));
            mark.Clock = sw;
            photo.Add(Frame());
            // As soon as the previous one is saved, the next photo.
            while (controller.isProcessing) host.RunFrames(1);
        }

        var reads = new List<double>();
        for (var i = 0; i < photos; i++)
        {
            host.RunFrames(1);
            sw.Restart();
            var frame = host.Render.ReadPixels();
            reads.Add(sw.Elapsed.TotalMilliseconds);
            if (frame.Width != 1280) throw new InvalidOperationException("frame is " + frame.Width);
        }
        var image = host.Render.ReadPixels();
        var encodes = new List<double>();
        for (var i = 0; i < Math.Min(photos, 10); i++)
        {
            sw.Restart();
            ImageEncoder.EncodePng(image);
            encodes.Add(sw.Elapsed.TotalMilliseconds);
        }

        var files = Directory.GetFiles(AppServices.Paths.PicturesDir, "*.png").Length;
        Console.WriteLine($"# Photo frame, {host.Screen.Width}x{host.Screen.Height}, {photos} photos, {files} files saved");
        Console.WriteLine("| what | median ms | p95 ms | max ms |");
        Console.WriteLine("|---|---|---|---|");
        Row("plain frame", plain);
        Row("frame with a photo", photo);
        Row("read-back in the photo frame", readInFrame);
        Row("controller's handling of the picture", handling);
        Row("read-back alone, after a frame", reads);
        Row("PNG encode (off the main thread)", encodes);
        Console.WriteLine($"photo frame minus plain frame: {Median(photo) - Median(plain):F2} ms");
        AnalyticsSink.CloseCurrent();
        return files == photos ? 0 : 1;
    }

    private sealed class AfterRender : Component
    {
        public Stopwatch? Clock;
        public double At;
        protected override void OnPostRender(Camera camera) => At = Clock?.Elapsed.TotalMilliseconds ?? 0;
    }

    private static double Median(List<double> t) => t.Order().ElementAt(t.Count / 2);

    private static void Row(string what, List<double> t)
    {
        var s = t.Order().ToArray();
        Console.WriteLine($"| {what} | {s[s.Length / 2]:F2} | {s[(int)(s.Length * 0.95)]:F2} | {s[^1]:F2} |");
    }

    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Guns"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
