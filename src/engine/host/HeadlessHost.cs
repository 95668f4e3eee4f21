namespace Tern;

/// <summary>
/// A host without window or sound device, for tests: a fixed frame time, injected input,
/// recorded sound and blank frames. Waits are counted in frames; nothing sleeps.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private HeadlessHost(HostServices s, InjectedInput input, HeadlessAudio audio, NullRenderBackend render) : base(s)
    {
        Injected = input;
        HeadlessAudio = audio;
        NullRender = render;
    }

    public InjectedInput Injected { get; }
    public HeadlessAudio HeadlessAudio { get; }
    public NullRenderBackend NullRender { get; }
    public float FrameTime { get; set; } = 1f / 60f;
    /// <summary>Stands in for a minimised or covered window.</summary>
    public bool Hidden { get; set; }
    public override bool WindowHidden => Hidden;

    /// <param name="resourcesRoot">the resources folder; a temporary empty one when null</param>
    /// <param name="settingsPath">where settings are kept; in memory when null</param>
    public static HeadlessHost Create(string? resourcesRoot = null, string? settingsPath = null, int seed = 1,
        int width = 1280, int height = 720, HostLog? log = null)
    {
        var screen = new ScreenInfo();
        screen.Resize(width, height);
        log ??= new HostLog(console: false);
        var input = new InjectedInput();
        HeadlessHost? host = null;
        var audio = new HeadlessAudio(() => host?.Time.UnscaledTime ?? 0f);
        var render = new NullRenderBackend(screen);
        host = new HeadlessHost(new HostServices
        {
            Log = log,
            Settings = new SettingsStore(settingsPath, log),
            Resources = new ResourceLoader(resourcesRoot ?? Path.GetTempPath()),
            Screen = screen,
            Render = render,
            Audio = audio,
            Input = input,
            Random = new Random(seed),
        }, input, audio, render);
        return host;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step(FrameTime);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Steps for a span of game time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
