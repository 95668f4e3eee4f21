using System.Diagnostics;
using Tern;

namespace Talvane.Bench.Video;

/// <summary>
/// Video recording in the "videotest" scene, measured in a real window without vsync or a frame cap:
/// 1. at 1280x720 with the default multiplier, the frame rate while recording beside the rate just
///    before, in interleaved rounds of one run (real frame time, so 30 captures a second);
/// 2. the main thread's cost per captured frame at 640x360 and 1280x720 with multiplier 0: recording
///    frames against plain frames on a fixed 1/60 s clock (a capture every other frame);
/// 3. the time from the stop of a 10 s recording until the MP4 is in the album.
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Talvane.Bench.Video [-- ROUNDS]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        var data = Directory.CreateTempSubdirectory("talvane-bench-video").FullName;
        try
        {
            var rates = FrameRates(data, rounds);
            var costs = new[] { (640, 360), (1280, 720) }.Select(s => (s, CaptureCost(data, s.Item1, s.Item2, rounds))).ToList();
            var ready = ReadyTime(data);
            Console.WriteLine("# Video recording");
            Console.WriteLine("| what | figure |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| 1280x720, multiplier 0.5: fps before / while recording (median of {rounds} rounds) | {rates.before:F1} / {rates.recording:F1} = {rates.recording / rates.before:F2} |");
            Console.WriteLine($"| the same, fps drawn at the recording's scale without recording / while recording | {rates.scaled:F1} / {rates.recording:F1} = {rates.recording / rates.scaled:F2} |");
            foreach (var ((w, h), c) in costs)
                Console.WriteLine($"| {w}x{h}, multiplier 0: main-thread ms per captured frame | {c:F2} |");
            Console.WriteLine($"| 10 s recording at 1280x720, multiplier 0.5: MP4 in the album after the stop | {ready.seconds:F2} s = {ready.seconds / ready.length:F2}x of {ready.length:F2} s |");
            return 0;
        }
        finally { Directory.Delete(data, true); }
    }

    private static DesktopHost Open(string data, int width, int height, float? fixedFrame)
    {
        AppServices.Paths = AppPaths.ForDataDir(Path.Combine(data, Guid.NewGuid().ToString("N")));
        TalvaneSetup.Apply();
        var host = DesktopHost.Create(new DesktopHostOptions
        {
            Title = "Talvane bench",
            Width = width,
            Height = height,
            VSync = false,
            FixedFrameTime = fixedFrame,
            ResourcesRoot = FindResources(),
            SettingsPath = AppServices.Paths.SettingsFile,
            LogToConsole = false,
        }, l => new RaylibAudioBackend(l));
        host.Screen.TargetFrameRate = 0;
        AppServices.Host = host;
        AnalyticsSink.Current = new AnalyticsSink(AppServices.Paths.AnalyticsFile, host.Log);
        SystemOpener.Replacement = _ => { };
        TextClipboard.Replacement = _ => { };
        VideoTestScene.Register(host);
        host.Scenes.LoadNow(VideoTestScene.Name);
        host.RunFrames(90);
        return host;
    }

    private static void Close(DesktopHost host)
    {
        AnalyticsSink.CloseCurrent();
        host.Dispose();
    }

    private static void WaitForVideo(DesktopHost host, VideoRecordController c)
    {
        while (c.ffmpegRecorder!.isProducing || !c.recordingUI.startButton!.ActiveSelf) host.RunFrames(1);
    }

    private static (double before, double scaled, double recording) FrameRates(string data, int rounds)
    {
        var host = Open(data, 1280, 720, null);
        var c = VideoRecordController.instance!;
        var sw = new Stopwatch();
        var before = new List<double>();
        var during = new List<double>();
        var frame = Stopwatch.StartNew();
        // Each frame steps the time the last one took, as the app's own loop does, so the recorder captures 30 a second.
        double Fps(int frames)
        {
            sw.Restart();
            for (var i = 0; i < frames; i++)
            {
                var dt = (float)frame.Elapsed.TotalSeconds;
                frame.Restart();
                host.Step(Math.Clamp(dt, 0.0005f, 0.1f));
            }
            return frames / sw.Elapsed.TotalSeconds;
        }
        var scaled = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            before.Add(Fps(600));
            host.Render.ResolutionScale = c.ffmpegRecorder!.resolutionMultiplier;
            scaled.Add(Fps(600));
            host.Render.ResolutionScale = 1;
            c.startRecording();
            host.RunFrames(10);
            during.Add(Fps(600));
            c.stopRecording();
            WaitForVideo(host, c);
        }
        Close(host);
        return (Median(before), Median(scaled), Median(during));
    }

    private static double CaptureCost(string data, int width, int height, int rounds)
    {
        var host = Open(data, width, height, 1f / 60f);
        var c = VideoRecordController.instance!;
        c.ffmpegRecorder!.resolutionMultiplier = 0;
        var sw = new Stopwatch();
        var plain = new List<double>();
        var recording = new List<double>();
        int captured = 0, frames = 0;
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < 400; i++)
            {
                sw.Restart();
                host.RunFrames(1);
                plain.Add(sw.Elapsed.TotalMilliseconds);
            }
            c.startRecording();
            var first = c.ffmpegRecorder.framesCount;
            for (var i = 0; i < 400; i++)
            {
                sw.Restart();
                host.RunFrames(1);
                recording.Add(sw.Elapsed.TotalMilliseconds);
            }
            captured += c.ffmpegRecorder.framesCount - first;
            frames += 400;
            c.stopRecording();
            WaitForVideo(host, c);
        }
        Close(host);
        // Medians of single frames, so a stall of another process does not weigh; spread over the frames that captured.
        return (Median(recording) - Median(plain)) * frames / Math.Max(1, captured);
    }

    private static (double seconds, double length) ReadyTime(string data)
    {
        var host = Open(data, 1280, 720, null);
        var c = VideoRecordController.instance!;
        c.startRecording();
        // Ten seconds of the game clock: 300 frames at 30 a second.
        host.RunFrames(600);
        var length = c.recordedTime;
        var sw = Stopwatch.StartNew();
        c.stopRecording();
        WaitForVideo(host, c);
        var seconds = sw.Elapsed.TotalSeconds;
        if (c.lastSavedVideo == null) throw new InvalidOperationException("no video was saved");
        Close(host);
        return (seconds, length);
    }

    private static double Median(List<double> t) => t.Order().ElementAt(t.Count / 2);

    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources", "Guns"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("resources");
    }
}
