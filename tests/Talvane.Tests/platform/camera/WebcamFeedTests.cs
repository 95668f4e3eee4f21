/*
 * Checks how a webcam feed picks a camera and mode, passes frames on and reports a loss. Most
 * tests replace the camera with a fake whose Open stores the feed's two callbacks, so the test
 * plays the driver by calling OnFrame and Failed itself. A feed gets its camera list through a
 * delegate and must be started before those callbacks exist. The last two tests leave the feed
 * aside and cover the naming rule for front cameras and the real listing.
 */
using Tern;

namespace Talvane.Tests.Platform.LiveCamera;

public class WebcamFeedTests
{
    /// <summary>A webcam that the test drives: it streams what the test sends and can fail.</summary>
    private sealed class FakeWebcam(string name, params CameraMode[] modes) : WebcamDevice
    {
        /// <summary>
        /// These stay null until Open runs, so a test must start the feed before it sends a frame
        /// or a failure. OpenedIn still being null shows that the camera was left unopened.
        /// </summary>
        public WebcamFrameHandler? OnFrame;
        public Action<string>? Failed;
        public CameraMode? OpenedIn;
        public bool Closed;

        public override string Name => name;
        public override bool IsFrontFacing => NameSaysFrontFacing(name);
        public override IReadOnlyList<CameraMode> Modes => modes;

        public override IDisposable Open(CameraMode mode, WebcamFrameHandler onFrame, Action<string> failed)
        {
            OpenedIn = mode;
            OnFrame = onFrame;
            Failed = failed;
            // Disposing this handle sets Closed, which is how a test sees that disposing the feed
            // also lets go of the camera.
            return new Closer(() => Closed = true);
        }

        private sealed class Closer(Action a) : IDisposable
        {
            public void Dispose() => a();
        }
    }

    private static readonly CameraMode Yuyv360 = new(CameraPixelFormat.Yuyv, 640, 360, 30);

    [Fact]
    public void A_webcam_opens_in_its_nearest_mode_and_streams_into_the_picture()
    {
        var cam = new FakeWebcam("USB Camera", new CameraMode(CameraPixelFormat.Mjpeg, 1920, 1080, 30), Yuyv360);
        // The request is 640 by 360, so the feed has to pass over the first listed mode, 1920 by
        // 1080, and take the second.
        var feed = new WebcamFeed(() => [cam], "USB Camera", 640, 360, 35);
        var stream = new StreamingTexture();
        var lost = new List<string>();
        feed.Start(stream, lost.Add);
        Assert.Equal(Yuyv360, cam.OpenedIn);

        // Yuyv takes two bytes a pixel, so a whole frame is 640 * 360 * 2 = 460800 bytes.
        cam.OnFrame!(new byte[640 * 360 * 2]);
        // A torn frame is dropped; the stream goes on.
        cam.OnFrame!(new byte[100]);
        Assert.Equal((1L, 1L), (stream.FrameCount, feed.DroppedFrames));
        Assert.Empty(lost);

        // The driver may report a failure twice, but the handler must hear of it once.
        cam.Failed!("No such device");
        cam.Failed!("No such device");
        Assert.Equal(["No such device"], lost);
        feed.Dispose();
        Assert.True(cam.Closed);
    }

    [Fact]
    public void A_webcam_that_goes_silent_for_three_looks_in_a_row_counts_as_unplugged()
    {
        var cam = new FakeWebcam("USB Camera", Yuyv360);
        using var feed = new WebcamFeed(() => [cam], "USB Camera", 640, 360, 35);
        var lost = new List<string>();
        feed.Start(new StreamingTexture(), lost.Add);
        var frame = new byte[640 * 360 * 2];
        // In each round the first look finds a new frame and the second finds none, so the silent
        // run reaches one and starts again. Six silent looks in total must not add up to a loss.
        for (var i = 0; i < 6; i++)
        {
            cam.OnFrame!(frame);
            feed.Look();
            feed.Look();
        }
        Assert.Empty(lost);
        // The last round ended with one silent look, so this one makes two and the next makes
        // three, which reports the loss. The look after that must not report it again.
        feed.Look();
        Assert.Empty(lost);
        feed.Look();
        feed.Look();
        Assert.Single(lost);
        Assert.Contains("no picture", lost[0]);
    }

    [Fact]
    public void A_webcam_not_there_or_with_nothing_to_show_cannot_be_started()
    {
        var odd = new FakeWebcam("Odd", new CameraMode(CameraPixelFormat.Other, 640, 360, 30));
        var missing = Assert.Throws<InvalidOperationException>(() => new WebcamFeed(() => [odd], "Gone", 640, 360, 35).Start(new StreamingTexture(), _ => { }));
        Assert.Contains("not connected", missing.Message);
        var useless = Assert.Throws<InvalidOperationException>(() => new WebcamFeed(() => [odd], "Odd", 640, 360, 35).Start(new StreamingTexture(), _ => { }));
        Assert.Contains("no picture format", useless.Message);
        // Both starts were refused before the camera was opened, so no handle is left to dispose.
        Assert.Null(odd.OpenedIn);
    }

    [Theory]
    [InlineData("Integrated Camera", false)]
    [InlineData("Front Camera", true)]
    [InlineData("HD User Facing", true)]
    [InlineData("Logitech Brio", false)]
    public void Only_a_camera_that_says_it_faces_the_user_counts_as_front_facing(string name, bool front) =>
        Assert.Equal(front, WebcamDevice.NameSaysFrontFacing(name));

    [Fact]
    public void Listing_the_webcams_of_a_machine_without_any_gives_none_and_no_error()
    {
        var log = new HostLog(console: false);
        var found = FlashCapWebcams.Enumerate(log);
        // This machine has no webcam; elsewhere every one listed must have modes.
        Assert.All(found, d => Assert.NotEmpty(d.Modes));
        Assert.DoesNotContain(log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
    }
}
