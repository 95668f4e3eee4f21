/*
 * Checks full screen both switched by a scripted key and chosen at start. Each test runs on the
 * display thread with the shared window closed, opens its own host, and returns what it saw for
 * checking outside.
 */
using Tern;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FullScreenTests
{
    private readonly DisplayFixture display;

    public FullScreenTests(DisplayFixture display) => this.display = display;

    [Fact]
    public void AScriptedF11TurnsFullScreenOnAndOff()
    {
        var (frames, exitCode) = display.RunWithoutWindow(() =>
        {
            using var host = DesktopHost.Create(DisplayFixture.Options(display.ResourcesRoot, 400, 300));
            host.Scenes.Register("plain", _ => { });
            host.Scenes.LoadNow("plain");
            var runner = new ScriptRunner(host, host.Injected, "key F11\nframes 5\nkey F11\nframes 5");
            // Starts with the state before any frame, so the first false in the expected sequence
            // is the window as opened.
            var seen = new List<(bool full, int w, int h)> { (host.IsFullScreen, host.Screen.Width, host.Screen.Height) };
            // The script advances before each frame and the state is noted after it, so every
            // frame adds one entry.
            host.FrameStarting += runner.BeforeFrame;
            host.FrameEnded += () => seen.Add((host.IsFullScreen, host.Screen.Width, host.Screen.Height));
            host.RunUntil(() => runner.IsFinished, 120);
            return (seen, runner.ExitCode);
        });

        Assert.Equal(0, exitCode);
        // Keeps only the changes: false, false, true, true, false becomes false, true, false.
        var states = frames.Select(f => f.full).Where((full, i) => i == 0 || full != frames[i - 1].full);
        Assert.Equal(new[] { false, true, false }, states);
        Assert.Contains(frames, f => f.full && f.w > 400 && f.h > 300);
        Assert.Equal((false, 400, 300), frames[^1]);
    }

    [Fact]
    public void StartingFullScreenLogsTheRealSize()
    {
        var (logged, real) = display.RunWithoutWindow(() =>
        {
            // Made here and passed in, so that lines written while the window opens can be read
            // afterwards.
            var log = new HostLog(console: false);
            var options = DisplayFixture.Options(display.ResourcesRoot, 400, 300);
            using var host = DesktopHost.Create(new DesktopHostOptions
            {
                Title = options.Title, Width = 400, Height = 300, Quality = 0, VSync = false, FixedFrameTime = options.FixedFrameTime,
                ResourcesRoot = options.ResourcesRoot, LogToConsole = false, FullScreen = true,
            }, log: log);
            host.RunFrames(3);
            // Single also demands that the opening is logged exactly once.
            return (log.Recent.Single(l => l.StartsWith("window open: ")), $"{host.Screen.Width}x{host.Screen.Height}");
        });

        // Were the real size equal to the requested one, the next check could not tell which of
        // them was logged.
        Assert.NotEqual("400x300", real);
        Assert.StartsWith($"window open: {real},", logged);
    }
}
