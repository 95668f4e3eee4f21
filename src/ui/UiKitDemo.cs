/*
 * Registers and builds a scene that shows the UI kit working together. Build sets up sound, camera
 * and backdrop, then a page with a settings button, and finally the popup, which it hands to the
 * page's script and opens. SettingsPopup fills that popup from the Groups table, adding a heading
 * row and a three-column grid of toggles for each entry, with Caption turning the keys into
 * readable text. The toggles keep toggleOnTap at its default, so they flip themselves and no page
 * code has to handle their events.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The kit at work, as the scene "uikit": a settings popup of about forty toggles in three groups
/// inside a scrolling area, over the chooser's backdrop, with a button that opens it again.
/// </summary>
public static class UiKitDemo
{
    public const string SceneName = "uikit";
    public const string PopupName = "SettingsPopup";

    /// <summary>
    /// Each key makes both the control's name, after "SettingsPopup_", and its caption, so renaming
    /// one changes its touch event too. Keys must differ across all groups: "Rain" and "SoundRain"
    /// both read "Rain" but keep separate names.
    /// </summary>
    public static readonly (string heading, string[] toggles)[] Groups =
    {
        ("WEATHER", new[] { "Rain", "Snow", "Sun", "Sand" }),
        ("AMBIENT SOUND", new[] { "SoundRain", "SoundNight", "SoundSea", "SoundRiver", "SoundHorror", "SoundNature", "SoundWind", "SoundBattle" }),
        ("IMAGE FILTERS", new[]
        {
            "Anaglyph3D", "BlackAndRed", "BlackAndWhite", "BleachBypass", "CircularBlur", "ColoredRays", "Colorization", "Dreamy",
            "Drunk", "DuoTone", "Emboss", "Headache", "Laplacian", "Lens", "LowResolution", "Negative", "NightVision",
            "NormalMapDistortion", "Posterization", "RadialBlur", "Ripple", "Scanner", "Shadows2D", "Sobel", "ThermalVision",
            "Waves", "Wiggle",
        }),
    };

    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, Build);

    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        var sounds = s.CreateObject("SoundEffects");
        sounds.AddComponent<AudioSource>();
        var fx = sounds.AddComponent<SoundEffects>();
        // The toggles have no sound of their own, so they fall back to this clip.
        fx.button1 = s.Host.Resources.TryLoadClip("Sounds/button1");

        var cam = ui.UiCamera();
        // Replaces the builder's depth-only clear, as no other camera here paints a background
        // first.
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.FromHex("#10151B");
        cam.GameObject.AddComponent<InputManager>();

        // Order -10 and z = -5 put it behind the controls, 15 units from the camera and well
        // within its far plane of 100.
        var backdrop = ui.Sprite(ui.Group(null, "Backdrop"), "BackdropPicture", Vector2.Zero, Vector2.One, Color.White,
            ui.Picture("Pictures/ChooserBackdrop"), order: -10, z: -5);
        backdrop.GameObject.AddComponent<BackdropFit>();

        var page = ui.Group(null, "DemoPage");
        var open = ui.Button(page, "Demo_SettingsButton", Vector2.Zero, new Vector2(0.1f, 0.1f), Palette.Panel, "Icons/Settings");
        // In a 16:9 view, a box of 0.1 centred on the button puts its middle at about x = -0.799,
        // y = 0.41.
        ui.Anchor(open, LayoutAlign.Start, LayoutAlign.Start, new Vector2(0.04f, 0.04f));

        var popup = SettingsPopup(ui, s);
        page.AddComponent<DemoPageScript>().popup = popup;
        popup.Open();
    }

    /// <summary>The popup with its groups of toggles, named as the settings popup's controls are.</summary>
    public static Popup SettingsPopup(UiBuilder ui, Scene s)
    {
        var popup = ui.Popup(null, PopupName, "SETTINGS");
        popup.preferredSize = new Vector2(1.36f, 0.88f);
        var area = ui.Scroll(popup.Body, PopupName + "_Scroll", new Vector2(1, 0.6f), popup.ContentOrder);
        // Sits on the scrolled content itself, so headings and grids stack in the order they are
        // added below.
        var column = area.Content.AddComponent<ColumnLayout>();
        column.spacing = 0.022f;
        column.crossAlign = LayoutAlign.Start;
        column.padding = new Insets(0, 0.012f, 0, 0.03f);

        // Three columns that share the window's width, whatever shape the window takes.
        const float gap = 0.018f;
        // Three of these with two gaps take 1.236, inside the popup's preferred width of 1.36; the
        // grid's stretch then fits them to the real width.
        var tile = new Vector2(0.4f, 0.088f);
        foreach (var (heading, toggles) in Groups)
        {
            // Spaces are dropped from the object name only: "AMBIENT SOUND" ends in
            // "_HeadingAMBIENTSOUND" while the label keeps the space.
            var head = ui.Row(area.Content, PopupName + "_Heading" + heading.Replace(" ", ""), spacing: 0.014f, padding: new Insets(0.004f, 0.012f, 0, 0));
            ui.Sprite(head.GameObject, head.GameObject.Name + "_Tick", Vector2.Zero, new Vector2(0.007f, 0.03f), Palette.Accent,
                order: popup.ContentOrder + 1, corner: 0.5f);
            ui.Label(head.GameObject, head.GameObject.Name + "_Text", heading, Vector2.Zero, 0.046f, Palette.TextDim, "BebasNeue-Regular",
                TextAlign.Left, popup.ContentOrder + 1);
            // The 27 filters fill nine rows, about 0.94 high with gaps, which is more than the 0.6
            // viewport and so needs the scrolling.
            var grid = ui.Grid(area.Content, PopupName + "_Grid" + heading.Replace(" ", ""), 3, new Vector2(gap, gap));
            grid.stretch = true;
            foreach (var key in toggles)
                ui.Toggle(grid.GameObject, PopupName + "_" + key, Caption(key), tile, order: popup.ContentOrder);
        }
        return popup;
    }

    /// <summary>"SoundRain" reads "Rain", "NightVision" reads "Night Vision".</summary>
    public static string Caption(string key)
    {
        // The length check keeps a bare "Sound" from becoming an empty caption.
        if (key.StartsWith("Sound", StringComparison.Ordinal) && key.Length > 5) key = key[5..];
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            // A capital starts a new word after a small letter, or after another capital when a
            // small letter follows, so "HDRImage" would read "HDR Image". A digit is neither,
            // which leaves "Shadows2D" whole. The i > 0 test prevents a leading space and guards
            // the look back.
            var split = i > 0 && char.IsUpper(c) && (char.IsLower(key[i - 1]) || (i + 1 < key.Length && char.IsLower(key[i + 1]) && char.IsUpper(key[i - 1])));
            if (split) text.Append(' ');
            text.Append(c);
        }
        return text.ToString();
    }
}
