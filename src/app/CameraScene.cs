using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The shooting scene "camera", for now a stand-in that names the stored rifle and leads back
/// to the chooser; the live view and the rifle rig come next.
/// </summary>
public static class CameraScene
{
    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        var o = s.CreateObject("SoundEffects");
        o.AddComponent<AudioSource>();
        var fx = o.AddComponent<SoundEffects>();
        if (s.Host.Resources.Exists("Sounds/button1")) fx.button1 = s.Host.Resources.LoadClip("Sounds/button1");

        var cam = ui.UiCamera();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.FromHex("#10151B");
        cam.GameObject.AddComponent<InputManager>();
        var root = ui.Group(null, "HUD");
        var name = GameManager.instance.getSelectedGunName();
        ui.Label(root, "RifleName", name, new Vector2(0, 0.08f), 0.12f, UiBuilder.Text, "BebasNeue-Regular", shadow: true);
        ui.Label(root, "Notice", "The live range opens here soon.", new Vector2(0, -0.03f), 0.035f, UiBuilder.TextDim, "Roboto-Regular");
        var left = ui.Edge(root, "HudLeftEdge", right: false);
        ui.Button(left, "OpenMainMenuButton", new Vector2(0.09f, 0.42f), new Vector2(0.1f, 0.1f), UiBuilder.Panel, "Icons/Back");
        root.AddComponent<CameraStandInScript>();
    }
}
