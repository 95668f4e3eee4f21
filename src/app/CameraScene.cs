using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The shooting scene "camera": what it holds, in one place. Cameras: the background (depth
/// -10) that sees the camera picture's quad, the first-person camera (0) that sees the targets
/// and the holes, the rifle's own weapon camera on the "Weapon" layer, and the UI (10) with the
/// touch input manager. The player and the HUD start hidden; <see cref="GunCameraLoader"/> shows
/// them once the stored rifle hangs under the first-person camera.
/// </summary>
public static class CameraScene
{
    /// <summary>The first-person camera's field of view, the background's without the scope.</summary>
    public const float WideFieldOfView = 60f;

    /// <summary>Where the shots meet the camera picture, straight ahead of the player.</summary>
    public const float PictureDistance = 60f;

    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        var uiCam = ui.UiCamera();
        uiCam.GameObject.AddComponent<InputManager>();
        s.CreateObject("NativeController").AddComponent<NativeController>();
        SoundHolder(s);
        var controller = s.CreateObject("GameUIController").AddComponent<GameUIController>();
        s.CreateObject("GamePlayEventHandler").AddComponent<GamePlayEventHandler>();
        s.CreateObject("GameUIScript").AddComponent<GameUIScript>();

        // The live camera picture behind everything, narrowed with the scope.
        CameraBackground.Add(s, "Background");
        Lights(s);
        Targets(s, Clip(s, "PlateRing"));
        var (player, eye) = Player(s);
        var hud = CameraHud.Build(s, ui);
        var scope = ScopeOverlay(s, ui);
        controller.ui = hud;
        controller.popups.loading = LoadingCover(s, ui);
        // The photo parts bring their button, the last photo's thumbnail and the photo popup.
        PhotoUiBuilder.Build(s, ui, hud, controller);
        CameraHud.PlacePhotoButton(hud);
        // Weather, ambient sound and filters, switched from the settings popup; the frame-rate reports.
        var effects = s.CreateObject("EffectsController").AddComponent<EffectsController>();
        var binder = effects.GameObject.AddComponent<EffectsCameras>();
        binder.effects = effects;
        binder.fallback = eye;
        effects.GameObject.AddComponent<PerformanceUtilScript>();
        controller.popups.settings = SettingsPopupBuilder.Build(s, hud).GameObject;
        // The record button, the recording controls, the last video's thumbnail, its popup and the player.
        // A frame copy is of the whole composed frame, so the first-person camera's turn serves to ask for it.
        CameraHud.PlaceVideoParts(hud, VideoUiBuilder.Build(s, ui, hud, controller, eye));

        var loader = s.CreateObject("GunCameraLoader").AddComponent<GunCameraLoader>();
        loader.player = player;
        loader.fpsCamera = eye;
        loader.ui = hud;
        var zoom = s.CreateObject("GunZoomScript").AddComponent<GunZoomScript>();
        zoom.scope = scope;
        for (var i = 0; i < 6; i++) zoom.scopes.Add(ui.Picture("Pictures/Scope" + i));
    }

    private static AudioClip? Clip(Scene s, string name) =>
        s.Host.Resources.TryLoadClip("Sounds/" + name, required: true);

    private static void SoundHolder(Scene s)
    {
        var o = s.CreateObject("SoundEffects");
        o.AddComponent<AudioSource>();
        var fx = o.AddComponent<SoundEffects>();
        fx.button1 = Clip(s, "button1");
        fx.button2 = Clip(s, "button2");
        fx.button3 = Clip(s, "button3");
        fx.button4 = Clip(s, "button4");
        fx.button5 = Clip(s, "button5");
        fx.photo = Clip(s, "photo");
    }

    private static void Lights(Scene s)
    {
        var sun = s.CreateObject("Sun");
        sun.Transform.LookAt(-Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.4f)));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
        var ambient = s.CreateObject("Ambient").AddComponent<AmbientLight>();
        ambient.SkyColor = new Color(0.4f, 0.43f, 0.5f);
        ambient.GroundColor = new Color(0.2f, 0.19f, 0.15f);
    }

    /// <summary>
    /// The picture as a surface far ahead that takes the holes, the floor the targets fall to,
    /// a plank with cans and bottles, and a steel plate on a gallows.
    /// </summary>
    private static void Targets(Scene s, AudioClip? ring)
    {
        var surface = s.CreateObject("CameraPicture");
        surface.Transform.Position = new Vector3(0, 0, -PictureDistance);
        surface.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 0.1f);
        surface.AddComponent<HoleRemoverScript>().removeInterval = 20f;
        var floor = s.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.05f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 0.1f, 400);

        var targets = s.CreateObject("Targets");
        targets.AddComponent<AudioSource>();
        var t = targets.AddComponent<ShootingTargets>();
        t.ring = ring;
        t.picture = surface;
        var wood = new Material(Color.FromHex("#8A6A45")) { Specular = 0.05f };
        var post = new Material(Color.FromHex("#4A3B2A")) { Specular = 0.05f };
        var plank = s.CreateObject("Plank");
        plank.Transform.Position = new Vector3(1.4f, 0.95f, -7);
        Solid(plank, Primitives.Box(new Vector3(2.4f, 0.05f, 0.3f)), wood);
        plank.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 0.05f, 0.3f);
        plank.AddComponent<HoleRemoverScript>().removeInterval = 30f;
        foreach (var x in new[] { -1f, 1f })
        {
            var leg = s.CreateObject("Trestle", plank);
            leg.Transform.LocalPosition = new Vector3(x, -0.49f, 0);
            Solid(leg, Primitives.Box(new Vector3(0.08f, 0.92f, 0.25f)), post);
        }
        var can = new[] { Color.FromHex("#C0392B"), Color.FromHex("#2E86C1"), Color.FromHex("#D4AC0D") };
        var glass = new[] { Color.FromHex("#1E8449"), Color.FromHex("#8E5B2C"), Color.FromHex("#2E6F6F") };
        for (var i = 0; i < 6; i++)
        {
            var bottle = i % 2 == 1;
            var colour = bottle ? glass[i / 2 % glass.Length] : can[i / 2 % can.Length];
            t.bodies.Add(TableProps.CanOrBottle(s, plank.Transform.Position, -0.95f + i * 0.38f, bottle, colour));
        }

        var gallows = s.CreateObject("PlateStand");
        gallows.Transform.Position = new Vector3(-2.4f, 0, -16);
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            var p = s.CreateObject("Post", gallows);
            p.Transform.LocalPosition = new Vector3(x, 0.9f, 0);
            Solid(p, Primitives.Box(new Vector3(0.08f, 1.8f, 0.08f)), post);
        }
        var bar = s.CreateObject("Bar", gallows);
        bar.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
        Solid(bar, Primitives.Box(new Vector3(1.1f, 0.06f, 0.06f)), post);
        var pin = s.CreateObject("Pin", gallows);
        pin.Transform.LocalPosition = new Vector3(0, 1.76f, 0);
        t.plates.Add(pin.AddComponent<SwingingPlate>());
        var plate = s.CreateObject("SteelPlate", pin);
        plate.Transform.LocalPosition = new Vector3(0, -0.42f, 0);
        Solid(plate, Primitives.Box(new Vector3(0.6f, 0.6f, 0.02f)),
            new Material(Color.FromHex("#D9D4C7")) { Specular = 0.35f, Shininess = 30 });
        plate.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.02f);
        plate.AddComponent<HoleRemoverScript>().removeInterval = 30f;
    }

    private static void Solid(GameObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>The player with the first-person kit, hidden until the rifle is in place, and its camera.</summary>
    private static (GameObject Player, GameObject Eye) Player(Scene s)
    {
        var player = s.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 1.65f, 0);
        player.AddComponent<FPPlayerEventHandler>();
        player.AddComponent<FPWeaponHandler>();
        player.AddComponent<KivoInputMobile>();
        player.AddComponent<PlayerScript>();
        var table = FPWeaponTable.Load(s.Host.Resources, s.Host.Log);
        foreach (var name in Guns.instance.getGuns().Values.Select(g => g.name))
            s.CreateObject(name, player).AddComponent<FPWeapon>().Arm(FPWeaponTable.For(table, name));
        var eye = s.CreateObject("FPCamera", player);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = WideFieldOfView;
        cam.NearClip = 0.03f;
        cam.FarClip = 400f;
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.Everything & ~Layers.GetMask("UI", "Weapon", "Background");
        eye.AddComponent<FPCamera>();
        eye.AddComponent<ScopeMatch>();
        player.SetActive(false);
        return (player, eye);
    }

    /// <summary>
    /// While the scope is up the targets are seen through it at the background's 20 degrees, so
    /// they stay in scale with the picture they stand in; the kit eases back from there after.
    /// </summary>
    private sealed class ScopeMatch : Component
    {
        public const float ScopeFieldOfView = 20f;

        // After the kit's camera has eased its field of view for the frame.
        public override int ExecutionOrder => 900;

        protected override void LateUpdate()
        {
            if (GameUIController.instance?.isScopeActive() == true && GameObject.GetComponent<Camera>() is { } cam)
                cam.FieldOfView = ScopeFieldOfView;
        }
    }

    /// <summary>The scope: one picture, cover-fit over the whole view under the HUD's controls.</summary>
    private static GameObject ScopeOverlay(Scene s, UiBuilder ui)
    {
        var sprite = ui.Sprite(ui.Group(null, "ScopeView"), "Scope", Vector2.Zero, Vector2.One, Color.White, ui.Picture("Pictures/Scope0"), order: 1, z: -1);
        sprite.GameObject.AddComponent<BackdropFit>();
        sprite.GameObject.SetActive(false);
        return sprite.GameObject;
    }

    /// <summary>The cover shown while the chooser loads; it takes every touch.</summary>
    private static GameObject LoadingCover(Scene s, UiBuilder ui)
    {
        var page = ui.Group(null, "LoadingPopup");
        var cover = s.CreateObject("LoadingCover", page, "UI");
        cover.Transform.LocalPosition = new Vector3(0, 0, 1);
        cover.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 0.01f);
        var dim = cover.AddComponent<SpriteRenderer>();
        dim.Size = new Vector2(40, 1);
        dim.Color = Color.FromHex("#0B0F14");
        dim.SortingOrder = 40;
        var text = ui.Label(page, "LoadingText", "LOADING", Vector2.Zero, 0.08f, UiBuilder.Text, "BebasNeue-Regular", order: 42);
        text.GameObject.Transform.LocalPosition = new Vector3(0, -0.02f, 1.01f);
        page.SetActive(false);
        return page;
    }
}
