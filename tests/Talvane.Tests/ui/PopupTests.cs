/*
 * Tests the settings popup through SettingsDemo, which lays it over a page with one large control
 * and an EventRecorder that keeps the touch events. Injected taps and a few frames drive the
 * popup, and the tests read back its events, its toggles and what the page saw. They cover the
 * blocking of touches while it is open, the state kept over closing, the scrolling to each toggle,
 * and the fit after a resize.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Ui;

[Collection(TestScenes.Statics)]
public class PopupTests
{
    [Fact]
    public void The_cover_takes_every_touch_until_the_popup_closes()
    {
        using var demo = SettingsDemo.Create();
        var host = demo.Host;
        Assert.True(Overlay.IsModalOpen(demo.Run.Scene));
        var card = demo.Popup.CardSize;
        // Two opposite corners of the window, its middle, and a point just below the card's top
        // edge: the cover and the card both have to stop the touch.
        foreach (var p in new[] { new Vector2(2, 2), new Vector2(1278, 718), new Vector2(640, 360), demo.Run.ScreenOf(new Vector2(0, card.Y / 2 - 0.02f)) })
        {
            host.Injected.Tap(p);
            host.RunFrames(2);
        }
        Assert.DoesNotContain(demo.Page.Seen, e => e.down == "Guns_NextButton" || e.hold == "Guns_NextButton" || e.up == "Guns_NextButton");

        var closed = 0;
        demo.Popup.Closed += () => closed++;
        host.Injected.Tap(demo.Run.ScreenOf("SettingsPopup_CloseButton"));
        host.RunFrames(2);
        Assert.Equal(1, closed);
        Assert.False(demo.Popup.IsOpen);
        Assert.False(Overlay.IsModalOpen(demo.Run.Scene));
        // The same corner as the first tap above. That it now reaches the page proves the control
        // does lie there, so the earlier silence was the cover's doing.
        host.Injected.Tap(new Vector2(2, 2));
        host.RunFrames(2);
        Assert.Contains(demo.Page.Seen, e => e.down == "Guns_NextButton");
    }

    [Fact]
    public void Opening_shows_it_again_with_its_toggles_as_they_were()
    {
        using var demo = SettingsDemo.Create(open: false);
        Assert.False(demo.Popup.IsOpen);
        // The toggle cannot be found before the popup is first opened, so demo.Toggle is called
        // only after Open.
        Assert.Null(demo.Run.Scene.Find("SettingsPopup_Rain"));
        var opened = 0;
        demo.Popup.Opened += () => opened++;
        demo.Popup.Open();
        demo.Host.RunFrames(1);
        demo.Toggle("Rain").SetOn(true);
        demo.Popup.Close();
        demo.Popup.Open();
        // Opening an open popup raises no event: three calls to Open count as two openings.
        demo.Popup.Open();
        demo.Host.RunFrames(1);
        Assert.Equal(2, opened);
        Assert.True(demo.Toggle("Rain").IsOn);
        Assert.NotNull(demo.Run.Scene.Find("SettingsPopup_Rain"));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void Every_toggle_can_be_scrolled_to_and_switched_and_the_card_fits_the_window(int width, int height)
    {
        using var demo = SettingsDemo.Create(width, height);
        var card = demo.Popup.CardSize;
        // The window is 1 high and width / height wide in these units.
        Assert.True(card.X <= (float)width / height && card.Y <= 1f, $"card {card}");
        var close = demo.Run.World("SettingsPopup_CloseButton");
        // Comparing with half the card's size works because the card is centred on the origin.
        Assert.True(MathF.Abs(close.X) < card.X / 2 && MathF.Abs(close.Y) < card.Y / 2, $"close button at {close}");
        // Keeps the loop below from passing on an empty or shortened list; it has to change along
        // with UiKitDemo.Groups.
        Assert.Equal(39, demo.Keys.Count());
        Assert.True(demo.Area.MaxOffset > 0, "the toggles are taller than the window");
        foreach (var key in demo.Keys)
        {
            // A toggle scrolled out of the window is hidden and cannot be tapped, so it is brought
            // to the middle first.
            demo.Reveal(key);
            demo.Host.Injected.Tap(demo.Run.ScreenOf("SettingsPopup_" + key));
            demo.Host.RunFrames(2);
            Assert.True(demo.Toggle(key).IsOn, key);
        }
    }

    [Fact]
    public void After_a_resize_the_card_and_its_toggles_fit_the_new_window()
    {
        using var demo = SettingsDemo.Create(2560, 1440);
        foreach (var (w, h) in new[] { (800, 600), (2560, 1080), (1280, 720) })
        {
            demo.Host.Screen.Resize(w, h);
            demo.Host.RunFrames(1);
            var card = demo.Popup.CardSize;
            // The card keeps Popup.Margin free on both sides; the small extra allows for rounding.
            Assert.True(card.X <= (float)w / h - 2 * Popup.Margin + 1e-4f, $"card {card} at {w}x{h}");
            var area = demo.Area;
            var left = area.Transform.Position.X - area.viewportSize.X / 2;
            var right = left + area.viewportSize.X;
            foreach (var key in demo.Keys)
            {
                var t = demo.Toggle(key);
                var x = t.Transform.Position.X;
                Assert.True(x - t.Size.X / 2 >= left - 1e-4f && x + t.Size.X / 2 <= right + 1e-4f, $"{key} at {x} leaves {left}..{right} at {w}x{h}");
            }
            // Three to a row, edge to edge.
            var first = demo.Toggle("Rain");
            // The first toggle's left edge must meet the area's left edge, so its centre is half a
            // toggle further in.
            Assert.Equal(left + first.Size.X / 2, first.Transform.Position.X, 4);
        }
    }
}
