/*
 * Builds the camera test scene with a fake camera, pushes one picture of a chosen size and
 * measures where the quad's corners land on the screen. The host, the statics and the scene must
 * be in place before the picture is pushed, and time must then pass for the quad to take its
 * shape.
 */
using System.Numerics;
using Talvane.Tests.LiveCamera;
using Tern;

namespace Talvane.Tests.App;

[Collection(TestScenes.Statics)]
public sealed class CamTestSceneTests : IDisposable
{
    /// <summary>
    /// The fake service sits in a static property, so a real one is put back for the tests that
    /// follow.
    /// </summary>
    public void Dispose() => AppServices.Cameras = new LiveCameraService();

    [Theory]
    [InlineData(1280, 720, 640, 360)]
    [InlineData(800, 600, 1280, 720)]
    [InlineData(800, 600, 480, 640)]
    public void The_picture_covers_the_window_edge_to_edge_at_its_own_shape(int screenW, int screenH, int picW, int picH)
    {
        var cams = FakeCameras.Install(new CameraInfo("Back", false));
        using var host = HeadlessHost.Create(width: screenW, height: screenH);
        AppServices.Host = host;
        AppStatics.Reset();
        host.Scenes.Register(CamTestScene.Name, CamTestScene.Build);
        host.Scenes.LoadNow(CamTestScene.Name);
        host.RunFrames(1);
        cams.Last.Push(picW, picH);
        host.RunSeconds(0.6f);

        var scene = host.Scenes.Current!;
        var cam = scene.Find("BackgroundCamera")!.GetComponent<Camera>()!;
        var quad = scene.Find("RealCamera")!;
        var renderer = quad.GetComponent<MeshRenderer>()!;
        Assert.Same(cams.Last, cams.Created.Single().Feed);
        Assert.NotNull(renderer.Material!.MainTexture!.Stream);

        // The quad's corners on the screen: it reaches every edge and overflows two of them.
        var bottomLeft = cam.WorldToScreenPoint(quad.Transform.TransformPoint(new Vector3(-0.5f, -0.5f, 0)));
        var topRight = cam.WorldToScreenPoint(quad.Transform.TransformPoint(new Vector3(0.5f, 0.5f, 0)));
        Assert.True(bottomLeft.X <= 0.5f && bottomLeft.Y <= 0.5f, $"bottom left at {bottomLeft}");
        Assert.True(topRight.X >= screenW - 0.5f && topRight.Y >= screenH - 0.5f, $"top right at {topRight}");
        var covered = new Vector2(topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
        // One side must fit within a pixel, so the picture is no larger than needed. A 1280x720
        // picture in an 800x600 window is 600 high and about 1067 wide.
        Assert.True(MathF.Abs(covered.X - screenW) < 1f || MathF.Abs(covered.Y - screenH) < 1f, $"covers {covered} of {screenW}x{screenH}");
        Assert.Equal((float)picW / picH, covered.X / covered.Y, 2);
    }
}
