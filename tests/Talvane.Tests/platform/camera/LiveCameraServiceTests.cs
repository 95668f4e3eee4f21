/*
 * Tests which cameras the app offers for a given choice. LiveCameraService takes the choice as
 * text and the webcams as a delegate, so fixed fake devices replace real ones. ListCameras narrows
 * the list or falls back to the usual one, and TakeNotice then hands over the message about a
 * missing camera. The order matters: the notice exists only after a listing.
 */
using Tern;

namespace Talvane.Tests.Platform.LiveCamera;

public class LiveCameraServiceTests
{
    private sealed class Named(string name, bool front = false) : WebcamDevice
    {
        public override string Name => name;
        public override bool IsFrontFacing => front;
        public override IReadOnlyList<CameraMode> Modes => [new CameraMode(CameraPixelFormat.Yuyv, 640, 360, 30)];
        /// <summary>
        /// These tests only list cameras, so opening one simply fails.
        /// </summary>
        public override IDisposable Open(CameraMode mode, WebcamFrameHandler onFrame, Action<string> failed) => throw new IOException("no device");
    }

    /// <summary>
    /// One camera faces the user and one does not, as front defaults to false. The order gives them
    /// the numbers 0 and 1.
    /// </summary>
    private static readonly WebcamDevice[] Two = [new Named("Integrated Camera", front: true), new Named("Logitech C920")];

    /// <summary>
    /// A number counts from 0, so "1" is the Logitech. A text matches part of a name in either
    /// case, as "logitech" does. "virtual" and "file:" win even when webcams are present.
    /// </summary>
    public static TheoryData<string?, WebcamDevice[], string[]> Lists => new()
    {
        { null, [], [LiveCameraService.VirtualName] },
        { null, Two, ["Integrated Camera", "Logitech C920"] },
        // Only a camera that faces the user: the virtual one comes after it, to be the one shown.
        { null, [Two[0]], ["Integrated Camera", LiveCameraService.VirtualName] },
        { "virtual", Two, [LiveCameraService.VirtualName] },
        { "file:/tmp/my clip.mp4", Two, ["file:/tmp/my clip.mp4"] },
        { "1", Two, ["Logitech C920"] },
        { "logitech", Two, ["Logitech C920"] },
        // Asked for but not there: the usual list stands in.
        { "7", Two, ["Integrated Camera", "Logitech C920"] },
        { "Brio", [], [LiveCameraService.VirtualName] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void The_choice_narrows_the_list(string? choice, WebcamDevice[] webcams, string[] names)
    {
        var list = new LiveCameraService(choice, webcams: () => webcams).ListCameras();
        Assert.Equal(names, list.Select(c => c.Name));
    }

    [Fact]
    public void Without_a_choice_a_front_camera_stays_front_facing_and_a_chosen_one_counts_as_back()
    {
        Assert.Equal([true, false], new LiveCameraService(null, webcams: () => Two).ListCameras().Select(c => c.IsFrontFacing));
        // Number 0 is the camera that faces the user, yet once chosen by hand it has to report the
        // opposite.
        Assert.False(new LiveCameraService("0", webcams: () => Two).ListCameras().Single().IsFrontFacing);
    }

    [Theory]
    [InlineData(0, "Camera \"Brio\" not found: showing the virtual camera", "no webcam found")]
    [InlineData(2, "Camera \"Brio\" not found: showing Logitech C920", "found: Integrated Camera, Logitech C920")]
    public void A_chosen_webcam_that_is_not_there_is_said_once_with_what_is_shown_instead(int count, string notice, string found)
    {
        using var host = HeadlessHost.Create();
        // The count cuts the device list to none or both. With both, the notice names the Logitech
        // although it is second, because the camera shown is one that faces away from the user.
        var service = new LiveCameraService("Brio", webcams: () => Two[..count], log: host.Log);
        service.ListCameras();
        Assert.Equal(notice, service.TakeNotice());
        // Taking the notice clears it, so the second call gives null.
        Assert.Null(service.TakeNotice());
        Assert.True(host.Log.Contains($"camera \"Brio\" is not connected ({found})"));
        // A scene built again lists again, silently.
        service.ListCameras();
        Assert.Null(service.TakeNotice());
        // Both listings together may add only one such line to the log.
        Assert.Equal(1, host.Log.Recent.Count(l => l.Contains("is not connected")));
    }

    /// <summary>
    /// Neither value can name a camera: one is empty and the other has no path after "file:".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:")]
    public void A_choice_that_can_never_work_is_refused(string choice) =>
        Assert.Throws<ArgumentException>(() => LiveCameraService.Validate(choice));
}
