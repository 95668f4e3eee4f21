namespace Tern;

/// <summary>
/// Owns the clock, input, scenes, scheduler, routines and back-ends, and runs frames.
/// Hosts differ only in their back-ends and in where the frame time comes from.
/// </summary>
public class EngineHost : IDisposable
{
    public EngineHost(HostServices services)
    {
        Log = services.Log;
        Settings = services.Settings;
        Resources = services.Resources;
        Resources.Log ??= services.Log;
        Fonts = new FontMetrics(services.Resources, services.Log);
        Screen = services.Screen;
        Render = services.Render;
        Audio = services.Audio;
        InputSource = services.Input;
        Random = services.Random;
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        MainThread = new MainThreadQueue(Log);
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public HostLog Log { get; }
    public SettingsStore Settings { get; }
    public ResourceLoader Resources { get; }
    /// <summary>Measures text as it is drawn, on every host.</summary>
    public FontMetrics Fonts { get; }
    public ScreenInfo Screen { get; }
    public IRenderBackend Render { get; }
    public IAudioBackend Audio { get; }
    public Random Random { get; set; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    /// <summary>Work handed to the main thread by background threads; see <see cref="Post"/>.</summary>
    public MainThreadQueue MainThread { get; }
    public bool QuitRequested { get; private set; }
    /// <summary>Raised first thing in every frame, before input is read: drivers such as scripts queue input here.</summary>
    public event Action? FrameStarting;
    /// <summary>Raised at the very end of every frame, after the scene switch.</summary>
    public event Action? FrameEnded;

    private float physicsAccumulator;
    private readonly List<(Action<Image> done, Action<Exception>? failed)> frameCaptures = new();

    /// <summary>
    /// Hands over this frame as its cameras drew it, before the GUI pass, on the main thread in this
    /// same frame: objects hidden earlier in the frame are not in it. Asked for after rendering, it is
    /// the next frame's. The read waits for the GPU, so it is for single pictures, not for every frame.
    /// </summary>
    /// <param name="failed">told instead of <paramref name="done"/> when the frame cannot be read</param>
    public void CaptureFrame(Action<Image> done, Action<Exception>? failed = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        frameCaptures.Add((done, failed));
    }

    private int keepAwake;
    private float sinceDrawn = 1f;

    /// <summary>While nobody looks, at most this many frames a second are drawn; game time runs on at full rate.</summary>
    public const int QuietFramesPerSecond = 5;

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asks for every frame to be drawn even while nobody looks at the window, as while recording
    /// or encoding; dispose the handle to end the request. Callable from any thread; requests add up.
    /// </summary>
    public IDisposable KeepAwake()
    {
        Interlocked.Increment(ref keepAwake);
        return new AwakeRequest(this);
    }

    /// <summary>Open <see cref="KeepAwake"/> requests.</summary>
    public int KeepAwakeCount => Volatile.Read(ref keepAwake);

    /// <summary>Whether the window is minimised or covered; a host without a window is always looked at.</summary>
    public virtual bool WindowHidden => false;

    /// <summary>Nobody looks and nothing asked to keep drawing: frames are drawn at <see cref="QuietFramesPerSecond"/>.</summary>
    public bool IsQuiet => WindowHidden && KeepAwakeCount == 0;

    /// <summary>Whether the last frame was drawn and shown (false for the frames a quiet window skips).</summary>
    public bool DrewLastFrame { get; private set; }

    private sealed class AwakeRequest(EngineHost host) : IDisposable
    {
        private int done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) Interlocked.Decrement(ref host.keepAwake);
        }
    }

    // A quiet window draws one frame in every 1/QuietFramesPerSecond seconds; a window that is
    // looked at again draws at once.
    private bool ShouldDraw()
    {
        sinceDrawn += Time.UnscaledDeltaTime;
        if (IsQuiet && sinceDrawn < 1f / QuietFramesPerSecond - 1e-4f) return false;
        sinceDrawn = 0;
        return true;
    }

