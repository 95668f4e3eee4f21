/*
 * Checks that LabelFit lowers a label's Size until its text fits maxWidth and raises it again for
 * a shorter text. The first test feeds short and long texts to one label in a bare scene; the
 * second steps through the gun chooser and measures each rifle name against the use button at two
 * window sizes. Expected widths come from the host's fonts, not from fixed numbers.
 */
using Talvane.Tests.Guns;
using Tern;

namespace Talvane.Tests.Ui;

[Collection(TestScenes.Statics)]
public class LabelFitTests
{
    [Fact]
    public void A_label_shrinks_to_its_width_and_grows_back_for_a_short_text()
    {
        using var host = HeadlessHost.Create(RepoPaths.Resources);
        // Filled in by the scene's builder, so it is usable only once the scene has been loaded.
        TextLabel label = null!;
        host.Scenes.Register("fit", s =>
        {
            var o = s.CreateObject("Name", layer: "UI");
            label = o.AddComponent<TextLabel>();
            label.Font = "BebasNeue-Regular";
            label.Size = 0.05f;
            o.AddComponent<LabelFit>().maxWidth = 0.1f;
        });
        host.Scenes.LoadNow("fit");
        // Long and short texts alternate on the same label, so K98 after RemingtonM2010 shows the
        // size growing back.
        foreach (var (text, shrinks) in new[] { ("AWP", false), ("RemingtonM2010", true), ("K98", false), ("CheytacM200", true) })
        {
            label.Text = text;
            host.RunFrames(1);
            var natural = host.Fonts.Width(label.Font, text, 0.05f);
            // Guards the table itself: the flag must agree with the text's width at the full size
            // of 0.05.
            Assert.Equal(shrinks, natural > 0.1f);
            Assert.Equal(shrinks ? 0.1f : natural, host.Fonts.Width(label.Font, text, label.Size), 4);
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    public void Every_rifle_name_fits_the_use_button_beside_its_caption(int width, int height)
    {
        using var run = new ChooserRun(width: width, height: height);
        EveryNameFits(run);
    }

    private static void EveryNameFits(ChooserRun run)
    {
        run.CloseAd();
        var button = run.Scene.Find("Guns_UseButton")!;
        var panel = button.GetComponent<SpriteRenderer>()!;
        // The button's position is its centre, so half its width leads to the right edge. The
        // caption's position is taken as its right edge and the name's as its left.
        var right = button.Transform.Position.X + panel.Size.X / 2;
        var caption = run.Scene.Find("Guns_UseButton_Caption")!;
        var captionRight = caption.Transform.Position.X;
        // Each pass checks the name on show, then taps on to the next rifle.
        for (var i = 0; i < 11; i++)
        {
            var name = run.Scene.Find("GunNameSmall")!.GetComponent<TextLabel>()!;
            var left = name.Transform.Position.X;
            var w = run.Host.Fonts.Width(name.Font, name.Text, name.Size);
            Assert.True(left > captionRight, $"{name.Text} starts at {left}, inside the caption");
            Assert.True(left + w <= right - 0.015f, $"{name.Text} ends at {left + w}, the button at {right}");
            Assert.True(name.Size >= 0.04f, $"{name.Text} shrank to {name.Size}");
            run.Tap("Guns_NextButton");
        }
    }
}
