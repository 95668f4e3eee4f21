/*
 * Drives the demo scene on a headless host with injected taps, and checks the button's colour,
 * click sound and label. The tap points come from projecting the button through the UI camera, so
 * they are in screen pixels.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.App;

public sealed class DemoSceneTests
{
    [Fact]
    public void TappingTheButtonTogglesItsColourAndClicksWhileTapsBesideItDoNothing()
    {
        using var host = HeadlessHost.Create();
        DemoScene.Register(host);
        var scene = host.Scenes.LoadNow(DemoScene.Name);
        host.RunFrames(1);
        var button = scene.Find("DemoButton")!;
        var panel = button.GetComponent<SpriteRenderer>()!;
        var ui = scene.Find("UI Camera")!.GetComponent<Camera>()!;
        var at = ui.WorldToScreenPoint(button.Transform.Position);
        var centre = new Vector2(at.X, at.Y);

        // 80 pixels off in Y must miss, while 60 pixels off in X, further down, must still hit.
        host.Injected.Tap(centre + new Vector2(0, 80));
        host.RunFrames(3);
        // The values are taken now, because the later taps change both the colour and the count.
        var afterMiss = (panel.Color, host.HeadlessAudio.Plays.Count);
        host.Injected.Tap(centre);
        host.RunFrames(3);
        var afterFirst = panel.Color;
        host.Injected.Tap(centre + new Vector2(60, 0));
        host.RunFrames(3);

        Assert.Equal((DemoScene.ButtonColor, 0), afterMiss);
        Assert.Equal(DemoScene.ButtonPressedColor, afterFirst);
        Assert.Equal(DemoScene.ButtonColor, panel.Color);
        Assert.Equal(2, host.HeadlessAudio.Plays.Count);
        var clip = host.HeadlessAudio.Plays[0].Clip;
        Assert.InRange(clip.Length, 0.01f, 0.1f);
        Assert.Contains(clip.Samples, s => MathF.Abs(s) > 0.2f);
        Assert.Equal("CLICKED 2 TIMES", button.GetComponentInChildren<TextLabel>()!.Text);
    }
}
