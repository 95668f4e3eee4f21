/*
 * Feeds pad buttons and stick positions into a headless host and reads them back as named buttons
 * and axes, running a frame after each change so that the input is taken in.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine;

public class GamepadInputTests
{
    [Theory]
    [InlineData(PadButton.RightTrigger, "Fire1")]
    [InlineData(PadButton.LeftTrigger, "Fire2")]
    public void ATriggerIsItsButtonDownThenHeldThenUp(PadButton pad, string button)
    {
        var host = HeadlessHost.Create();
        host.Injected.Pad(pad, true);
        host.RunFrames(1);
        Assert.Equal((true, true), (host.Input.GetButtonDown(button), host.Input.GetButton(button)));
        host.RunFrames(1);
        Assert.Equal((false, true), (host.Input.GetButtonDown(button), host.Input.GetButton(button)));
        // The injected pad button stays held across frames until it is let go here.
        host.Injected.Pad(pad, false);
        host.RunFrames(1);
        Assert.True(host.Input.GetButtonUp(button));
    }

    /// <summary>
    /// The values fit a dead zone of 0.18 with the rest stretched to the full range: 0.59 gives
    /// (0.59 - 0.18) / 0.82 = 0.5. At -0.18 the result is still 0, and 1.2 is held to 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.18f, 0f)]
    [InlineData(0.59f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.2f, 1f)]
    public void TheLeftStickMovesPastItsDeadZone(float x, float expected)
    {
        var host = HeadlessHost.Create();
        host.Injected.LeftStick = new Vector2(x, 0);
        host.RunFrames(1);
        Assert.Equal(expected, host.Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, host.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void AHeldKeyWinsOverTheStick()
    {
        var host = HeadlessHost.Create();
        host.Injected.LeftStick = new Vector2(0, -1);
        host.Injected.KeyDown(Key.W);
        host.RunFrames(1);
        Assert.Equal(1f, host.Input.GetAxis("Vertical"));
    }
}
