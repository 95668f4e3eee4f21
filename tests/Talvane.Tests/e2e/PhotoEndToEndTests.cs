/*
 * Takes a photo in the app by script and checks the saved file pixel by pixel against a screenshot
 * made just before it. The script's screenshots freeze three moments: before the photo, after it
 * with the thumbnail, and with the popup open. Box finds the photo button in the first of them,
 * Near compares colours, and Mean averages a patch where single pixels would be too strict.
 */
using Tern;

namespace Talvane.Tests.E2e;

[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class PhotoEndToEndTests
{
    [Fact]
    public void A_photo_is_the_frame_as_seen_without_the_hud_and_the_popup_shows_it()
    {
        using var run = new AppRun();
        // The order matters: the first screenshot must come before the tap, and the wait for the
        // log line makes sure the file is written before the thumbnail and popup are looked at.
        var code = run.Run("""
            frames 10
            screenshot {dir}/before.png
            tap TakePhotoButton
            until-log photo saved 10
            frames 30
            screenshot {dir}/after.png
            tap LastImageButton
            frames 10
            screenshot {dir}/popup.png
            tap PhotoPopup_CloseButton
            frames 10
            quit
            """, "--scene", "phototest", "--size", "1280x720");
        Assert.True(code == 0, run.Output);

        var photos = Directory.GetFiles(Path.Combine(run.DataDir, "Pictures"), "SniperPhoto*.png");
        var photo = ImageEncoder.Load(Assert.Single(photos));
        var before = Image.Load(run.Shot("before"));
        Assert.Equal((1280, 720), (photo.Width, photo.Height));

        // The photo button is the only HUD control before the first photo; it is where the accent colour is.
        var (x0, y0, x1, y1) = Box(before, Palette.Accent);
        // A box of more than 40 pixels each way shows that a real button was found. Without it the
        // HUD check below could run on an empty area and pass.
        Assert.True(x1 - x0 > 40 && y1 - y0 > 40, $"no photo button in the frame: {(x0, y0, x1, y1)}");
        var outside = 0;
        int bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = -1, by1 = -1;
        for (var y = 0; y < photo.Height; y++)
            for (var x = 0; x < photo.Width; x++)
            {
                // The margin of 8 pixels takes in the button's edge, where blended colours are too
                // far from the accent for Box to count them.
                var inButton = x >= x0 - 8 && x <= x1 + 8 && y >= y0 - 8 && y <= y1 + 8;
                // The screenshot has the button here, so the two pictures cannot be compared. The
                // photo only has to be free of the accent colour, with a wider tolerance than Box
                // uses.
                if (inButton) Assert.False(Near(photo.GetPixel(x, y), Palette.Accent, 0.2f), $"a HUD pixel at {x},{y} of the photo");
                else if (!Near(photo.GetPixel(x, y), before.GetPixel(x, y), 0.02f))
                {
                    outside++;
                    bx0 = Math.Min(bx0, x); by0 = Math.Min(by0, y); bx1 = Math.Max(bx1, x); by1 = Math.Max(by1, y);
                }
            }
        // Everything but the HUD is as the screen showed it a few frames before: the backdrop and the
        // rifle, which sways a little meanwhile (the exact same-frame match is a display test of the engine).
        Assert.True(outside < photo.Width * photo.Height / 100, $"{outside} pixels differ, within {(bx0, by0, bx1, by1)}");
        // Two distant points must differ, as a blank frame would pass the comparison above.
        Assert.NotEqual(before.GetPixel(20, 20), before.GetPixel(900, 600));

        var events = File.ReadAllText(Path.Combine(run.DataDir, "analytics.jsonl"));
        Assert.Contains("\"photo_takephoto\"", events);
        Assert.Contains("\"button_last_image\"", events);

        // The thumbnail rests at the bottom left with the photo on it.
        var after = Image.Load(run.Shot("after"));
        var thumb = (x: 90, y: 620);
        Assert.False(Near(after.GetPixel(thumb.x, thumb.y), before.GetPixel(thumb.x, thumb.y), 0.05f), "no thumbnail at the bottom left");

        // The popup shows the same picture, large: its middle matches the photo's middle.
        var popup = Image.Load(run.Shot("popup"));
        // Averages of 25 by 25 pixels are compared, since the popup draws the photo at another
        // scale. The popup is sampled 6 pixels higher than the photo.
        Assert.True(Near(Mean(popup, 640, 354, 12), Mean(photo, 640, 360, 12), 0.06f),
            $"popup {Mean(popup, 640, 354, 12)} against photo {Mean(photo, 640, 360, 12)}");
    }

    /// <summary>
    /// Each channel is compared by itself and a difference equal to the tolerance still counts as
    /// near. Alpha is ignored.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The corners are inclusive. With no matching pixel the starting values come back, so x1 - x0
    /// is negative and the caller's size check fails.
    /// </summary>
    private static (int, int, int, int) Box(Image img, Color c)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
                if (Near(img.GetPixel(x, y), c, 0.08f))
                {
                    x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
                }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// The square has sides of 2r + 1 pixels and must lie wholly inside the picture, as nothing is
    /// clipped here.
    /// </summary>
    private static Color Mean(Image img, int cx, int cy, int r)
    {
        float red = 0, green = 0, blue = 0; var n = 0;
        for (var y = cy - r; y <= cy + r; y++)
            for (var x = cx - r; x <= cx + r; x++)
            {
                var p = img.GetPixel(x, y);
                red += p.R; green += p.G; blue += p.B; n++;
            }
        return new Color(red / n, green / n, blue / n);
    }
}
