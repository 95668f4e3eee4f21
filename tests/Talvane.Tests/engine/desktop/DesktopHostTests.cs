/*
 * Drives a desktop window through clicking, reopening, failing to open and closing. Each test
 * hands its work to the DisplayFixture, which runs it on the display thread: the click test
 * borrows the shared window through Run, while the others go through RunWithoutWindow, which
 * closes the shared one first because they open their own. Pictures, logs and errors are carried
 * back out of the lambda and checked afterwards; an assertion that fails inside it is rethrown to
 * the test by the fixture.
 */
using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class DesktopHostTests
{
    private readonly DisplayFixture display;

    public DesktopHostTests(DisplayFixture display) => this.display = display;

    [Fact]
    public void AClickInjectedIntoTheWindowPressesTheDemoButton()
    {
        var result = display.Run(host =>
        {
            // This empty scene only brings the window to 640 by 360 and resets the renderer; the
            // demo scene replaces it two lines on.
            var scene = DisplayFixture.Load(host, "demo-click", _ => { }, 640, 360);
            DemoScene.Register(host);
            scene = host.Scenes.LoadNow(DemoScene.Name);
            host.RunFrames(2);
            var button = scene.Find("DemoButton")!;
            var ui = scene.Find("UI Camera")!.GetComponent<Camera>()!;
            // The button is projected through the UI camera, so the tap follows it if the scene's
            // layout or the window's size changes.
            var at = ui.WorldToScreenPoint(button.Transform.Position);
            // A starting count, so that only sounds played after this point are measured.
            var plays = ((HeadlessAudio)host.Audio).Plays.Count;
            // A tap 200 pixels to the left must change neither the colour nor the play count,
            // which shows that the second tap works by its position.
            host.Injected.Tap(new Vector2(at.X - 200, at.Y));
            host.RunFrames(3);
            var missed = (button.GetComponent<SpriteRenderer>()!.Color, ((HeadlessAudio)host.Audio).Plays.Count - plays);
            host.Injected.Tap(new Vector2(at.X, at.Y));
            host.RunFrames(3);
            // Screen positions count y from the bottom and image rows from the top, hence the flip
            // below: in a picture 360 high, y 100 is row 259.
            var image = host.Render.ReadPixels();
            // Inside the panel, left of its label.
            var panelPixel = image.GetPixel((int)at.X - 48, image.Height - 1 - (int)at.Y);
            return (missed, pressed: button.GetComponent<SpriteRenderer>()!.Color, plays: ((HeadlessAudio)host.Audio).Plays.Count - plays, panelPixel);
        });

        Assert.Equal((DemoScene.ButtonColor, 0), result.missed);
        Assert.Equal(DemoScene.ButtonPressedColor, result.pressed);
        Assert.Equal(1, result.plays);
        AssertNear(DemoScene.ButtonPressedColor, result.panelPixel, where: "button panel");
    }

    [Fact]
    public void TheWindowCanBeClosedAndOpenedAgainAndObjectsAreUploadedAnew()
    {
        // Shared by both windows: their GPU copies belong to the first and must be remade in the second.
        var mesh = Primitives.Quad(2, 2);
        var texture = new Texture(SolidImage(2, 2, new Color(0, 0.5f, 1)));
        Image Frame()
        {
            using var host = DesktopHost.Create(DisplayFixture.Options(display.ResourcesRoot));
            host.Scenes.Register("reopen", scene =>
            {
                Camera(scene, "Cam", Color.Red);
                var o = scene.CreateObject("Quad");
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = new Material(Color.White, texture) { Lit = false };
            });
            host.Scenes.LoadNow("reopen");
            // While this window is open a second one must be refused, and the refusal must leave
            // the first able to draw the frames read below.
            Assert.Throws<InvalidOperationException>(() => DesktopHost.Create(DisplayFixture.Options(display.ResourcesRoot)));
            host.RunFrames(2);
            return host.Render.ReadPixels();
        }

        // The tuple is evaluated left to right and the using in Frame disposes its host on return,
        // so the first window is closed before the second opens.
        var (first, second) = display.RunWithoutWindow(() => (Frame(), Frame()));

        AssertNear(new Color(0, 0.5f, 1), At(first, 0.5f, 0.5f), 0.03f, "first window");
        AssertNear(new Color(0, 0.5f, 1), At(second, 0.5f, 0.5f), 0.03f, "second window");
    }

    [Theory]
    [InlineData("")]
    [InlineData(":187")]
    public void WithoutADisplayOpeningAWindowFailsWithAReasonInsteadOfCrashing(string displayName)
    {
        var error = display.RunWithoutWindow(() =>
        {
            var saved = Environment.GetEnvironmentVariable("DISPLAY");
            // The process environment, as the window library reads it.
            NativeEnvironment.Set("DISPLAY", displayName);
            // Should a window open after all, it is disposed at once and the recorded exception is
            // null, which fails the type check below. The finally restores the variable because it
            // belongs to the whole process and later tests open windows too.
            try { return Record.Exception(() => DesktopHost.Create(DisplayFixture.Options(display.ResourcesRoot)).Dispose()); }
            finally { NativeEnvironment.Set("DISPLAY", saved ?? ""); }
        });

        Assert.Contains("display", Assert.IsType<NoDisplayException>(error).Message);
    }

    [Fact]
    public void ClosingTheHostHandsOverTheFrameCopiesInFlightThenEndsTheScene()
    {
        var (ended, copies) = display.RunWithoutWindow(() =>
        {
            var log = new List<string>();
            var copied = new List<Image>();
            var host = DesktopHost.Create(DisplayFixture.Options(display.ResourcesRoot));
            host.Scenes.Register("ending", scene =>
            {
                Camera(scene, "Cam", Color.Green);
                // The probe writes to the same list as the second copy's receiver, so the list
                // shows the order between them.
                scene.CreateObject("Saver").AddComponent<EndProbe>().Ended = log;
            });
            host.Scenes.LoadNow("ending");
            host.RunFrames(1);
            host.Render.ReadPixelsAsync(copied.Add);
            host.RunFrames(1);
            // Only this receiver logs, so two copies arrive but "copy" stands once in the expected
            // order.
            host.Render.ReadPixelsAsync(img => { copied.Add(img); log.Add("copy"); });
            host.RunFrames(1);
            // Disposed by hand, not with using, because the list must be complete before it is
            // returned.
            host.Dispose();
            return (log, copied);
        });

        // The last copy reaches its receiver before the scene's objects end.
        Assert.Equal(new[] { "copy", "disable", "destroy" }, ended);
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => AssertNear(Color.Green, At(c, 0.5f, 0.5f), where: "copy"));
    }

    private sealed class EndProbe : Component
    {
        public List<string> Ended { get; set; } = new();
        protected override void OnDisable() => Ended.Add("disable");
        protected override void OnDestroy() => Ended.Add("destroy");
    }

    private static Image SolidImage(int w, int h, Color c)
    {
        var img = new Image(w, h, 4);
        img.Fill(c);
        return img;
    }
}
