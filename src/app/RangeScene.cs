/*
 * Builds the test range in code, with the player at the origin looking along negative Z and the
 * targets ahead. Build makes the UI and event objects, then the backdrop, targets, player and HUD,
 * and finally gives the player a RangeTargets with the plates that Targets returned. RangeTargets
 * recognises a struck plate by its parent, so the pin and plate hierarchy made here must match
 * what it compares. The sky and the paper target use textures painted pixel by pixel during the
 * build. The sky object then follows the camera in each LateUpdate.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// "range": a plain outdoor test range to show the rifles off until the shooting scene has its
/// live view. Sky and ground, steel plates that swing on their posts, cans and bottles on a
/// plank, the player with the kit and the stored rifle's rig under the first-person camera, and
/// a small HUD with the attack, reload and zoom controls and the rounds left.
/// </summary>
public static class RangeScene
{
    public const string Name = "range";

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        var uiCam = ui.UiCamera();
        uiCam.GameObject.AddComponent<InputManager>();
        s.CreateObject("GameUIController").AddComponent<GameUIController>();
        s.CreateObject("GamePlayEventHandler").AddComponent<GamePlayEventHandler>();

        Backdrop(s);
        var targets = Targets(s);
        var player = Player(s);
        Hud(s, ui);
        // RangeTargets goes on the player because its Start searches its own object and children
        // for the HitRay, and the rifle is loaded under the player's camera.
        player.AddComponent<RangeTargets>().plates = targets;
    }

    private static void Backdrop(Scene s)
    {
        // A high sun from the upper left, a cool fill from the right and the sky all round; the
        // muzzle flash adds its own brief light to these.
        Sun(s, "Sun", new Vector3(-0.45f, 0.8f, 0.4f), new Color(1f, 0.96f, 0.88f), 1.05f, 1f);
        // A specular of 0 means the fill brightens the shaded sides without adding a second
        // highlight beside the sun's.
        Sun(s, "Fill", new Vector3(0.7f, 0.15f, 0.35f), new Color(0.24f, 0.28f, 0.35f), 1f, 0f);
        var ambient = s.CreateObject("Ambient").AddComponent<AmbientLight>();
        ambient.SkyColor = new Color(0.36f, 0.4f, 0.47f);
        ambient.GroundColor = new Color(0.2f, 0.19f, 0.15f);

        var sky = s.CreateObject("Sky");
        var r = sky.AddComponent<SpriteRenderer>();
        r.Texture = Gradient(Color.FromHex("#5E8FC8"), Color.FromHex("#CFDCE6"));
        r.Size = new Vector2(2600, 1100);
        r.SortingOrder = -100;
        sky.AddComponent<SkyBackdrop>();
        var ground = s.CreateObject("Ground");
        // The box is 0.1 thick, so a centre at -0.05 puts its top exactly at y = 0, the level that
        // the stands and trestles are placed on.
        ground.Transform.Position = new Vector3(0, -0.05f, 0);
        Solid(ground, Primitives.Box(new Vector3(4000, 0.1f, 4000)), new Material(Color.FromHex("#6F7A4A")) { Specular = 0.02f });
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 0.1f, 4000);
        ground.AddComponent<HitSurface>().Kind = SurfaceKind.Earth;
        // A berm behind the targets and a few far ridges, so the range reads at a glance.
        var berm = s.CreateObject("Berm");
        // Half the 2.4 height puts the foot of the berm on the ground. Its front face is at z =
        // -46, behind the farthest plate at -38.
        berm.Transform.Position = new Vector3(0, 1.2f, -48);
        Solid(berm, Primitives.Box(new Vector3(60, 2.4f, 4)), new Material(Color.FromHex("#7C6A4E")) { Specular = 0.02f });
        berm.AddComponent<BoxCollider>().Size = new Vector3(60, 2.4f, 4);
        berm.AddComponent<HitSurface>().Kind = SurfaceKind.Earth;
        var ridge = new Material(Color.FromHex("#7E8C94")) { Specular = 0f, Lit = false };
        for (var i = 0; i < 5; i++)
        {
            var o = s.CreateObject("Ridge" + i);
            o.Transform.Position = new Vector3(-260 + i * 130, 4 + (i % 2) * 5, -400);
            // Turned 45 degrees about Z, each square stands on a corner and shows its upper half
            // as a peak above the ground. For i = 0 the side is 90, so the half diagonal is about
            // 64 and the peak reaches about 68.
            o.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
            Solid(o, Primitives.Box(new Vector3(90 + i * 12, 90 + i * 12, 2)), ridge);
        }
    }

    /// <summary>A directional light shining from <paramref name="towards"/>.</summary>
    private static void Sun(Scene s, string name, Vector3 towards, Color color, float intensity, float specular)
    {
        var o = s.CreateObject(name);
        // The object stays at the origin, so looking at the point opposite to towards aims the
        // light away from its source direction. The length of towards doesn't matter, but it must
        // not be zero, as that can't be normalised.
        o.Transform.LookAt(-Vector3.Normalize(towards));
        var light = o.AddComponent<Light>();
        light.Color = color;
        light.Intensity = intensity;
        light.Specular = specular;
    }

    /// <summary>
    /// Creates the plates, the plywood board and the plank with its props. Only the plates'
    /// swinging parts are returned, in the order of spots, for RangeTargets to search.
    /// </summary>
    private static List<SwingingPlate> Targets(Scene s)
    {
        var plates = new List<SwingingPlate>();
        var post = new Material(Color.FromHex("#4A3B2A")) { Specular = 0.05f };
        var steel = new Material(Color.FromHex("#D9D4C7")) { Specular = 0.35f, Shininess = 30 };
        var spots = new[] { new Vector3(-4.5f, 0, -22), new Vector3(-1.5f, 0, -30), new Vector3(2.2f, 0, -26), new Vector3(6, 0, -38) };
        for (var i = 0; i < spots.Length; i++)
        {
            var stand = s.CreateObject("PlateStand" + i);
            stand.Transform.Position = spots[i];
            foreach (var x in new[] { -0.45f, 0.45f })
                Part(s, stand, "Post", Primitives.Box(new Vector3(0.08f, 1.6f, 0.08f)), new Vector3(x, 0.8f, 0), post);
            Part(s, stand, "Bar", Primitives.Box(new Vector3(1.0f, 0.06f, 0.06f)), new Vector3(0, 1.6f, 0), post);
            // The pin sits just under the bar and carries the SwingingPlate, with the plate as its
            // direct child. RangeTargets compares the hit object's parent with this pin, so an
            // extra object between the two would stop hits from being matched.
            var pin = s.CreateObject("Pin", stand);
            pin.Transform.LocalPosition = new Vector3(0, 1.56f, 0);
            plates.Add(pin.AddComponent<SwingingPlate>());
            var size = i % 2 == 0 ? 0.5f : 0.4f;
            var plate = s.CreateObject("Plate", pin);
            // Half the size is added so that the top edge hangs 0.12 below the pin whatever the
            // size. A 0.5 plate has its centre at -0.37, a 0.4 plate at -0.32.
            plate.Transform.LocalPosition = new Vector3(0, -0.12f - size / 2, 0);
            Solid(plate, i == 3 ? Primitives.Cylinder(size / 2, size / 2, 0.02f, 32) : Primitives.Box(new Vector3(size, size, 0.02f)), steel);
            plate.AddComponent<BoxCollider>().Size = new Vector3(size, size, 0.02f);
            plate.AddComponent<HitSurface>().Kind = SurfaceKind.Steel;
            plate.AddComponent<HoleRemoverScript>().removeInterval = 30f;
        }

        // A plywood board close by on the left, where holes show up well.
        var board = s.CreateObject("TargetBoard");
        board.Transform.Position = new Vector3(-2.6f, 0, -6.5f);
        // From the board the player is 2.6 to the side and 6.5 back, an angle of about 21.8
        // degrees, so this turn faces the board to the shooter.
        board.Transform.LocalEulerAngles = new Vector3(0, 22, 0);
        foreach (var x in new[] { -0.5f, 0.5f })
            Part(s, board, "Leg", Primitives.Box(new Vector3(0.07f, 1.3f, 0.07f)), new Vector3(x, 0.65f, 0.04f), post);
        var face = s.CreateObject("Face", board);
        face.Transform.LocalPosition = new Vector3(0, 1.55f, 0);
        Solid(face, Primitives.Box(new Vector3(1.2f, 1.2f, 0.03f)), new Material(Color.FromHex("#B89A6A")) { Specular = 0.04f });
        face.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 0.03f);
        board.AddComponent<HitSurface>().Kind = SurfaceKind.Wood;
        face.AddComponent<HoleRemoverScript>().removeInterval = 60f;
        var paper = s.CreateObject("Paper", board);
        // The face is 0.03 thick, so its front is at 0.015; the paper lies 0.0005 before it to
        // keep the two surfaces from flickering. It has no collider, which leaves the face to take
        // the shots.
        paper.Transform.LocalPosition = new Vector3(0, 1.55f, 0.0155f);
        var ring = paper.AddComponent<SpriteRenderer>();
        ring.Texture = Bullseye();
        ring.Size = new Vector2(0.8f, 0.8f);

        // A plank on two trestles with cans and bottles.
        var wood = new Material(Color.FromHex("#8A6A45")) { Specular = 0.05f };
        var plank = s.CreateObject("Plank");
        plank.Transform.Position = new Vector3(1.2f, 0.95f, -12);
        Solid(plank, Primitives.Box(new Vector3(2.6f, 0.05f, 0.3f)), wood);
        plank.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 0.05f, 0.3f);
        plank.AddComponent<HitSurface>().Kind = SurfaceKind.Wood;
        plank.AddComponent<HoleRemoverScript>().removeInterval = 30f;
        foreach (var x in new[] { -1.1f, 1.1f })
        {
            var leg = s.CreateObject("Trestle", plank);
            // The plank's centre is at 0.95, so this offset puts the leg's centre at 0.46. With a
            // height of 0.92 it reaches from the ground to just under the plank.
            leg.Transform.LocalPosition = new Vector3(x, -0.49f, 0);
            Solid(leg, Primitives.Box(new Vector3(0.08f, 0.92f, 0.25f)), post);
        }
        var can = new[] { Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#D4AC0D"), Color.FromHex("#7D8C8E") };
        var glass = new[] { Color.FromHex("#1E8449"), Color.FromHex("#8E5B2C"), Color.FromHex("#2E6F6F") };
        for (var i = 0; i < 7; i++)
        {
            var x = -1.05f + i * 0.35f;
            var bottle = i % 2 == 1;
            // Even places hold cans and odd ones bottles, from x = -1.05 to 1.05. Halving i steps
            // through each colour list separately: cans at 0, 2, 4, 6 take colours 0 to 3, bottles
            // at 1, 3, 5 take 0 to 2. The remainder keeps the index in range if more props are
            // added.
            TableProps.CanOrBottle(s, plank.Transform.Position, x, bottle, bottle ? glass[i / 2 % glass.Length] : can[i / 2 % can.Length]);
        }
        return plates;
    }

    /// <summary>
    /// Assembles the player at an eye height of 1.65; the camera is a child without an offset, so
    /// it looks from that same point. The returned object is the root that RangeTargets searches
    /// for the rifle's ray.
    /// </summary>
    private static GameObject Player(Scene s)
    {
        var player = s.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1.65f, 0);
        player.AddComponent<FPPlayerEventHandler>();
        player.AddComponent<FPWeaponHandler>();
        player.AddComponent<KivoInputMobile>();
        player.AddComponent<PlayerScript>();
        var table = FPWeaponTable.Load(s.Host.Resources, s.Host.Log);
        // Each listed gun gets its own child with an FPWeapon armed from the table by name, not
        // just the selected one. The selected rifle's model is loaded separately, under the
        // camera.
        foreach (var name in Guns.instance.getGuns().Values.Select(g => g.name))
            s.CreateObject(name, player).AddComponent<FPWeapon>().Arm(FPWeaponTable.For(table, name));

        var eye = s.CreateObject("FPCamera", player);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.03f;
        // The far limit must stay beyond the sky, which is kept 800 ahead; a smaller value than
        // that would cut it away.
        cam.FarClip = 1200f;
        cam.BackgroundColor = Color.FromHex("#5E8FC8");
        // Objects on the UI and Weapon layers are left out here and need another camera to be
        // seen.
        cam.CullingMask = Layers.Everything & ~Layers.GetMask("UI") & ~Layers.GetMask("Weapon");
        eye.AddComponent<FPCamera>();
        var name2 = GameManager.instance.getSelectedGunName();
        try
        {
            s.Host.Log.Info("loading " + name2);
            s.Instantiate(s.Host.Resources.LoadTemplate(RifleTemplates.Prefix + name2), eye);
        }
        catch (Exception ex) when (ex is ResourceNotFoundException or InvalidDataException)
        {
            // A missing or malformed rifle is logged and the range still opens, without the model.
            s.Host.Log.Error(ex.Message);
        }
        return player;
    }

    /// <summary>
    /// Buttons and the round count hang on edge groups, so their x values are offsets from a screen
    /// side: negative from the right, positive from the left. Both labels start empty; RangeHud
    /// writes the rounds when they change and the hints as they arrive.
    /// </summary>
    private static void Hud(Scene s, UiBuilder ui)
    {
        var root = ui.Group(null, "HUD");
        var right = ui.Edge(root, "HudRightEdge", right: true);
        ui.Button(right, "AttackButton", new Vector2(-0.13f, -0.3f), new Vector2(0.16f, 0.16f), Palette.Accent, caption: "FIRE", captionSize: 0.05f);
        ui.Button(right, "ReloadButton", new Vector2(-0.3f, -0.36f), new Vector2(0.12f, 0.08f), UiBuilder.Panel, caption: "RELOAD", captionSize: 0.036f);
        ui.Button(right, "ZoomButton", new Vector2(-0.13f, -0.1f), new Vector2(0.12f, 0.08f), UiBuilder.Panel, caption: "ZOOM", captionSize: 0.036f);
        var left = ui.Edge(root, "HudLeftEdge", right: false);
        var ammo = ui.Label(left, "AmmoCount", "", new Vector2(0.12f, -0.42f), 0.06f, UiBuilder.Text, "BebasNeue-Regular", shadow: true);
        var hint = ui.Label(root, "Hint", "", new Vector2(0, 0.4f), 0.034f, UiBuilder.Text, "Roboto-Bold", shadow: true);
        var hud = root.AddComponent<RangeHud>();
        hud.ammo = ammo;
        hud.hint = hint;
        // A small dot at the centre of the view, as a range's aiming reference.
        ui.Sprite(root, "Dot", Vector2.Zero, new Vector2(0.006f, 0.006f), new Color(1, 1, 1, 0.7f), corner: 0.5f);
    }

    /// <summary>Keeps the sky picture far ahead of the view, turning with it about the vertical only, so the horizon stays put.</summary>
    private sealed class SkyBackdrop : Component
    {
        private Camera? view;

        protected override void LateUpdate()
        {
            // The sky is built before the player, so the camera is looked up here and kept; until
            // it is found, the search is repeated each time.
            view ??= Scene.Find("FPCamera")?.GetComponent<Camera>();
            if (view == null) return;
            var f = view.Transform.Forward;
            var flat = new Vector3(f.X, 0, f.Z);
            // Looking almost straight up or down leaves no usable heading, and normalising a
            // vector near zero would give a wild or invalid one. The sky then stays where it last
            // was.
            if (flat.LengthSquared() < 1e-6f) return;
            flat = Vector3.Normalize(flat);
            var eye = view.Transform.Position;
            // Follows the eye in X and Z but not in height. Centred at 320 and 1100 tall, the
            // picture spans y from -230 to 870, so its lower edge stays below the ground.
            Transform.Position = new Vector3(eye.X, 0, eye.Z) + flat * 800f + new Vector3(0, 320f, 0);
            // Turns the picture's front back towards the viewer. Looking along negative Z gives an
            // angle of 0; looking along positive X gives -90 degrees.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-flat.X, -flat.Z));
        }
    }

    /// <summary>
    /// Paints five rings, each a fifth of the radius wide: red in the middle, then dark and cream
    /// in turn, with cream outside the circle. The half pixel added to each coordinate measures
    /// from pixel centres, which keeps the rings symmetric. At x = 90, y = 64 the distance is about
    /// 26.5 of 64, so r is 0.41, the ring index 2 and the colour cream.
    /// </summary>
    private static Texture Bullseye()
    {
        const int n = 128;
        var image = new Image(n, n);
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var r = MathF.Sqrt(MathF.Pow(x - n / 2 + 0.5f, 2) + MathF.Pow(y - n / 2 + 0.5f, 2)) / (n / 2);
                var ringIndex = (int)(r * 5);
                var c = r > 1 ? new Color(0.93f, 0.91f, 0.86f) : ringIndex == 0 ? new Color(0.8f, 0.15f, 0.1f)
                    : ringIndex % 2 == 1 ? new Color(0.1f, 0.1f, 0.1f) : new Color(0.93f, 0.91f, 0.86f);
                image.SetPixel(x, y, c);
            }
        return new Texture(image, "Bullseye");
    }

    /// <summary>
    /// Blends from top in row 0 to bottom in row 63. The power of 1.6 holds the top colour longer:
    /// at row 31, about halfway, the blend is only some 32 percent. Four columns are enough because
    /// colour changes only by row.
    /// </summary>
    private static Texture Gradient(Color top, Color bottom)
    {
        var image = new Image(4, 64);
        for (var y = 0; y < 64; y++)
        {
            var c = Color.Lerp(top, bottom, MathF.Pow(y / 63f, 1.6f));
            for (var x = 0; x < 4; x++) image.SetPixel(x, y, c);
        }
        return new Texture(image, "SkyGradient");
    }

    /// <summary>
    /// Gives an object its looks only. Whatever shots should strike needs a collider added by the
    /// caller, as is done for the ground, berm, plates, board face and plank.
    /// </summary>
    private static void Solid(GameObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Adds a drawn piece placed relative to its parent, so it moves and turns with the stand or
    /// board. It gets no collider.
    /// </summary>
    private static void Part(Scene s, GameObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        Solid(o, mesh, material);
    }
}
