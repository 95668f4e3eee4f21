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

    public static void Build(Scene s)
    {
        var web = CameraBackground.Add(s);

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
            label.Text = c == null ? "No camera found"
                : !c.IsPlaying && c.FrameCount == 0 ? $"{c.DeviceName}: the camera cannot be opened"
                : string.Create(CultureInfo.InvariantCulture, $"{c.DeviceName}: {c.Width}x{c.Height}{(c.IsPlaying ? "" : " (disconnected)")}  frames {c.FrameCount}");
        }
    }
}
