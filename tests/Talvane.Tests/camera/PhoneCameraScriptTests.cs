/*
 * Checks how PhoneCameraScript picks a camera and shows its picture on a background sprite, and
 * how AspectRatioFit sizes that picture. A test first installs FakeCameras, then calls Build,
 * whose single frame lets the script open a camera, and may then push frames through the fake
 * feed. The order matters, because the script takes its cameras from the static
 * AppServices.Cameras.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.LiveCamera;

[Collection(TestScenes.Statics)]
public sealed class PhoneCameraScriptTests : IDisposable
{
    /// <summary>
    /// FakeCameras.Install replaces a static service, so the real one is put back for the tests
    /// that follow.
    /// </summary>
    public void Dispose() => AppServices.Cameras = new LiveCameraService();

    private static (TestScenes Scenes, PhoneCameraScript Script, SpriteRenderer Image, AspectRatioFit Fit, Texture Given) Build()
    {
        PhoneCameraScript? script = null;
        SpriteRenderer? image = null;
        AspectRatioFit? fit = null;
        // This picture and the ratio of 0.5 below are marks: if they are still there afterwards,
        // the script has left the image alone.
        var given = new Texture(new Image(2, 2, 4), "scene picture");
        var scenes = TestScenes.Create(s =>
        {
            var o = s.CreateObject("Background", layer: "UI");
            image = o.AddComponent<SpriteRenderer>();
            image.Texture = given;
            fit = o.AddComponent<AspectRatioFit>();
            fit.ratio = 0.5f;
            script = s.CreateObject("PhoneCamera").AddComponent<PhoneCameraScript>();
            script.background = image;
            script.fit = fit;
        });
        scenes.Host.RunFrames(1);
        return (scenes, script!, image!, fit!, given);
    }

    [Fact]
    public void A_rotated_mirrored_camera_turns_the_image_back_and_flips_it()
    {
        var cams = FakeCameras.Install(new CameraInfo("Back", false));
        cams.RotationAngle = 90;
        cams.Mirrored = true;
        var (scenes, script, image, fit, _) = Build();
        cams.Last.Push(1280, 720);
        scenes.Host.RunFrames(1);

        Assert.True(script.CameraAvailable);
        Assert.Same(script.BackCamera!.Texture, image.Texture);
        Assert.Equal(new Vector3(1, -1, 1), image.Transform.LocalScale);
        // A camera turned by 90 degrees is turned back by -90 about Z, which takes the X axis to
        // (0, -1, 0). The mirroring shows only in the Y scale of -1.
        var turned = Vector3.Transform(Vector3.UnitX, image.Transform.LocalRotation);
        Assert.Equal(0f, turned.X, 4);
        Assert.Equal(-1f, turned.Y, 4);
        Assert.Equal(0f, turned.Z, 4);
        // The ratio is that of the pushed picture, 1280 / 720, and is not swapped for the quarter
        // turn.
        Assert.Equal(16f / 9f, fit.ratio, 4);
    }

    [Fact]
    public void The_last_back_camera_is_opened_at_the_full_screen_size_without_a_rate()
    {
        // The flag marks a front camera, so C is passed over. A and B are both created in listing
        // order, but only B, the last one, is started.
        var cams = FakeCameras.Install(new CameraInfo("A", false), new CameraInfo("B", false), new CameraInfo("C", true));
        var (_, script, image, _, _) = Build();
        Assert.Equal([("A", 1280, 720, 0), ("B", 1280, 720, 0)], cams.Created.Select(c => (c.Name, c.Width, c.Height, c.Rate)));
        Assert.False(cams.Created[0].Feed.Started);
        Assert.True(cams.Last.Started);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, image.Transform.LocalRotation);
        Assert.True(script.CameraAvailable);
    }

    /// <summary>
    /// A device with only a front camera and one with none both leave the picture untouched; only
    /// the empty list is logged as no camera.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_back_camera_the_image_is_left_alone(bool onlyFront, bool saysNoCamera)
    {
        var cams = onlyFront ? FakeCameras.Install(new CameraInfo("Selfie", true)) : FakeCameras.Install();
        var (scenes, script, image, fit, given) = Build();
        scenes.Host.RunFrames(3);

        Assert.False(script.CameraAvailable);
        Assert.Empty(cams.Created);
        Assert.Same(given, image.Texture);
        Assert.Equal(0.5f, fit.ratio);
        Assert.Equal(Vector3.One, image.Transform.LocalScale);
        Assert.Equal(saysNoCamera, scenes.Host.Log.Contains("No camera"));
    }

    /// <summary>
    /// Sizes are in screen heights. A 16:9 picture on a 4:3 screen covers it at 1.778 by 1, or fits
    /// in it at 1.333 by 1.333 / 1.778 = 0.75. A ratio of 0 would mean a division by zero; here the
    /// screen's own shape, 2 by 1, is expected.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 4f / 3f, AspectRatioFitMode.EnvelopeScreen, 16f / 9f, 1f)]
    [InlineData(16f / 9f, 4f / 3f, AspectRatioFitMode.FitInScreen, 4f / 3f, 0.75f)]
    [InlineData(0.5f, 2f, AspectRatioFitMode.EnvelopeScreen, 2f, 4f)]
    [InlineData(0.5f, 2f, AspectRatioFitMode.FitInScreen, 0.5f, 1f)]
    [InlineData(0f, 2f, AspectRatioFitMode.FitInScreen, 2f, 1f)]
    public void The_fit_covers_or_fits_the_screen_at_its_ratio(float ratio, float screen, AspectRatioFitMode mode, float w, float h)
    {
        var size = AspectRatioFit.SizeFor(ratio, screen, mode);
        Assert.Equal(w, size.X, 4);
        Assert.Equal(h, size.Y, 4);
    }
}