    /// <summary>
    /// Runs an action on the main thread early in a coming frame; callable from any thread.
    /// Posts from one thread run in the order they were made. After the host is disposed it does nothing.
    /// </summary>
    public void Post(Action action) => MainThread.Post(action);

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> unscaled seconds. The order is fixed:
    /// 1 input; 2 posted actions (at most <see cref="MainThreadQueue.PerFrame"/>, also without a scene);
    /// 3 physics steps (fixed step, accumulated), each after the pending starts;
    /// 4 frame steps, after the starts of components that have not had theirs;
    /// 5 scheduler: delayed and repeating calls, then routines; 6 after-frame steps;
    /// 7 rendering, with the after-render hooks of each camera, then the frame captures asked for;
    /// 8 GUI pass and present (while the window <see cref="IsQuiet"/>, most frames skip 7 and 8 and
    /// run the GUI hooks without drawing; a frame with a capture asked for is always drawn);
    /// 9 destroys, then a pending scene switch.
    /// Posted actions come before any hook so that a background report (a saved photo, a webcam
    /// frame) is seen by the whole frame, like input, and a scene switch cannot hold it back.
    /// </summary>
    public void Step(float frameSeconds)
    {
        Guard("frame start", () => FrameStarting?.Invoke());
        var scene = Scenes.Current;
        Time.BeginFrame(frameSeconds);
        var draw = DrewLastFrame = ShouldDraw() || frameCaptures.Count > 0;
        Input.Update(InputSource);
        MainThread.Run();

        if (scene != null)
        {
            physicsAccumulator += Time.DeltaTime;
            var steps = 0;
            while (physicsAccumulator >= Time.FixedDeltaTime && steps < 8)
            {
                physicsAccumulator -= Time.FixedDeltaTime;
                steps++;
                scene.RunPendingStarts();
                Time.EnterFixed();
                foreach (var c in scene.Running()) if (c.Started) Call(c, "physics step", c.FixedUpdate);
                if (scene.HasPhysics) Guard("physics", () => scene.Physics.Step(Time.FixedDeltaTime));
                Time.LeaveFixed();
            }
            // A long stall must not leave a debt that stalls the next frames too.
            if (steps == 8) physicsAccumulator = 0;

            scene.RunPendingStarts();
            foreach (var c in scene.Running()) if (c.Started) Call(c, "frame step", c.Update);

            Scheduler.Tick();
            Routines.Tick();

            foreach (var c in scene.Running()) if (c.Started) Call(c, "after-frame step", c.LateUpdate);

            if (draw)
            {
                Guard("rendering", () => Render.Render(scene, cam =>
                {
                    foreach (var c in cam.GameObject.Components.ToArray())
                        if (c.IsActiveAndEnabled && c.Started) Call(c, "after render", () => c.OnPostRender(cam));
                }));
                if (frameCaptures.Count > 0) DeliverCaptures();
                Guard("GUI pass", () => Render.GuiAndPresent(gui =>
                {
                    foreach (var c in scene.Running()) if (c.Started) Call(c, "GUI pass", () => c.OnGui(gui));
                }));
            }
            else
            {
                // Not drawn, but the GUI hooks still run, so what they do besides drawing keeps going.
                foreach (var c in scene.Running()) if (c.Started) Call(c, "GUI pass", () => c.OnGui(NullGuiPainter.Instance));
            }

            scene.ProcessDestroys();
        }
        else if (draw) Guard("GUI pass", () => Render.GuiAndPresent(_ => { }));

        Audio.Update();
        Guard("scene switch", Scenes.EndOfFrame);
        FrameEnded?.Invoke();
    }

    private void DeliverCaptures()
    {
        var waiting = frameCaptures.ToArray();
        frameCaptures.Clear();
        Image image;
        try { image = Render.ReadPixels(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the frame back");
            foreach (var (_, failed) in waiting) Guard("frame capture receiver", () => failed?.Invoke(ex));
            return;
        }
        foreach (var (done, _) in waiting) Guard("frame capture receiver", () => done(image));
    }

    /// <summary>Runs a hook; an error abandons that hook only and is logged with its stack.</summary>
    internal void Call(Component c, string hook, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, $"{hook} of {c.GetType().Name} on \"{c.GameObject.Name}\""); }
    }

    private void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    public virtual void Dispose()
    {
        MainThread.Close();
        Log.Dispose();
    }
}
