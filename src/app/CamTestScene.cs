using System.Globalization;
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// "camtest": the live camera picture alone, full-window, as the shooting scene places it, with a
/// line naming the camera and its real size. Z narrows the view as the scope does.
/// </summary>
public static class CamTestScene
{
    public const string Name = "camtest";

    /// <summary>Distance of the picture quad so that its unit height spans a 60 degree view.</summary>
    public static readonly float QuadDistance = 0.5f / MathF.Tan(30f * MathF.PI / 180f);

    public static void Build(Scene s)
    {
        var camObject = s.CreateObject("BackgroundCamera");
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.1f;
        cam.FarClip = 10f;
        cam.Depth = -10;
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.CullingMask = Layers.GetMask("Default");

        var quad = s.CreateObject("RealCamera", camObject);
        quad.Transform.LocalPosition = new Vector3(0, 0, -QuadDistance);
        var material = new Material(Color.White) { Name = "RealCameraMaterial", Lit = false, Specular = 0f };
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Quad();
        renderer.Material = material;

        var web = camObject.AddComponent<WebCameraScript>();
        web.realCameraTransform = quad.Transform;
        web.realCameraMaterial = material;

        var ui = new UiBuilder(s);
        ui.UiCamera();
        var root = ui.Group(null, "CamTestInfo");
        var label = ui.Label(root, "CameraInfo", "", new Vector2(0, -0.46f), 0.03f, Color.White, "Roboto-Regular", shadow: true);
        var info = root.AddComponent<Info>();
        info.camera = web;
        info.label = label;
    }

    private sealed class Info : Component
    {
        public WebCameraScript? camera;
        public TextLabel? label;
        private bool zoomed;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Z))
            {
                zoomed = !zoomed;
                GunZoomScript.notifyFieldOfView(zoomed);
            }
            if (label == null || camera == null) return;
            var c = camera.CameraTexture;
            label.Text = c == null ? "no camera"
                : string.Create(CultureInfo.InvariantCulture, $"{c.DeviceName}: {c.Width}x{c.Height}{(c.IsPlaying ? "" : " (stopped)")}  frames {c.Stream.FrameCount}");
        }
    }
}
