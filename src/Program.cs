using System.Runtime.InteropServices;
using Tern;

namespace Talvane;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine("talvane: " + ex.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Help);
            return 0;
        }

        var paths = options.DataDir != null ? AppPaths.ForDataDir(options.DataDir) : AppPaths.ForUser();
        // A data folder that cannot be written is no reason to stop: the app runs on and says so.
        var saveProblem = SaveProblem.Check(paths);
        AppServices.Paths = paths;

        TalvaneSetup.Apply();
        using var log = new HostLog(paths.LogFile);
        saveProblem ??= log.FileProblem;
        string? script = null;
        if (options.ScriptFile != null)
        {
            try { script = File.ReadAllText(options.ScriptFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"talvane: cannot read the script \"{options.ScriptFile}\": {ex.Message}");
                return 2;
            }
        }

        DesktopHost host;
        try
        {
            host = DesktopHost.Create(new DesktopHostOptions
            {
                Title = "Talvane",
                Icon = "AppIcon/talvane-128",
                Width = options.Width,
                Height = options.Height,
                ResourcesRoot = options.ResourcesDir ?? FindResources(),
                SettingsPath = paths.SettingsFile,
                Seed = options.Seed,
                // Scripted and random runs step a fixed 1/60 s so that the same run does the same thing.
                FixedFrameTime = script != null || options.MonkeySteps != null ? 1f / 60f : null,
                FullScreen = options.FullScreen,
                // Uncapped means uncapped: the display's refresh must not cap it either.
                VSync = options.MaxFps != 0,
            }, l => new RaylibAudioBackend(l), log);
        }
        catch (Exception ex)
        {
            // The user gets one line; the stack is for the log file.
            log.WriteToConsole = false;
            log.Exception(ex, "opening the window");
            Console.Error.WriteLine(ex is NoDisplayException nd
                ? $"talvane: no display was found ({nd.Reason}); to run it without one: xvfb-run -a ./talvane {string.Join(' ', args)}".TrimEnd()
                : "talvane: cannot open the window: " + ex.Message);
            return 1;
        }

        using (host)
        {
            AppServices.Host = host;
            host.Screen.TargetFrameRate = options.MaxFps;
            // Without --seed the virtual camera shows another place each run.
            AppServices.Cameras = new LiveCameraService(options.Camera, options.Seed ?? Random.Shared.Next(), log: log);
            // A terminal's Ctrl+C or a session logout ends the run like closing the window, so nothing queued is lost;
            // heard from the window's opening on, so a signal during start-up is not lost either.
            // A video being recorded is made first, for a few seconds at most.
            int? stoppedBy = null;
            using var signalQuit = new SignalQuit(host);
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            // A closed terminal hangs up on the app: the same clean end.
            using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);
            void Stop(PosixSignalContext ctx)
            {
                ctx.Cancel = true;
                // The shell's codes, 128 + the signal, so a caller can tell a stopped run from a finished one.
                stoppedBy ??= ctx.Signal == PosixSignal.SIGTERM ? 143 : ctx.Signal == PosixSignal.SIGHUP ? 129 : 130;
                signalQuit.Signal();
            }
            log.Info($"Talvane starting; data in {Path.GetDirectoryName(paths.SettingsFile)}");
            var analytics = new AnalyticsSink(paths.AnalyticsFile, log);
            AnalyticsSink.Current = analytics;
            SaveProblem.Watch(host, analytics);
            if (saveProblem != null) SaveProblem.Report(log, saveProblem);
            RifleTemplates.Register(host.Resources);
            EffectTemplates.Register(host.Resources);
            host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
            host.Scenes.Register(GameSettings.cameraSceneName, CameraScene.Build);
            DemoScene.Register(host);
            UiKitDemo.Register(host);
            FxTestScene.Register(host);
            PhotoTestScene.Register(host);
            VideoTestScene.Register(host);
            RangeScene.Register(host);
            host.Scenes.Register(CamTestScene.Name, CamTestScene.Build);

            ScriptRunner? runner = null;
            if (script != null)
            {
                runner = new ScriptRunner(host, host.Injected, script);
                host.FrameStarting += runner.BeforeFrame;
            }
            MonkeyMode? monkey = null;
            if (options.MonkeySteps is { } monkeySteps)
                monkey = new MonkeyMode(host, host.Injected, paths, monkeySteps, options.Seed ?? 0);
            if (runner != null || monkey != null)
            {
                // A driven run must not open a browser on the machine that runs it.
                SystemOpener.Replacement = address => log.Info("open " + address);
                // Nor put pictures on that machine's clipboard.
                ImageClipboard.Replacement = path => log.Info("clipboard " + path);
                TextClipboard.Replacement = text => log.Info("clipboard " + text);
            }

            // Text atlases and the house ads' pictures are made in the background while the first
            // scene is built; the ads are waited for before its first frame, which asks for one.
            host.Renderer.PrepareFonts("BebasNeue-Regular", "Roboto-Bold", "Roboto-Regular");
            // So are the chooser's biggest pictures, on other cores.
            if (options.Scene == null)
                _ = host.Resources.PreloadTextures(["Pictures/ChooserBackdrop", .. PromotionTable.Load(host.Resources, log).Select(p => p.picture)]);
            var ads = HouseAdNetwork.Start(host);

            try { host.Scenes.LoadNow(options.Scene ?? GameSettings.mainMenuSceneName); }
            catch (ArgumentException ex)
            {
                Console.Error.WriteLine("talvane: " + ex.Message);
                AnalyticsSink.CloseCurrent();
                return 2;
            }
            if (!ads.Loading.Wait(TimeSpan.FromSeconds(5))) log.Warning("house ads still loading");
            host.Run();
            // Helper processes (a file camera's ffmpeg) end with the app, whatever still holds them.
            ChildProcesses.EndAll();
            AnalyticsSink.CloseCurrent();
            if (runner?.FailureMessage is { } failure) Console.Error.WriteLine("talvane: " + failure);
            if (stoppedBy is { } code && runner?.IsFinished != true && monkey?.Runner.IsFinished != true) return code;
            return runner?.ExitCode ?? monkey?.ExitCode ?? 0;
        }
    }

    private static string FindResources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "resources");
            if (Directory.Exists(Path.Combine(candidate, "Guns"))) return candidate;
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "resources");
    }
}
