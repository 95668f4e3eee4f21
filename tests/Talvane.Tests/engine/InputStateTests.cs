using Tern;

namespace Talvane.Tests.Engine;

public class InputStateTests
{
    [Theory]
    [InlineData(Key.LeftControl, "Fire1")]
    [InlineData(Key.F, "Fire1")]
    [InlineData(Key.LeftAlt, "Fire2")]
    [InlineData(Key.R, "Reload")]
    [InlineData(Key.Z, "Zoom")]
    public void AKeyPressIsItsButtonsDownThenHeldThenUp(Key key, string button)
    {
        var host = HeadlessHost.Create();
        host.Injected.KeyDown(key);
        host.Injected.KeyUp(key);
        host.RunFrames(1);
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
}
