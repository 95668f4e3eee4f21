using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The effects at work, as the scene "fxtest": a landscape picture behind a first-person camera,
/// the effects controller on that camera, the settings popup and a button that opens it.
/// </summary>
public static class FxTestScene
{
    public const string SceneName = "fxtest";

    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, Build);

    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        s.CreateObject("NativeController").AddComponent<NativeController>();
        var sounds = s.CreateObject("SoundEffects");
        sounds.AddComponent<AudioSource>();
        var click = sounds.AddComponent<SoundEffects>();
        AudioClip? Clip(string name) => s.Host.Resources.TryLoadClip("Sounds/" + name);
        (click.button1, click.button2, click.button3, click.button4, click.button5, click.photo) =
            (Clip("button1"), Clip("button2"), Clip("button3"), Clip("button4"), Clip("button5"), Clip("photo"));

        // The picture stands in for the live camera feed.
        var back = s.CreateObject("BackdropCamera", layer: "Background");
        back.Transform.Position = new Vector3(0, 0, 10);
        var backCam = back.AddComponent<Camera>();
        backCam.Orthographic = true;
        backCam.Depth = -10;
        backCam.CullingMask = Layers.GetMask("Background");
        backCam.BackgroundColor = Color.FromHex("#10151B");
        var backdrop = s.CreateObject("Backdrop", layer: "Background");
        backdrop.AddComponent<SpriteRenderer>().Texture = ui.Picture("Pictures/Landscape");
        backdrop.AddComponent<BackdropFit>();

        // The first-person view: the weather is drawn here, over the picture and under the rifle's layer.
        var view = s.CreateObject("MainCamera");
        view.Transform.Position = new Vector3(0, 1.6f, 0);
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.GetMask("Default");
        var effects = s.CreateObject("EffectsController").AddComponent<EffectsController>();
        effects.cameras = new[] { view };
        // The frame-rate reports and the quality mode, as the shooting scene has them.
        effects.GameObject.AddComponent<PerformanceUtilScript>();

        var uiCam = ui.UiCamera();
        uiCam.GameObject.AddComponent<InputManager>();
        var hud = ui.Group(null, "HUD");
        var open = ui.Button(hud, "SettingsButton", Vector2.Zero, new Vector2(0.1f, 0.1f), Palette.Panel, "Icons/Settings");
        ui.Anchor(open, LayoutAlign.End, LayoutAlign.Start, new Vector2(0.04f, 0.04f));
        var popup = SettingsPopupBuilder.Build(s, hud);
        hud.AddComponent<FxTestPageScript>().popup = popup;
    }
}
