/*
 * Shoots once by button and once by key, reloads, and takes a photo in the camera scene. Ink turns
 * the rounds label of each screenshot into a mask of light pixels, and Differs counts where two
 * masks disagree, which shows whether the numbers changed. The photo is then checked for the
 * absence of the fire button that the screen shows.
 */
using Tern;
using static Talvane.Tests.E2e.Pixels;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class ShootingEndToEndTests
{
    /// <summary>The light grey ink of the rounds label at the bottom right, as a mask: the picture under it moves, the ink does not.</summary>
    private static bool[] Ink(Image img)
    {
        // The region is given in fractions of the picture, so masks are comparable only between
        // screenshots of the same size.
        var (x0, y0, x1, y1) = ((int)(0.85f * img.Width), (int)(0.88f * img.Height), (int)(0.99f * img.Width), (int)(0.97f * img.Height));
        var mask = new bool[(x1 - x0) * (y1 - y0)];
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var c = img.GetPixel(x, y);
                // Row by row, with x and y counted from the region's corner. All three channels
                // must be bright, which leaves out coloured or dark scenery.
                mask[(y - y0) * (x1 - x0) + x - x0] = c.R > 0.7f && c.G > 0.7f && c.B > 0.7f;
            }
        return mask;
    }

    /// <summary>
    /// Zip stops at the shorter mask, so both must have the same length for the count to be
    /// complete.
    /// </summary>
    private static int Differs(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);

    [Fact]
    public void Shots_by_button_and_key_take_rounds_a_reload_refills_and_a_photo_of_the_view_is_saved()
    {
        using var run = new AppRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{\"SelectedGun\": 7, \"SelectedGunName\": \"SVD\"}");
        // One shot comes from the button and one from LeftControl, with a wait between them so
        // that the second is not lost in the first. The photo is taken last, after the three label
        // states are captured.
        var code = run.Run("""
            until-log loading SVD 10
            wait 1
            screenshot {dir}/full.png
            wait 0.2
            screenshot {dir}/full2.png
            tap AttackButton
            wait 1
            key LeftControl
            wait 1.5
            screenshot {dir}/fired.png
            key R
            wait 4
            screenshot {dir}/reloaded.png
            tap ZoomButton
            wait 1
            tap ZoomButton
            wait 1
            tap TakePhotoButton
            until-log photo saved 10
            frames 30
            quit
            """, "--scene", "camera", "--camera", "virtual", "--size", "800x450");
        Assert.True(code == 0, run.Output);
        var log = File.ReadAllText(Path.Combine(run.DataDir, "talvane.log"));
        Assert.DoesNotContain("error", log);

        var full = Ink(Image.Load(run.Shot("full")));
        var full2 = Ink(Image.Load(run.Shot("full2")));
        var fired = Ink(Image.Load(run.Shot("fired")));
        var reloaded = Ink(Image.Load(run.Shot("reloaded")));
        // The amount of ink sets the scale for the limits below. With 200 pixels, fewer than 10
        // may differ at rest and more than 20 must differ after a change.
        var ink = full.Count(p => p);
        Assert.True(ink > 30, $"no rounds label at the bottom right ({ink} pixels of ink)");
        // "10 / 40", two shots: "8 / 40", the reload: "10 / 38".
        Assert.True(Differs(full, full2) < ink / 20, "the label changes with nothing done");
        Assert.True(Differs(full, fired) > ink / 10, "the shots left the rounds as they were");
        Assert.True(Differs(fired, reloaded) > ink / 10, "the reload left the rounds as they were");
        // The magazine is full in both, so the difference must come from the reserve, 40 against
        // 38.
        Assert.True(Differs(full, reloaded) > ink / 10, "after the reload the reserve is as full as before");

        // The photo is the view without the HUD: where the amber fire button is on the screen, the photo has none.
        var photo = ImageEncoder.Load(Assert.Single(Directory.GetFiles(Path.Combine(run.DataDir, "Pictures"), "SniperPhoto*.png")));
        Assert.Equal((800, 450), (photo.Width, photo.Height));
        var screen = Image.Load(run.Shot("reloaded"));
        static bool Amber(Color c) => c.R > 0.6f && c.G > 0.35f && c.B < 0.3f && c.R > c.B + 0.4f;
        // The screen is checked first, since the photo check means something only if the button
        // really covers this spot.
        var button = Mean(screen, 0.89f, 0.68f, 0.93f, 0.72f);
        Assert.True(Amber(button), $"fire button colour {button}");
        Assert.False(Amber(Mean(photo, 0.89f, 0.68f, 0.93f, 0.72f)), $"the fire button is in the photo: {Mean(photo, 0.89f, 0.68f, 0.93f, 0.72f)}");
        Assert.Contains("photo_takephoto", Events(run));
    }
}
