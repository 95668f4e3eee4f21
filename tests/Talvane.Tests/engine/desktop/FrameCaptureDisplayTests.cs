using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FrameCaptureDisplayTests
{
    private readonly DisplayFixture display;

    public FrameCaptureDisplayTests(DisplayFixture display) => this.display = display;

    /// <summary>Hides the HUD and asks for a capture in its frame step, when told to.</summary>
    private sealed class Shutter : Component
    {
        public GameObject? hud;
        public bool armed;
        public Image? photo;

        protected override void Update()
        {
            if (!armed) return;
            armed = false;
            hud!.SetActive(false);
            Host.CaptureFrame(image => photo = image);
        }

        // A notice of the GUI pass over the middle of the window, as the app's save-problem line is.
        protected override void OnGui(IGuiPainter gui) => gui.Rect(new Vector2(140, 70), new Vector2(40, 40), Color.White);
    }

    [Fact]
    public void A_capture_is_the_frame_as_drawn_with_the_objects_hidden_in_it_and_nothing_of_the_gui_pass()
    {
        var (before, photo, sameFrame, window) = display.Run(host =>
        {
            Shutter shutter = null!;
            DisplayFixture.Load(host, "capture", s =>
            {
                Camera(s, "World", new Color(0.5f, 0.1f, 0.1f), mask: Layers.GetMask("Default"));
                FlatQuad(s, "Target", new Color(0.1f, 0.3f, 0.9f), new Vector3(0, 0, 0), 1.5f);
                Camera(s, "Ui", Color.Black, ortho: true, depth: 10, clear: CameraClear.DepthOnly, mask: Layers.GetMask("UI"), layer: "UI")
                    .OrthographicSize = 0.5f;
                var hud = s.CreateObject("HUD", layer: "UI");
                var button = Sprite(s, "Button", new Color(0.95f, 0.65f, 0.2f), new Vector3(0.5f, 0, 0), new Vector2(0.3f, 0.3f), "UI");
                button.Transform.SetParent(hud.Transform);
                shutter = s.CreateObject("Shutter").AddComponent<Shutter>();
                shutter.hud = hud;
            }, 320, 180);
            host.RunFrames(2);
            var shown = host.Render.ReadPixels();
            Image? atEnd = null;
            void Read() => atEnd = host.Render.ReadPixels();
            host.FrameEnded += Read;
            Image? shownWindow = null;
            host.Renderer.CaptureWindow(img => shownWindow = img);
            shutter.armed = true;
            host.RunFrames(1);
            host.FrameEnded -= Read;
            return (shown, shutter.photo, atEnd, shownWindow);
        });

        Assert.NotNull(photo);
        Assert.Equal((320, 180, 3), (photo!.Width, photo.Height, photo.Channels));
        // The same frame read at its end: the capture holds all of it.
        Assert.Equal(sameFrame!.Data, photo.Data);
        // The button was there a frame before and is not in the photo: the world behind it is.
        var (bx, by) = (160 + 90, 90);
        AssertNear(new Color(0.95f, 0.65f, 0.2f), before.GetPixel(bx, by), where: "button before the photo");
        Assert.Equal(photo.GetPixel(bx, by - 40).ToBytes(), photo.GetPixel(bx, by).ToBytes());
        AssertNear(Color.White, window!.GetPixel(160, 90), where: "the notice in the window");
        AssertNear(new Color(0.1f, 0.3f, 0.9f), photo.GetPixel(160, 90), where: "world in the photo, under the GUI pass's notice");
    }
}
