/*
 * Pins down where in a frame a requested capture is answered: after rendering and before the GUI
 * pass. The Steps component writes each stage it sees into a list and lets a test slip a capture
 * request into the update or the GUI pass. A request made before the capture point is met in the
 * same frame, a later one in the next.
 */
using Tern;

namespace Talvane.Tests.Engine.Host;

public class FrameCaptureTests
{
    /// <summary>
    /// Both hooks are cleared after their call, so a request is made in one frame only, however
    /// many frames follow.
    /// </summary>
    private sealed class Steps : Component
    {
        public List<string> Order = new();
        public Action? OnUpdate;
        public Action? OnGuiPass;
        protected override void Update() { Order.Add("update"); OnUpdate?.Invoke(); OnUpdate = null; }
        protected override void OnPostRender(Camera camera) => Order.Add("after render");
        protected override void OnGui(IGuiPainter gui) { Order.Add("gui"); OnGuiPass?.Invoke(); OnGuiPass = null; }
    }

    [Fact]
    public void A_capture_asked_in_a_frame_step_arrives_in_that_frame_after_rendering_and_before_the_gui_pass()
    {
        using var host = HeadlessHost.Create(width: 320, height: 200);
        Steps steps = null!;
        host.Scenes.Register("s", s =>
        {
            var o = s.CreateObject("Cam");
            o.AddComponent<Camera>();
            steps = o.AddComponent<Steps>();
        });
        host.Scenes.LoadNow("s");
        host.RunFrames(1);
        // Drops the steps logged by the first frame, so the list holds just the frame under test.
        steps.Order.Clear();
        Image? got = null;
        steps.OnUpdate = () => host.CaptureFrame(img => { got = img; steps.Order.Add("capture"); });

        host.RunFrames(1);

        Assert.Equal(new[] { "update", "after render", "capture", "gui" }, steps.Order);
        Assert.Equal((320, 200, 3), (got!.Width, got.Height, got.Channels));
    }

    [Fact]
    public void A_capture_asked_after_rendering_is_of_the_next_frame_and_each_request_is_answered_once()
    {
        using var host = HeadlessHost.Create();
        Steps steps = null!;
        host.Scenes.Register("s", s =>
        {
            var o = s.CreateObject("Cam");
            o.AddComponent<Camera>();
            steps = o.AddComponent<Steps>();
        });
        host.Scenes.LoadNow("s");
        host.RunFrames(1);
        var answers = 0;
        steps.OnGuiPass = () => host.CaptureFrame(_ => answers++);

        host.RunFrames(1);
        Assert.Equal(0, answers);
        // The first of these frames answers the request; the other two would expose a second
        // answer.
        host.RunFrames(3);
        Assert.Equal(1, answers);
    }
}
