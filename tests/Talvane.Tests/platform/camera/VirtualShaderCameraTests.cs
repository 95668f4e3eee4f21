/*
 * Tests the virtual camera that is drawn on the graphics card, which needs a real display. The
 * fixture runs the whole scenario against its host and returns plain values, and the checks follow
 * outside. Inside, a scene shows the camera's texture on a sprite, and the screen is read twice,
 * two seconds of scene time apart. Closing the camera must also take its helper object out of the
 * scene.
 */
using System.Numerics;
using Talvane.Tests.Engine.Desktop;
using Tern;

namespace Talvane.Tests.Platform.LiveCamera;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class VirtualShaderCameraTests(DisplayFixture display)
{
    [Fact]
    public void The_shader_camera_draws_an_upright_moving_view_at_its_rate_and_goes_with_its_scene()
    {
        var (first, later, drawn, frames, rigGone) = display.Run(host =>
        {
            SpriteRenderer? picture = null;
            DisplayFixture.Load(host, "virtual-gpu", s =>
            {
                var cam = s.CreateObject("Eye").AddComponent<Camera>();
                cam.Orthographic = true;
                cam.Transform.Position = new Vector3(0, 0, 10);
                picture = s.CreateObject("Picture").AddComponent<SpriteRenderer>();
                // The sprite has the same 16:9 shape as the camera's 320x180 picture, so the view
                // is not stretched.
                picture.Size = new Vector2(320f / 180f, 1f);
            });
            var feed = new VirtualShaderCamera(host, 320, 180, 30, 5);
            // The using closes the camera if a step throws. On the normal path it is closed by
            // hand further down, so Dispose runs twice.
            using var camera = new LiveCameraTexture("Virtual camera", 320, 180, 30, feed, host);
            camera.Start();
            picture!.Texture = camera.Texture;
            host.RunFrames(3);
            var a = host.Render.ReadPixels();
            // Two seconds of the scene's clock at 60 frames a second.
            host.RunFrames(120);
            var b = host.Render.ReadPixels();
            var made = camera.FrameCount;
            var scene = host.Scenes.Current!;
            // Looked up before closing, so that the later absence proves a removal and not an
            // object that was never there.
            var rig = scene.Find(VirtualShaderCamera.ObjectName);
            camera.Dispose();
            host.RunFrames(1);
            return (a, b, made, 3 + 120, rig != null && scene.Find(VirtualShaderCamera.ObjectName) == null);
        });

        Assert.Equal((320, 180), (first.Width, first.Height));
        // Left, middle and right are sampled. A picture drawn upside down would put the green at
        // the top and fail both checks.
        foreach (var x in new[] { 5, 160, 315 })
        {
            var sky = first.GetPixel(x, 3);
            Assert.True(sky.B > sky.R && sky.B > 0.5f, $"sky at the top, x {x}: {sky}");
            var ground = first.GetPixel(x, 150);
            Assert.True(ground.G > ground.B && ground.G > ground.R, $"meadow low down, x {x}: {ground}");
        }
        Assert.NotEqual(first.Data, later.Data);
        // 30 pictures a second over the 2 s run, give or take the first.
        Assert.InRange(drawn, 60, 63);
        // The host ran 123 frames, so a camera drawing in each of them would ignore its rate of
        // 30.
        Assert.True(drawn < frames, "it drew in every frame");
        Assert.True(rigGone, "its camera stayed in the scene after it was closed");
    }
}
