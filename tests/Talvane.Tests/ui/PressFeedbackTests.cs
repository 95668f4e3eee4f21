/*
 * Holds a finger on a control with PressFeedback, checks that the control shrinks and its panel
 * darkens, then lifts the finger and checks that both come back.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Ui;

[Collection(TestScenes.Statics)]
public class PressFeedbackTests
{
    [Fact]
    public void AHeldControlShrinksAndDarkensAndComesBackWhenLetGo()
    {
        var t = TestScenes.Create(s =>
        {
            var b = TestScenes.AddControl(s, "Button", Vector3.Zero);
            var panel = b.AddComponent<SpriteRenderer>();
            panel.Color = new Color(0.8f, 0.6f, 0.2f);
            b.AddComponent<PressFeedback>().panel = panel;
        });
        var button = t.Scene.Find("Button")!;
        var at = t.ScreenOf(button);
        t.Host.RunFrames(1);
        t.Host.Injected.Touch(0, at, TouchPhase.Began);
        // The last argument spreads the touches over the coming frames, one each, so the eleven
        // frames below take in the press and all ten holds.
        for (var i = 1; i <= 10; i++) t.Host.Injected.Touch(0, at, TouchPhase.Stationary, i);
        t.Host.RunFrames(11);
        // A loose limit, as are the 0.7 for a red that starts at 0.8: the test asks for a clear
        // change, not an exact amount.
        Assert.True(button.Transform.LocalScale.X < 0.95f, $"{button.Transform.LocalScale}");
        Assert.True(button.GetComponent<SpriteRenderer>()!.Color.R < 0.7f);
        t.Host.Injected.Touch(0, at, TouchPhase.Ended);
        t.Host.RunFrames(60);
        Assert.Equal(1f, button.Transform.LocalScale.X, 2);
        Assert.Equal(0.8f, button.GetComponent<SpriteRenderer>()!.Color.R, 2);
    }
}
