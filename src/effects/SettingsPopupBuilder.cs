/*
 * Assembles the settings popup once and hands it back hidden, leaving the behaviour to
 * SettingsPopupScript. Build creates the popup shell, hands it the HUD root and the filter types,
 * then fills a scrolling column with a heading and a three-column grid per group. Each key in a
 * group goes through Toggle, which makes one pressable tile. The object names made here are the
 * contract with the script: its action map is keyed by the same prefix and key, so a name changed
 * on one side alone leaves a tile that does nothing.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Builds the settings popup into a scene: one toggle per weather effect, ambient sound and image
/// filter, grouped under headings in a scrolling grid that fits any window, and the close button.
/// The shooting scene calls <see cref="Build"/> once; the popup starts hidden.
/// </summary>
public static class SettingsPopupBuilder
{
    public const string IconFolder = "Icons/Effects/";
    private static readonly Vector2 tile = new(0.4f, 0.1f);

    /// <summary>The popup, named "SettingsPopup"; <paramref name="hud"/> is hidden while it shows.</summary>
    public static SettingsPopupScript Build(Scene scene, GameObject? hud, IReadOnlyDictionary<string, Type>? filterKinds = null)
    {
        var ui = new UiBuilder(scene);
        var popup = Popup.Create<SettingsPopupScript>(scene, null, SettingsPopupScript.PopupName, "SETTINGS");
        popup.ui = hud;
        // The map is copied, so later changes to the caller's dictionary do not reach the popup.
        // Without one, the kinds come from FilterKinds.Find.
        popup.filterKinds = new Dictionary<string, Type>(filterKinds ?? FilterKinds.Find());
        popup.preferredSize = new Vector2(1.4f, 0.9f);
        scene.Batch(() =>
        {
            var area = ui.Scroll(popup.Body, SettingsPopupScript.ButtonPrefix + "Scroll", new Vector2(1, 0.6f), popup.ContentOrder);
            var column = area.Content.AddComponent<ColumnLayout>();
            column.spacing = 0.022f;
            column.crossAlign = LayoutAlign.Start;
            column.padding = new Insets(0, 0.012f, 0, 0.03f);
            // Sound keys carry a "Sound" prefix because "Rain" is both a weather and a sound: the
            // tiles become SettingsPopup_Rain and SettingsPopup_SoundRain, and neither hides the
            // other.
            var groups = new (string heading, IEnumerable<string> keys)[]
            {
                ("WEATHER", SettingsPopupScript.weatherNames),
                ("AMBIENT SOUND", SettingsPopupScript.soundNames.Select(n => "Sound" + n)),
                ("IMAGE FILTERS", SettingsPopupScript.filterNames),
            };
            // These three pictures are the same for all tiles, so they are looked up once here and
            // passed down.
            var off = ui.Picture(IconFolder + "Tile_Off");
            var on = ui.Picture(IconFolder + "Tile_On");
            var check = ui.Picture(IconFolder + "Selected");
            foreach (var (heading, keys) in groups)
            {
                // The heading without spaces goes into object names: "AMBIENT SOUND" gives
                // SettingsPopup_HeadingAMBIENTSOUND and SettingsPopup_GridAMBIENTSOUND.
                var id = heading.Replace(" ", "");
                var head = ui.Row(area.Content, SettingsPopupScript.ButtonPrefix + "Heading" + id, spacing: 0.014f, padding: new Insets(0.004f, 0.012f, 0, 0));
                ui.Sprite(head.GameObject, head.GameObject.Name + "Tick", Vector2.Zero, new Vector2(0.007f, 0.03f), Palette.Accent,
                    order: popup.ContentOrder + 1, corner: 0.5f);
                ui.Label(head.GameObject, head.GameObject.Name + "Text", heading, Vector2.Zero, 0.046f, Palette.TextDim, "BebasNeue-Regular",
                    TextAlign.Left, popup.ContentOrder + 1);
                var grid = ui.Grid(area.Content, SettingsPopupScript.ButtonPrefix + "Grid" + id, 3, new Vector2(0.018f, 0.018f));
                grid.stretch = true;
                foreach (var key in keys) Toggle(scene, ui, grid.GameObject, key, popup.ContentOrder, off, on, check);
            }
        });
        return popup;
    }

    private static void Toggle(Scene scene, UiBuilder ui, GameObject parent, string key, int order, Texture? off, Texture? on, Texture? check)
    {
        // The object's name is what the script matches a press against, so it must stay the prefix
        // plus the key.
        var o = scene.CreateObject(SettingsPopupScript.ButtonPrefix + key, parent, "UI");
        o.AddComponent<BoxCollider>();
        var background = ui.Sprite(o, "Background", Vector2.Zero, tile, Color.White, off, order, corner: 0.3f);
        var iconOff = ui.Picture(IconFolder + key + "_Off");
        // A key with no "_Off" picture gets no icon sprite at all, and the layout below receives
        // null for it; the caption still names the tile.
        var icon = iconOff == null ? null : ui.Sprite(o, "Icon", Vector2.Zero, Vector2.One, Color.White, iconOff, order + 1, 0.001f);
        var caption = ui.Label(o, "Caption", UiKitDemo.Caption(key), Vector2.Zero, 0.03f, Palette.Text, align: TextAlign.Left, order: order + 1);
        caption.GameObject.AddComponent<LabelFit>();
        // Drawn at order + 2, over the icon and caption at order + 1 and the background at order.
        var mark = ui.Sprite(o, "SelectedIcon", Vector2.Zero, Vector2.One, Color.White, check, order + 2, 0.002f);

        var layout = o.AddComponent<EffectTile>();
        (layout.background, layout.icon, layout.caption, layout.mark) = (background, icon, caption, mark);
        // Resize comes after the parts are assigned, as the icon and mark were created at the
        // centre with a unit size only to be laid out here.
        layout.Resize(tile);
        o.AddComponent<PressFeedback>().panel = background;
        var button = o.AddComponent<ButtonScript>();
        button.unselectedBackgroundTexture = off;
        button.selectedBackgroundTexture = on;
        button.unselectedIconTexture = iconOff;
        button.selectedIconTexture = ui.Picture(IconFolder + key + "_On");
    }
}
