using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A still scene to try image filters on: the landscape picture behind a lit rifle, the picture
/// a filter sees in the shooting scene (camera picture behind the rifle). The filters go on
/// the rifle's camera, which draws last over the picture.
/// </summary>
public static class FilterRange
{
    public const string SceneName = "filter-range";

    /// <summary>Builds the scene; the returned camera object is the one to attach filters to.</summary>
    public static GameObject Build(Scene s, string rifle = "AWP")
    {
        var res = s.Host.Resources;
        var back = s.CreateObject("RangeBackdropCamera", layer: "Background");
        back.Transform.Position = new Vector3(0, 0, 10);
        var backCam = back.AddComponent<Camera>();
        backCam.Orthographic = true;
        backCam.Depth = -10;
        backCam.CullingMask = Layers.GetMask("Background");
        backCam.BackgroundColor = new Color(0.4f, 0.6f, 0.9f);
        var picture = s.CreateObject("RangePicture", layer: "Background");
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.Texture = res.TryLoadTexture("Pictures/FilterRange");
        picture.AddComponent<BackdropFit>();

        var view = s.CreateObject("RangeCamera");
        view.Transform.Position = new Vector3(0, 0, 1.2f);
        view.Transform.LookAt(Vector3.Zero);
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 40;
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.GetMask("Default");
        var sun = s.CreateObject("RangeSun");
        sun.Transform.LookAt(-Vector3.Normalize(new Vector3(-0.5f, 0.8f, 0.5f)));
        sun.AddComponent<Light>().Color = new Color(1f, 0.95f, 0.88f);
        var ambient = s.CreateObject("RangeAmbient").AddComponent<AmbientLight>();
        ambient.SkyColor = new Color(0.4f, 0.45f, 0.55f);
        ambient.GroundColor = new Color(0.2f, 0.22f, 0.15f);

        if (res.Exists("Guns/" + rifle))
        {
            // Held low on the right, pointing into the view, as in the shooting scene.
            var model = s.Instantiate(res.LoadTemplate("Guns/" + rifle));
            model.Transform.Position = new Vector3(0.22f, -0.2f, 0.35f);
            model.Transform.LocalRotation = Euler.ToQuaternion(4, 172, 0);
        }
        return view;
    }
}
