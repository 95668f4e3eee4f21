/*
 * Checks how keys and the mouse become named buttons and axes, including the frames in which a
 * button counts as just pressed or just released. Most tests inject key events into a headless
 * host, run a frame and read the result; one replaces the input source with Held to control
 * exactly what is down at each poll.
 */
using Tern;

namespace Talvane.Tests.Engine;

public class InputStateTests
{
    [Theory]
    [InlineData(Key.LeftControl, "Fire1")]
    [InlineData(Key.Space, "Jump")]
    [InlineData(Key.LeftAlt, "Fire2")]
    [InlineData(Key.R, "Reload")]
    [InlineData(Key.Z, "Zoom")]
    public void AKeyPressIsItsButtonsDownThenHeldThenUp(Key key, string button)
    {
        var host = HeadlessHost.Create();
        host.Injected.KeyDown(key);
        host.Injected.KeyUp(key);
        host.RunFrames(1);
        // Pressed and released before any frame ran, the key still reads as down and held for one
        // frame, and the release shows in the next. A quick tap is therefore not lost.
        Assert.Equal((true, true, false), (host.Input.GetButtonDown(button), host.Input.GetButton(button), host.Input.GetButtonUp(button)));
        host.RunFrames(1);
        Assert.Equal((false, false, true), (host.Input.GetButtonDown(button), host.Input.GetButton(button), host.Input.GetButtonUp(button)));
        host.RunFrames(1);
        Assert.False(host.Input.GetButtonUp(button));
    }

    [Theory]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    public void ArrowAndLetterKeysDriveTheAxes(Key key, string axis, float value)
    {
        var host = HeadlessHost.Create();
        host.Injected.KeyDown(key);
        host.RunFrames(1);
        Assert.Equal(value, host.Input.GetAxis(axis));
        Assert.Equal(0f, host.Input.GetAxis(axis == "Horizontal" ? "Vertical" : "Horizontal"));
    }

    /// <summary>
    /// Reports only what is held at the moment of the poll. The down and up edges the test reads
    /// are worked out by the input state from one frame to the next.
    /// </summary>
    private sealed class Held : IInputSource
    {
        public bool Alt, RightMouse;
        public void Poll(InputFrame frame)
        {
            if (Alt) frame.KeysHeld.Add(Key.LeftAlt);
            frame.MouseRightHeld = RightMouse;
        }
    }

    [Fact]
    public void AButtonWithTwoSourcesGoesDownOnceAndUpOnlyWhenBothLetGo()
    {
        var host = HeadlessHost.Create();
        var held = new Held { Alt = true };
        host.InputSource = held;
        host.RunFrames(1);
        Assert.True(host.Input.GetButtonDown("Fire2"));
        // The mouse takes over in the same frame in which Alt is let go, so the button has no gap
        // and shows neither edge.
        held.RightMouse = true;
        held.Alt = false;
        host.RunFrames(1);
        Assert.Equal((false, true, false), (host.Input.GetButtonDown("Fire2"), host.Input.GetButton("Fire2"), host.Input.GetButtonUp("Fire2")));
        held.RightMouse = false;
        host.RunFrames(1);
        Assert.True(host.Input.GetButtonUp("Fire2"));
    }

    [Fact]
    public void AButtonOrAxisNobodyMappedReadsUnpressedAndZero()
    {
        var host = HeadlessHost.Create();
        // An unrelated key is held so that the frame is not empty of input; unknown names must
        // still read as defaults and not throw.
        host.Injected.KeyDown(Key.Q);
        host.RunFrames(1);
        Assert.Equal((false, false, false, 0f),
            (host.Input.GetButton("Unmapped"), host.Input.GetButtonDown("Unmapped"), host.Input.GetButtonUp("Unmapped"), host.Input.GetAxis("Unmapped")));
    }

    [Fact]
    public void MappingAButtonAgainReplacesItsKeys()
    {
        var host = HeadlessHost.Create();
        // The mapping is static and outlasts this test, so the button has a name no other test
        // would use.
        InputState.MapButton("InputStateTests.Remapped", Key.O);
        InputState.MapButton("InputStateTests.Remapped", Key.P);
        host.Injected.KeyDown(Key.O);
        host.RunFrames(1);
        Assert.False(host.Input.GetButton("InputStateTests.Remapped"));
        host.Injected.KeyDown(Key.P);
        host.RunFrames(1);
        Assert.True(host.Input.GetButtonDown("InputStateTests.Remapped"));
    }

    [Fact]
    public void OpposingKeysOfAnAxisCancel()
    {
        var host = HeadlessHost.Create();
        host.Injected.KeyDown(Key.A);
        host.Injected.KeyDown(Key.Right);
        host.RunFrames(1);
        // The two presses take effect a frame apart: A alone gives -1, then Right adds 1 and the
        // sum is 0.
        Assert.Equal(-1f, host.Input.GetAxis("Horizontal"));
        host.RunFrames(1);
        Assert.Equal(0f, host.Input.GetAxis("Horizontal"));
    }
}
