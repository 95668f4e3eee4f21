/*
 * Drives the app's uikit demo scene through one scripted run and judges the result only from
 * screenshots. The script taps a toggle on, then off, then closes the popup and opens it again,
 * with a shot after each step. Each later shot is compared with the first one, so the first must
 * be taken before any tap.
 */
using Tern;
using static Talvane.Tests.E2e.Pixels;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class UiKitEndToEndTests
{
    [Fact]
    public void A_toggle_goes_on_and_back_off_and_the_popup_closes_and_opens_again_as_it_was()
    {
        using var run = new AppRun();
        var code = run.Run("""
            wait 0.5
            screenshot {dir}/open.png
            tap SettingsPopup_Rain
            wait 0.5
            screenshot {dir}/on.png
            tap SettingsPopup_Rain
            wait 0.5
            screenshot {dir}/off.png
            tap SettingsPopup_CloseButton
            wait 0.5
            screenshot {dir}/closed.png
            tap Demo_SettingsButton
            wait 0.5
            screenshot {dir}/again.png
            quit
            """, "--scene", "uikit", "--size", "800x450");
        Assert.True(code == 0, run.Output);
        var open = Image.Load(run.Shot("open"));
        var on = Image.Load(run.Shot("on"));
        var off = Image.Load(run.Shot("off"));
        var closed = Image.Load(run.Shot("closed"));
        var again = Image.Load(run.Shot("again"));
        Assert.Equal((800, 450), (open.Width, open.Height));
        // The scene stands still, so only what the taps did differs.
        Assert.True(Changed(open, on, 0, 0, 1, 1) > 0.002f, "the toggle looks the same on");
        // The limit leaves room for about 180 of the 360,000 pixels, while the toggled state above
        // must change more than 720.
        Assert.True(Changed(open, off, 0, 0, 1, 1) < 0.0005f, $"off, {Changed(open, off, 0, 0, 1, 1):P2} of the window differs from before");
        // Only the middle of the window counts here, from 20% to 80% each way, where the popup's
        // going must change over 30%.
        Assert.True(Changed(open, closed, 0.2f, 0.2f, 0.8f, 0.8f) > 0.3f, "the popup is still there");
        Assert.True(Changed(open, again, 0, 0, 1, 1) < 0.0005f, $"opened again, {Changed(open, again, 0, 0, 1, 1):P2} of the window differs");
    }
}
