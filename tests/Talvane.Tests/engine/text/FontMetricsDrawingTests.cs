/*
 * Checks the computed text width against rendered pixels, so that layout done with the font
 * metrics matches what appears on screen. The one test draws a string on the desktop host, reads
 * the frame back and counts the columns that hold ink. It draws twice, once with the text between
 * two H's and once with the H's alone, and compares the difference with the width the host's fonts
 * report. The collection's display fixture runs this work and hands back the three numbers, which
 * are asserted outside it.
 */
using System.Numerics;
using Talvane.Tests.Engine.Desktop;
using Tern;

namespace Talvane.Tests.Engine.Text;

/// <summary>The measure against the pixels the desktop draws.</summary>
[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FontMetricsDrawingTests
{
    /// <summary>
    /// Height also converts units: a measured width times 300 gives pixels, which takes the view to
    /// be one world unit high and so four wide.
    /// </summary>
    private const int Width = 1200, Height = 300;
    private readonly DisplayFixture display;

    public FontMetricsDrawingTests(DisplayFixture display) => this.display = display;

    [Theory]
    [InlineData("Roboto-Bold", "Remind me later, thanks")]
    [InlineData("Roboto-Regular", "If you enjoy Talvane, please")]
    [InlineData("BebasNeue-Regular", "USE REMINGTONM2010 NOW")]
    public void A_measured_string_is_drawn_as_wide_as_measured(string font, string text)
    {
        const float size = 0.24f;
        var (framed, bare, measured) = display.Run(host =>
        {
            // Framed by two H's, the ink's width less that of "HH" is the string's advance alone, free of side bearings.
            int InkOf(string shown)
            {
                // The length keeps the two scene names apart: "HH" ends in 2, the framed text in
                // its own length plus 2.
                DisplayFixture.Load(host, "measure-" + font + shown.Length, scene =>
                {
                    Desktop.TestScenes.Camera(scene, "Ui", Color.Black, ortho: true);
                    var o = scene.CreateObject("Label");
                    o.Transform.Position = new Vector3(-1.9f, 0, 9);
                    var t = o.AddComponent<TextLabel>();
                    t.Text = shown;
                    t.Font = font;
                    t.Size = size;
                    t.Align = TextAlign.Left;
                }, Width, Height);
                host.RunFrames(1);
                return InkWidth(host.Render.ReadPixels());
            }
            return (InkOf("H" + text + "H"), InkOf("HH"), host.Fonts.Width(font, text, size) * Height);
        });
        var drawn = framed - bare;
        // Above 500 pixels the 1% tolerance is more than 5 pixels, so a blurred edge column cannot
        // decide the result.
        Assert.True(measured > 500, $"measured {measured} px");
        Assert.True(MathF.Abs(drawn - measured) <= measured * 0.01f, $"drawn {drawn} px, measured {measured} px");
    }

    private static int InkWidth(Image image)
    {
        // The bounds start inverted, so the first bright pixel sets both; an image without one
        // leaves right at -1 and gives 0.
        int left = int.MaxValue, right = -1;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).R > 0.5f)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        // Both end columns count: ink from 30 to 34 is 5 wide.
        return right < 0 ? 0 : right - left + 1;
    }
}
