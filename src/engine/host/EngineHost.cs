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
        Fonts = new FontMetrics(services.Resources, services.Log);
        Screen = services.Screen;
        Render = services.Render;
        Audio = services.Audio;
        InputSource = services.Input;
        Random = services.Random;
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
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
    public bool QuitRequested { get; private set; }
    /// <summary>Raised first thing in every frame, before input is read: drivers such as scripts queue input here.</summary>
    public event Action? FrameStarting;
    /// <summary>Raised at the very end of every frame, after the scene switch.</summary>
    public event Action? FrameEnded;

    private float physicsAccumulator;

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/> unscaled seconds. The order is fixed:
    /// 1 input; 2 physics steps (fixed step, accumulated), each after the pending starts;
    /// 3 frame steps, after the starts of components that have not had theirs;
    /// 4 scheduler: delayed and repeating calls, then routines; 5 after-frame steps;
    /// 6 rendering, with the after-render hooks of each camera; 7 GUI pass and present;
    /// 8 destroys, then a pending scene switch.
    /// </summary>
    public void Step(float frameSeconds)
    {
        Guard("frame start", () => FrameStarting?.Invoke());
        var scene = Scenes.Current;
        Time.BeginFrame(frameSeconds);
        Input.Update(InputSource);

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

            Guard("rendering", () => Render.Render(scene, cam =>
            {
                foreach (var c in cam.GameObject.Components.ToArray())
                    if (c.IsActiveAndEnabled && c.Started) Call(c, "after render", () => c.OnPostRender(cam));
            }));
            Guard("GUI pass", () => Render.GuiAndPresent(gui =>
            {
                foreach (var c in scene.Running()) if (c.Started) Call(c, "GUI pass", () => c.OnGui(gui));
            }));

            scene.ProcessDestroys();
        }
        else Guard("GUI pass", () => Render.GuiAndPresent(_ => { }));

        Audio.Update();
        Guard("scene switch", Scenes.EndOfFrame);
        FrameEnded?.Invoke();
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

    public virtual void Dispose() => Log.Dispose();
}
