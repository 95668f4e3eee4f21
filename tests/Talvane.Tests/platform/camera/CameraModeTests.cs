namespace Talvane.Tests.Platform.LiveCamera;

public class CameraModeTests
{
    private static CameraMode M(CameraPixelFormat f, int w, int h, double fps) => new(f, w, h, fps);

    private const CameraPixelFormat J = CameraPixelFormat.Mjpeg, Y = CameraPixelFormat.Yuyv, N = CameraPixelFormat.Nv12, O = CameraPixelFormat.Other;

    public static TheoryData<CameraMode[], CameraMode?> Cases => new()
    {
        // The exact size beats a bigger and a smaller one.
        { [M(J, 1280, 720, 30), M(Y, 640, 360, 30), M(J, 320, 180, 30)], M(Y, 640, 360, 30) },
        // A mode too slow loses to a larger one at the rate asked.
        { [M(Y, 640, 360, 5), M(J, 800, 448, 30)], M(J, 800, 448, 30) },
        // The shape counts: 640x480 is no nearer than 848x480 because it has the wrong shape.
        { [M(J, 640, 480, 30), M(J, 848, 480, 30)], M(J, 848, 480, 30) },
        // Of equals, YUV skips the decode.
        { [M(J, 640, 360, 30), M(N, 640, 360, 30)], M(N, 640, 360, 30) },
        // Formats the app cannot show are never chosen, even when they fit best.
        { [M(O, 640, 360, 35), M(J, 1920, 1080, 30)], M(J, 1920, 1080, 30) },
        { [M(O, 640, 360, 35)], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_nearest_showable_mode_to_the_request_is_chosen(CameraMode[] modes, CameraMode? expected) =>
        Assert.Equal(expected, CameraMode.Choose(modes, 640, 360, 35));

    [Fact]
    public void Without_a_rate_asked_the_size_alone_decides()
    {
        CameraMode[] modes = [M(Y, 1280, 720, 10), M(J, 640, 360, 60)];
        Assert.Equal(M(Y, 1280, 720, 10), CameraMode.Choose(modes, 1280, 720, 0));
    }
}
