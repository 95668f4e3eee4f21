using System.Diagnostics;
using Raylib_cs;

namespace Tern;

/// <summary>
/// A host in a native window (raylib): real frame time, mouse, touch and keyboard, drawing
/// with <see cref="RaylibRenderBackend"/>. F11 toggles full screen; Esc is left to the app;
/// closing the window ends <see cref="Run"/>. raylib has one window per process, so one host
/// is open at a time; after <see cref="Dispose"/> another can be made.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private static DesktopHost? open;
    private readonly DesktopHostOptions options;
    private int appliedFrameRate = -1;
    private bool disposed;

    private readonly WindowCover? cover;

    private DesktopHost(HostServices services, RaylibRenderBackend renderer, RaylibInputSource input, DesktopHostOptions options)
        : base(services)
    {
        Renderer = renderer;
        WindowInput = input;
        this.options = options;
        cover = WindowCover.Open(options.Title);
        input.BeforePoll = PollWindow;
        input.AfterPoll = WindowKeys;
    }

    public RaylibRenderBackend Renderer { get; }
    /// <summary>The window's own input source (the one installed at creation).</summary>
    public RaylibInputSource WindowInput { get; }
    /// <summary>Input queued here is merged over the real input, so scripts can drive the window.</summary>
    public InjectedInput Injected => WindowInput.Injected;
    public bool IsOpen => !disposed;
    /// <summary>The frame time used by <see cref="RunFrames"/> and, when set in the options, by <see cref="Run"/>.</summary>
    public float FrameTime => options.FixedFrameTime ?? 1f / 60f;

    /// <summary>Opens the window and makes the host. Throws when there is no display or a window is already open.</summary>
    /// <param name="audio">makes the sound back-end; without it sound is recorded, not played</param>
    public static DesktopHost Create(DesktopHostOptions? options = null, Func<HostLog, IAudioBackend>? audio = null, HostLog? log = null)
    {
        options ??= new DesktopHostOptions();
        if (open != null) throw new InvalidOperationException("a window is already open; dispose its host first");
        log ??= new HostLog(options.LogPath, options.LogToConsole);

        // Left to itself raylib stops the whole loop while the window is minimised, and game time
        // with it; the host throttles drawing itself instead (see EngineHost.IsQuiet).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        var holdServer = X11Server.Connect(TimeSpan.FromSeconds(1));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        try { Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title); }
        finally { X11Server.Disconnect(holdServer); }
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException("the window library could not open a window on it");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Math.Max(1, options.MinWidth), Math.Max(1, options.MinHeight));
        if (options.Icon != null) SetIcon(Path.Combine(options.ResourcesRoot ?? DefaultResourcesRoot(), options.Icon + ".png"), log);
        if (options.FullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            // The new size arrives as a window event; without it the first frame and the log would give the asked-for size.
            Raylib.PollInputEvents();
        }

        RaylibRenderBackend? renderer = null;
        try
        {
            var screen = new ScreenInfo();
            screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            DesktopHost? host = null;
            var sound = MakeAudio(audio, log, () => host?.Time.UnscaledTime ?? 0f);
            // Clips are readied for the device as they load, not on their first play.
            var resources = new ResourceLoader(options.ResourcesRoot ?? DefaultResourcesRoot(), sound.LoadClip);
            renderer = new RaylibRenderBackend(screen, resources, log, options.Quality);
            var input = new RaylibInputSource();
            host = new DesktopHost(new HostServices
            {
                Log = log,
                Settings = new SettingsStore(options.SettingsPath, log),
                Resources = resources,
                Screen = screen,
                Render = renderer,
                Audio = sound,
                Input = input,
                Random = options.Seed is { } seed ? new Random(seed) : new Random(),
            }, renderer, input, options);
            open = host;
            log.Info($"window open: {screen.Width}x{screen.Height}, {renderer.Samples}x anti-aliasing, sound {(sound.HasDevice ? "on" : "off")}");
            return host;
        }
        catch
        {
            renderer?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
    }

    private static IAudioBackend MakeAudio(Func<HostLog, IAudioBackend>? make, HostLog log, Func<float> clock)
    {
        if (make != null)
        {
            try { return make(log); }
            catch (Exception ex) { log.Exception(ex, "starting sound; continuing without"); }
        }
        return new HeadlessAudio(clock);
    }

    // Task bars and window switchers show it where no desktop entry names the window's icon.
    private static void SetIcon(string path, HostLog log)
    {
        var image = File.Exists(path) ? Raylib.LoadImage(path) : default;
        if (!Raylib.IsImageValid(image))
        {
            log.Warning($"window icon {path} could not be read");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static string DefaultResourcesRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "resources");
        return Directory.Exists(beside) ? beside : Path.Combine(Directory.GetCurrentDirectory(), "resources");
    }

    /// <summary>Runs frames until the window is closed, <see cref="EngineHost.Quit"/> is asked for, or maxFrames have run.</summary>
    /// <returns>the number of frames run</returns>
    public int Run(int maxFrames = 0)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        var frames = 0;
        while (!disposed && !QuitRequested && !Raylib.WindowShouldClose() && (maxFrames <= 0 || frames < maxFrames))
        {
            var now = clock.Elapsed.TotalSeconds;
            // A stall (a dragged window, a breakpoint) must not jump the game forward by seconds.
            var measured = frames == 0 ? 1f / 60f : (float)Math.Clamp(now - last, 0.0, 0.1);
            last = now;
            Frame(options.FixedFrameTime ?? measured);
            if (!DrewLastFrame) WaitForNextFrame(clock, now);
            frames++;
            // Start-up time as a user sees it, for the log.
            if (frames == 1) Log.Info($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after the process started");
        }
        return frames;
    }

    /// <summary>Runs frames of <see cref="FrameTime"/> each, whatever the clock says; for tests and scripts.</summary>
    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !disposed; i++) Frame(FrameTime);
    }

    /// <summary>Minimised, or fully covered by other windows (asked of the X server, as the window library does not know).</summary>
    public override bool WindowHidden => !disposed && (Raylib.IsWindowMinimized() || Covered);

    /// <summary>Whether other windows covered all of this one at the last look (a tenth of a second after a change at most, and every two seconds).</summary>
    public bool Covered => cover?.Covered ?? false;

    /// <summary>The window's rectangle on the screen as the cover check last saw it.</summary>
    public RectInt? CoverArea => cover?.Area;
    /// <summary>Times the cover was checked, for tests that wait for a check.</summary>
    public int CoverChecks => cover?.Checks ?? 0;

    private void Frame(float seconds)
    {
        cover?.Update(seconds);
        Step(seconds);
        // A frame that was not shown did not poll the window either; without this a minimised
        // window would never learn that it is back.
        if (!DrewLastFrame) Raylib.PollInputEvents();
    }

    // A frame that is not drawn takes no time, so it waits out its share of the frame rate
    // itself, waking at once when the window is looked at again.
    private void WaitForNextFrame(Stopwatch clock, double frameStart)
    {
        var rate = Screen.TargetFrameRate > 0 ? Screen.TargetFrameRate : 60;
        var until = frameStart + 1.0 / rate;
        while (!disposed && IsQuiet)
        {
            var left = until - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.005)));
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !disposed; i++)
        {
            if (condition()) return true;
            Frame(FrameTime);
        }
        return condition();
    }

    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));

    // First thing in every frame, before input is read.
    private void PollWindow()
    {
        Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.Focused = Raylib.IsWindowFocused();
        if (Screen.TargetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = Screen.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, appliedFrameRate));
        }
    }

    private bool f11Held;

    // From the merged input, so a script's F11 works like the keyboard's.
    private void WindowKeys(InputFrame frame)
    {
        var held = frame.KeysHeld.Contains(Key.F11);
        if (held && !f11Held) ToggleFullScreen();
        f11Held = held;
    }

    /// <summary>Whether the window fills its monitor without a border.</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info($"full screen {(IsFullScreen ? "on" : "off")}");
    }

    /// <summary>
    /// Hands over the frame copies in flight, ends the scene (its components' disable and destroy
    /// hooks run), then closes the window.
    /// </summary>
    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Renderer.FinishFrameCopies();
        try
        {
            if (Scenes.Current is { } scene)
            {
                foreach (var o in scene.Roots.ToArray()) scene.Destroy(o);
                scene.ProcessDestroys();
            }
        }
        catch (Exception ex) { Log.Exception(ex, "ending the scene at shutdown"); }
        try { (Audio as IDisposable)?.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, "closing sound"); }
        Renderer.Dispose();
        // raylib keeps the mode across windows; the next window of this process must start windowed.
        if (IsFullScreen) Raylib.ToggleBorderlessWindowed();
        cover?.Dispose();
        Raylib.CloseWindow();
        if (open == this) open = null;
        Log.Info("window closed");
        base.Dispose();
    }
}
