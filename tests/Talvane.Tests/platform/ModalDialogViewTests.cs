/*
 * Lays out a dialog with three buttons in a wide, a square and a narrow window and checks that
 * captions, buttons and card fit into each other and the screen. Box turns a named sprite into a
 * rectangle in world units, and all checks compare those.
 */
using System.Drawing;
using Talvane.Tests.Services;
using Tern;

namespace Talvane.Tests.Platform;

[Collection(TestScenes.Statics)]
public class ModalDialogViewTests
{
    // Roboto Bold advances a little over 0.41 of the line height per glyph in these captions.
    private const float CaptionAdvance = 0.41f;

    /// <summary>
    /// The sprite's position is its centre, so half the size is taken off to get the corner. Y
    /// grows upwards, so the rectangle's Top is the lower edge, which does not matter for
    /// containment and overlap.
    /// </summary>
    private static RectangleF Box(Scene s, string name)
    {
        var o = s.Find(name)!;
        var size = o.GetComponent<SpriteRenderer>()!.Size;
        var p = o.Transform.Position;
        return new RectangleF(p.X - size.X / 2, p.Y - size.Y / 2, size.X, size.Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 720)]
    [InlineData(400, 720)]
    public void Every_caption_fits_its_button_and_the_buttons_fit_the_card(int width, int height)
    {
        using var run = ServicesRun.Create(width: width, height: height);
        new ModalDialog("Rate Us", RateUsUtil.rateText)
            .SetNegativeButton("No, thanks", null)
            .SetNeutralButton("Remind me later", null)
            .SetPositiveButton("Rate", null)
            .Show();
        run.Host.RunFrames(1);

        var card = Box(run.Scene, "Dialog_Card");
        Assert.True(card.Height <= 1f && card.Width <= (float)width / height, $"card {card}");
        var names = new[] { "Dialog_Negative", "Dialog_Neutral", "Dialog_Positive" };
        var boxes = names.Select(n => Box(run.Scene, n)).ToList();
        for (var i = 0; i < names.Length; i++)
        {
            var caption = run.Scene.Find(names[i] + "_Caption")!.GetComponent<TextLabel>()!;
            // An estimate from the caption's length: "Remind me later" has 15 characters, so its
            // button must be at least 15 * 0.41 = 6.15 times the text size wide.
            Assert.True(boxes[i].Width >= caption.Text.Length * caption.Size * CaptionAdvance, $"{names[i]} is {boxes[i].Width} wide");
            Assert.True(card.Contains(boxes[i]), $"{names[i]} {boxes[i]} leaves the card {card}");
            for (var j = 0; j < i; j++) Assert.False(boxes[i].IntersectsWith(boxes[j]), $"{names[i]} overlaps {names[j]}");
        }
    }
}
