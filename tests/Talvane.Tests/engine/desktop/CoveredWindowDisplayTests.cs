using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

/// <summary>Windows of another X client laid over the app's window on Xvfb, which has no window manager to move them.</summary>
[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class CoveredWindowDisplayTests
{
    private readonly DisplayFixture display;

    public CoveredWindowDisplayTests(DisplayFixture display) => this.display = display;

    // Each cover as x, y, width, height in the window's own size (1 = all of it), from its top left corner.
    [Theory]
    [InlineData(true, new[] { -0.1f, -0.1f, 1.2f, 1.2f })]
    [InlineData(false, new[] { 0f, 0f, 0.5f, 1f })]
    [InlineData(true, new[] { 0f, 0f, 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(false, new[] { 0f, 0f, 0.5f, 1f, 0.5f, 0.02f, 0.5f, 1f })]
    public void ACoveredWindowDrawsFiveFramesASecondAndAtFullRateAtOnceWhenUncovered(bool covered, float[] covers)
    {
        var result = display.Run(host =>
        {
            DisplayFixture.Load(host, "covered", scene => Camera(scene, "Cam", Color.Blue));
            Assert.True(host.RunUntil(() => host.CoverArea != null, 200), "the window was not found on the X server");
            var a = host.CoverArea!.Value;
            var windows = new List<X11Window>();
            try
            {
                for (var i = 0; i + 3 < covers.Length; i += 4)
                    windows.Add(new X11Window(a.X + (int)MathF.Round(covers[i] * a.Width), a.Y + (int)MathF.Round(covers[i + 1] * a.Height),
                        (int)MathF.Round(covers[i + 2] * a.Width), (int)MathF.Round(covers[i + 3] * a.Height)));
                var checks = host.CoverChecks;
                // Seen within a tenth of a second of the change.
                host.RunFrames(12);
                var seenAfterMapping = host.CoverChecks > checks;
                var coveredThen = host.Covered;
                var drawn0 = host.Renderer.FramesRendered;
                host.RunFrames(120);
                var drawnIn2s = host.Renderer.FramesRendered - drawn0;

                foreach (var w in windows) w.Unmap();
                var framesToReturn = 0;
                while (host.Covered && framesToReturn < 30) { host.RunFrames(1); framesToReturn++; }
                drawn0 = host.Renderer.FramesRendered;
                host.RunFrames(10);
                return (seenAfterMapping, coveredThen, drawnIn2s, framesToReturn, drawnAfter: host.Renderer.FramesRendered - drawn0);
            }
            finally
            {
                foreach (var w in windows) w.Dispose();
                // The shared window must be drawing every frame again for the next test.
                host.RunUntil(() => !host.Covered, 200);
            }
        });

        Assert.True(result.seenAfterMapping);
        Assert.Equal(covered, result.coveredThen);
        if (covered) Assert.InRange(result.drawnIn2s, 9, 11);
        else Assert.Equal(120, result.drawnIn2s);
        Assert.InRange(result.framesToReturn, 0, 1);
        Assert.Equal(10, result.drawnAfter);
    }
}
