/*
 * Checks how ButtonScript sets itself up, registers with the settings popup and shows its selected
 * state. Fixture builds a scene with the popup, lets the test add buttons under it, opens the
 * popup and steps one frame, after which the buttons can be looked up through ButtonFor. Tests
 * then call click and compare textures and the scale of the mark, which eases over later frames.
 * The failure cases look for a missing registration and for the reason in the log.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Input;

[Collection(TestScenes.Statics)]
public class ButtonScriptTests
{
    private static readonly Texture offBack = Pic("offBack"), onBack = Pic("onBack"), offIcon = Pic("offIcon"), onIcon = Pic("onIcon");

    private static Texture Pic(string name) => new(new Image(1, 1), name);

    private sealed class Fixture : IDisposable
    {
        public readonly TestScenes Scenes;
        public Fixture(Action<Scene, GameObject> buttons)
        {
            Scenes = TestScenes.Create(s =>
            {
                var popup = Talvane.Popup.Create<SettingsPopupScript>(s, null, SettingsPopupScript.PopupName, "T");
                // The batch lets Button finish adding children and textures before the component
                // hooks run, because ButtonScript needs those parts when it sets up.
                s.Batch(() => buttons(s, popup.GameObject));
            });
            // Opening must come before the first frame: a button that finds no active settings
            // popup is not registered.
            Popup.Open();
            Scenes.Host.RunFrames(1);
        }
        public SettingsPopupScript Popup => Scenes.Scene.Find(SettingsPopupScript.PopupName, true)!.GetComponent<SettingsPopupScript>()!;
        public void Dispose() => Scenes.Host.Dispose();
    }

    /// <summary>
    /// The name matters as much as the parts: the piece after the first underscore becomes the
    /// lookup key, so SettingsPopup_Rain is found as Rain. Each flag leaves out one part to reach a
    /// different setup path.
    /// </summary>
    private static ButtonScript Button(Scene s, GameObject parent, string name, bool withIcon = true, bool withMark = true, bool withBackground = true)
    {
        var o = s.CreateObject(name, parent);
        // The mark starts at full scale, so the zero scale seen after setup must have been set by
        // the button.
        if (withMark) s.CreateObject("SelectedIcon", o).Transform.LocalScale = Vector3.One;
        if (withBackground) s.CreateObject("Background", o).AddComponent<SpriteRenderer>().Texture = offBack;
        var icon = s.CreateObject("Icon", o).AddComponent<SpriteRenderer>();
        icon.Texture = offIcon;
        var b = o.AddComponent<ButtonScript>();
        (b.unselectedBackgroundTexture, b.selectedBackgroundTexture) = (offBack, onBack);
        // The Icon child exists either way; leaving out only these textures keeps the button's
        // icon null and its picture unchanged.
        if (withIcon) (b.unselectedIconTexture, b.selectedIconTexture) = (offIcon, onIcon);
        return b;
    }

    [Fact]
    public void Selecting_grows_the_mark_from_zero_and_snaps_it_within_three_tenths()
    {
        ButtonScript b = null!;
        using var f = new Fixture((s, p) => b = Button(s, p, "SettingsPopup_Rain"));
        Assert.Same(b, f.Popup.ButtonFor("Rain"));
        var mark = b.selectedIcon!;
        Assert.Equal(Vector3.Zero, mark.LocalScale);

        b.click(true);
        Assert.True(mark.GameObject.ActiveSelf);
        Assert.Same(onBack, b.background!.Texture);
        Assert.Same(onIcon, b.icon!.Texture);
        var seen = new List<float>();
        // Four frames ease, the fifth snaps to 1, and the sixth shows that the scale then stays
        // put.
        for (var i = 0; i < 6; i++)
        {
            f.Scenes.Host.RunFrames(1);
            seen.Add(mark.LocalScale.X);
        }
        // 0.3 of the way each step; at 0.832 the distance to (1,1,1) is 0.29, so it snaps.
        Assert.Equal(new[] { 0.3f, 0.51f, 0.657f, 0.7599f, 1f, 1f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.False(b.isLerp);
        Assert.Equal(Vector3.One, mark.LocalScale);
    }

    [Fact]
    public void Deselecting_hides_the_mark_at_once_and_shrinks_it_out_of_sight()
    {
        ButtonScript b = null!;
        using var f = new Fixture((s, p) => b = Button(s, p, "SettingsPopup_NightVision"));
        b.click(true);
        f.Scenes.Host.RunFrames(10);
        b.click(false);
        Assert.False(b.selectedIcon!.GameObject.ActiveSelf);
        Assert.Same(offBack, b.background!.Texture);
        Assert.Same(offIcon, b.icon!.Texture);
        f.Scenes.Host.RunFrames(10);
        // Shrinking by 0.3 of the distance alone would leave 0.7 to the power 10, about 0.028, so
        // an exact zero shows that the way down snaps too, even while the mark is hidden.
        Assert.Equal(Vector3.Zero, b.selectedIcon.LocalScale);
        b.click(true);
        f.Scenes.Host.RunFrames(1);
        // One step from zero gives 0.3; a scale left over from the earlier selection would give
        // more.
        Assert.Equal(0.3f, b.selectedIcon.LocalScale.X, 4);
    }

    [Fact]
    public void A_button_without_an_icon_picture_changes_only_its_background_and_mark()
    {
        ButtonScript b = null!;
        using var f = new Fixture((s, p) => b = Button(s, p, "SettingsPopup_Sobel", withIcon: false));
        b.click(true);
        Assert.Null(b.icon);
        Assert.Same(offIcon, b.GameObject.FindChild("Icon")!.GetComponent<SpriteRenderer>()!.Texture);
        Assert.Same(onBack, b.background!.Texture);
        Assert.True(b.selectedIcon!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Names_that_share_the_second_piece_share_a_key_and_the_last_started_wins()
    {
        ButtonScript first = null!, second = null!;
        using var f = new Fixture((s, p) =>
        {
            first = Button(s, p, "SettingsPopup_SoundRain");
            // Only the second piece counts, so this name also yields SoundRain and its
            // registration replaces the first button's. The trailing Copy is ignored.
            second = Button(s, p, "SettingsPopup_SoundRain_Copy");
        });
        Assert.Same(second, f.Popup.ButtonFor("SoundRain"));
        Assert.Null(f.Popup.ButtonFor("SoundRain_Copy"));
        Assert.NotSame(first, f.Popup.ButtonFor("SoundRain"));
    }

    /// <summary>
    /// The last value is text the log must hold: the name of the missing child, or the quoted
    /// underscore when the name has no second piece to use as a key.
    /// </summary>
    [Theory]
    [InlineData("SettingsPopup_Rain", false, true, "SelectedIcon")]
    [InlineData("SettingsPopup_Rain", true, false, "Background")]
    [InlineData("SettingsPopupRain", true, true, "\"_\"")]
    public void A_button_that_cannot_set_up_is_not_registered_and_says_why(string name, bool mark, bool background, string why)
    {
        using var f = new Fixture((s, p) => Button(s, p, name, withMark: mark, withBackground: background));
        Assert.Null(f.Popup.ButtonFor("Rain"));
        // The full name is tried as well, so a button registered under its whole name instead of
        // its key would be caught.
        Assert.Null(f.Popup.ButtonFor(name));
        Assert.True(f.Scenes.Host.Log.Contains(why));
    }

    [Fact]
    public void Without_an_active_settings_popup_a_button_is_not_registered()
    {
        // Built without Fixture, which would create and open the very popup whose absence is
        // tested; the host is therefore disposed by hand.
        var scenes = TestScenes.Create(s => Button(s, s.CreateObject("Elsewhere"), "SettingsPopup_Rain"));
        scenes.Host.RunFrames(1);
        Assert.True(scenes.Host.Log.Contains("found no active \"SettingsPopup\""));
        scenes.Host.Dispose();
    }
}
