/*
 * Builds ready-wired scene objects for pages: the constructor takes a scene, and the other methods
 * create objects in it and hand back the component or object the caller goes on with. Row, Column
 * and Grid start from Group, while Toggle and Button put their parts together with Sprite and
 * Label. The pieces share conventions that touch and drawing rely on: the object name doubles as
 * the event name, parts sit a thousandth of a unit in front of their parent, and they take the
 * sorting orders just above its panel. Nothing made here is remembered, so the caller keeps what
 * it needs.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Makes the pieces the pages are built of. The UI camera is orthographic, one world unit
/// high, centred on x = 0 at z = 10; controls lie at z = 0 on the "UI" layer, and a control's
/// object name is the name of its touch events.
/// </summary>
public sealed class UiBuilder
{
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color Panel = Palette.Panel;
    public static readonly Color PanelLight = Palette.PanelLight;
    public static readonly Color Text = Palette.Text;
    public static readonly Color TextDim = Palette.TextDim;

    private readonly Scene scene;
    private readonly ResourceLoader resources;

    public UiBuilder(Scene scene)
    {
        this.scene = scene;
        resources = scene.Host.Resources;
    }

    /// <summary>
    /// Gives null when the picture cannot be loaded; Toggle and Button then lay themselves out as
    /// if no icon had been asked for.
    /// </summary>
    public Texture? Picture(string path) => resources.TryLoadTexture(path);

    public Camera UiCamera(string name = "UICamera", float depth = 10)
    {
        var o = scene.CreateObject(name, layer: "UI");
        o.Transform.Position = new Vector3(0, 0, 10);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half the view's height, which gives the one unit high view that UiAnchor reckons with.
        cam.OrthographicSize = 0.5f;
        cam.NearClip = 0.1f;
        cam.FarClip = 100f;
        cam.Depth = depth;
        // Keeps the colours that cameras drawn earlier have left, so the UI lies over them. A
        // scene with no other camera has to set its own clear, as UiKitDemo does.
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.GetMask("UI");
        return cam;
    }

    /// <summary>An empty object pinned to the left or right screen edge, for children placed from it.</summary>
    public GameObject Edge(GameObject parent, string name, bool right)
    {
        var o = scene.CreateObject(name, parent);
        var a = o.AddComponent<GameUIAnchor>();
        // The two flags are kept opposite, so exactly one side is chosen.
        a.right = right;
        a.left = !right;
        a.refresh = true;
        return o;
    }

    public GameObject Group(GameObject? parent, string name, Vector2 position = default)
    {
        // Made on the "UI" layer because the camera from UiCamera draws no other. The position is
        // local to the parent.
        var o = scene.CreateObject(name, parent, "UI");
        o.Transform.LocalPosition = new Vector3(position, 0);
        return o;
    }

    public RowLayout Row(GameObject? parent, string name, float spacing = 0, Insets padding = default)
    {
        var row = Group(parent, name).AddComponent<RowLayout>();
        row.spacing = spacing;
        row.padding = padding;
        return row;
    }

    public ColumnLayout Column(GameObject? parent, string name, float spacing = 0, Insets padding = default)
    {
        var col = Group(parent, name).AddComponent<ColumnLayout>();
        col.spacing = spacing;
        col.padding = padding;
        return col;
    }

    public GridLayout Grid(GameObject? parent, string name, int columns, Vector2 spacing = default, Insets padding = default,
        Vector2? cellSize = null)
    {
        var grid = Group(parent, name).AddComponent<GridLayout>();
        grid.columns = columns;
        grid.spacing = spacing;
        grid.padding = padding;
        grid.cellSize = cellSize;
        return grid;
    }

    /// <summary>Pins an object to an edge, corner or the centre of the view; see <see cref="UiAnchor"/>.</summary>
    public UiAnchor Anchor(GameObject o, LayoutAlign horizontal, LayoutAlign vertical, Vector2 offset = default)
    {
        // Nothing moves yet: UiAnchor places the object at its Start and again in each LateUpdate,
        // so an x and y given at creation are overwritten while z is kept. Its inside flag stays
        // true, which counts the offset from the object's own edge and not from its middle.
        var a = o.AddComponent<UiAnchor>();
        a.horizontal = horizontal;
        a.vertical = vertical;
        a.offset = offset;
        return a;
    }

    public SpriteRenderer Sprite(GameObject parent, string name, Vector2 position, Vector2 size, Color color,
        Texture? texture = null, int order = 0, float z = 0, float corner = 0)
    {
        var o = scene.CreateObject(name, parent, "UI");
        // The z is local, so depths add up through nested sprites: a toggle's knob at 0.001 on a
        // track at 0.001 lies 0.002 in front of the tile.
        o.Transform.LocalPosition = new Vector3(position, z);
        var s = o.AddComponent<SpriteRenderer>();
        s.Texture = texture;
        s.Size = size;
        s.Color = color;
        s.SortingOrder = order;
        s.CornerRadius = corner;
        return s;
    }

    public TextLabel Label(GameObject parent, string name, string text, Vector2 position, float size,
        Color color, string font = "Roboto-Bold", TextAlign align = TextAlign.Center, int order = 5, bool shadow = false)
    {
        var o = scene.CreateObject(name, parent, "UI");
        // Slightly towards the camera, so the text does not share its parent's plane.
        o.Transform.LocalPosition = new Vector3(position, 0.001f);
        var l = o.AddComponent<TextLabel>();
        l.Text = text;
        l.Size = size;
        l.Color = color;
        l.Font = font;
        l.Align = align;
        l.SortingOrder = order;
        l.Shadow = shadow;
        return l;
    }

    /// <summary>
    /// A toggle tile: a rounded panel with a caption on the left and a pill switch on the right,
    /// touchable under its own name. See <see cref="ToggleButton"/>.
    /// </summary>
    public ToggleButton Toggle(GameObject parent, string name, string caption, Vector2 size, bool on = false,
        string? icon = null, int order = 2, float z = 0)
    {
        var o = scene.CreateObject(name, parent, "UI");
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        // Left without a size here; Resize sets it together with the panel's, so the touch area
        // follows the tile.
        o.AddComponent<BoxCollider>();
        var panel = o.AddComponent<SpriteRenderer>();
        panel.Color = ToggleButton.OffPanel;
        panel.CornerRadius = 0.28f;
        panel.SortingOrder = order;
        // The zero positions and unit sizes of the parts are only placeholders until Resize works
        // out the real ones from the tile's size.
        var track = Sprite(o, name + "_Track", Vector2.Zero, Vector2.One, ToggleButton.OffTrack, order: order + 1, z: 0.001f, corner: 0.5f);
        // A child of the track, so it follows when the track is moved, and ToggleButton only has
        // to slide its local x between -knobTravel and knobTravel.
        var knob = Sprite(track.GameObject, name + "_Knob", Vector2.Zero, Vector2.One, Palette.TextDim, order: order + 2, z: 0.001f, corner: 0.5f);
        var iconTex = icon != null ? Picture(icon) : null;
        var iconSprite = iconTex == null ? null : Sprite(o, name + "_Icon", Vector2.Zero, Vector2.One, Palette.TextDim, iconTex, order + 1, 0.001f);
        var label = Label(o, name + "_Caption", caption, Vector2.Zero, 0.03f, Palette.TextDim, align: TextAlign.Left, order: order + 1);
        // Has to be in place before Resize, which looks for it to pass on the room left beside the
        // pill. Without it the caption gets a plain size and no width limit.
        label.GameObject.AddComponent<LabelFit>();

        // Added before the toggle's first Apply, which hands the panel's base colour to this
        // component when it finds one and otherwise writes the panel directly.
        o.AddComponent<PressFeedback>().panel = panel;
        var toggle = o.AddComponent<ToggleButton>();
        toggle.panel = panel;
        toggle.track = track;
        toggle.knob = knob;
        toggle.caption = label;
        toggle.icon = iconSprite;
        // Comes after the parts are assigned: Resize skips missing parts and returns at once when
        // given the same size again, so a part assigned later would stay unplaced. A 0.4 x 0.088
        // tile gets a track of about 0.076 x 0.040 centred at x = 0.139, and a knob travel of
        // 0.0176.
        toggle.Resize(size);
        // Instantly, so a tile made on does not slide there from off when it first appears.
        // Toggled is not raised.
        toggle.SetOn(on, instantly: true);
        return toggle;
    }

    /// <summary>A hidden popup named <paramref name="name"/>; see <see cref="Talvane.Popup"/>.</summary>
    public Popup Popup(GameObject? parent, string name, string title) => Talvane.Popup.Create<Popup>(scene, parent, name, title);

    /// <summary>A scrolling window under <paramref name="parent"/>; see <see cref="ScrollArea"/>.</summary>
    public ScrollArea Scroll(GameObject parent, string name, Vector2 viewportSize, int contentOrder = 10) =>
        ScrollArea.Create(parent, name, viewportSize, contentOrder);

    /// <summary>A touchable control: a rounded panel with an optional icon and caption, and its collider.</summary>
    public GameObject Button(GameObject parent, string name, Vector2 position, Vector2 size, Color color,
        string? icon = null, string? caption = null, float captionSize = 0.045f, int order = 2, float z = 0)
    {
        var o = scene.CreateObject(name, parent, "UI");
        o.Transform.LocalPosition = new Vector3(position, z);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 0.01f);
        var panel = o.AddComponent<SpriteRenderer>();
        panel.Size = size;
        panel.Color = color;
        panel.CornerRadius = 0.22f;
        panel.SortingOrder = order;
        var iconTex = icon != null ? Picture(icon) : null;
        // The shorter side sets the icon's scale, so a wide button does not get an oversized icon.
        var side = MathF.Min(size.X, size.Y);
        if (iconTex != null)
        {
            // Alone the icon is centred; with a caption it moves to the left end. On a 0.3 x 0.1
            // button that is x = -0.095, with an icon 0.056 wide.
            var iconX = caption == null ? 0 : -size.X / 2 + side * 0.55f;
            Sprite(o, name + "_Icon", new Vector2(iconX, 0), new Vector2(side * 0.56f), Text, iconTex, order + 1, 0.001f);
        }
        if (caption != null)
        {
            // Shifted right to make room only when the icon really loaded, by 0.025 on that same
            // button.
            var cx = iconTex != null ? side * 0.25f : 0;
            // The text colour turns on an exact match with Accent; a nearly equal panel colour
            // still gets the normal text colour.
            Label(o, name + "_Caption", caption, new Vector2(cx, -captionSize * 0.05f), captionSize,
                color == Accent ? Palette.OnAccent : Text, "BebasNeue-Regular", order: order + 1);
        }
        o.AddComponent<PressFeedback>().panel = panel;
        return o;
    }
}
