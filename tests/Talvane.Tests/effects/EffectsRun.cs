using System.Numerics;
using Tern;

namespace Talvane.Tests.Effects;

/// <summary>
/// A shooting scene as far as the effects go, on the headless host with the repository's
/// resources: the UI camera, two cameras for the filters, the effects controller, a HUD root with
/// one button, and the settings popup built as the app builds it. Analytics go to a temporary
/// folder and are noted in <see cref="Events"/>. Dispose removes the folder and the statics.
/// </summary>
public sealed class EffectsRun : IDisposable
{
    public const string SceneName = "camera";
    public static readonly Dictionary<string, Type> TestKinds = new() { ["Negative"] = typeof(TestTint), ["BlackAndWhite"] = typeof(TestBlue) };

    private readonly AnalyticsSink sink;

    private EffectsRun(string dir, HeadlessHost host, AnalyticsSink sink)
    {
        Dir = dir;
        Host = host;
        this.sink = sink;
    }

    public string Dir { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scenes.Current!;
    public List<string> Events { get; } = new();
    public SettingsPopupScript Popup => Scene.Find(SettingsPopupScript.PopupName, includeInactive: true)!.GetComponent<SettingsPopupScript>()!;
    public GameObject Hud => Scene.Find("HUD", includeInactive: true)!;
    public GameObject[] Cameras => new[] { Scene.Find("CamA")!, Scene.Find("CamB")! };

    /// <summary>With <paramref name="templates"/>, those stand in for the app's weather; without, the app's own are used.</summary>
    public static EffectsRun Create(Action<ResourceLoader>? templates = null, string? settingsDir = null)
    {
        var dir = Directory.CreateTempSubdirectory("talvane-effects").FullName;
        AppServices.Paths = AppPaths.ForDataDir(dir);
        var sink = new AnalyticsSink(AppServices.Paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        var host = HeadlessHost.Create(RepoPaths.Resources, settingsPath: Path.Combine(settingsDir ?? dir, "settings.json"));
        AppServices.Host = host;
        AppStatics.Reset();
        var run = new EffectsRun(dir, host, sink);
        sink.Tracked += run.Events.Add;
        SystemOpener.Replacement = _ => { };
        if (templates != null)
        {
            templates(host.Resources);
            EffectTemplates.RegisterSounds(host.Resources);
        }
        else EffectTemplates.Register(host.Resources);
        host.Scenes.Register(SceneName, Build);
        host.Scenes.LoadNow(SceneName);
        host.RunFrames(1);
        return run;
    }

    private static void Build(Scene s)
    {
        TestScenes.AddUiCamera(s);
        var sounds = s.CreateObject("SoundEffects");
        sounds.AddComponent<AudioSource>();
        sounds.AddComponent<SoundEffects>().button1 = s.Host.Resources.LoadClip("Sounds/button1");
        var a = s.CreateObject("CamA");
        a.AddComponent<Camera>();
        var b = s.CreateObject("CamB");
        b.AddComponent<Camera>();
        s.CreateObject("Effects").AddComponent<EffectsController>().cameras = new[] { a, b };
        var hud = s.CreateObject("HUD");
        TestScenes.AddControl(s, "HudButton", new Vector3(0.6f, 0.4f, 0), parent: hud);
        SettingsPopupBuilder.Build(s, hud, TestKinds);
    }

    /// <summary>Opens the popup and runs a frame, so its toggles register.</summary>
    public void Open()
    {
        Popup.Open();
        Host.RunFrames(2);
    }

    /// <summary>Reports a press of a control as the touch input manager would, for one frame.</summary>
    public void Press(string name)
    {
        var presser = Scene.CreateObject("Presser").AddComponent<Presser>();
        presser.name = name;
        Host.RunFrames(1);
        Scene.Destroy(presser.GameObject);
        Host.RunFrames(1);
    }

    /// <summary>Plain objects as weather templates, for the names given; the others stay missing.</summary>
    public static Action<ResourceLoader> Weather(params string[] names) => loader =>
    {
        foreach (var n in names)
            loader.RegisterTemplate(new Template("Weather/" + n, (scene, parent) => scene.CreateObject(n, parent)));
    };

    public int ClicksPlayed => Host.HeadlessAudio.Plays.Count(p => p.Clip.Name == "button1");

    public int CountNamed(string name) => Scene.Objects.Count(o => o.Name == name && !o.IsDestroyed);

    public void Dispose()
    {
        SystemOpener.Replacement = null;
        AnalyticsSink.Current = null;
        sink.Dispose();
        Host.Dispose();
        AppStatics.Reset();
        Directory.Delete(Dir, recursive: true);
    }

    /// <summary>Sets the down name after the input manager has, before the pages read it.</summary>
    private sealed class Presser : Component
    {
        public string name = "";
        public override int ExecutionOrder => -999;
        protected override void Update() => InputManager.clickedButton = name;
    }
}
