using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The chooser scene "guns": what it holds, in one place. Cameras: the backdrop (depth -10),
/// the rifle stand (0) and the UI with the touch input manager (10). Pages: the guns page
/// (shown), the cross-promotion page and the loading page (hidden).
/// </summary>
public static class GunsScene
{
    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        var res = s.Host.Resources;
        // The rifle on show is built in the background while the rest of the scene is; the others
        // when they are first shown. A rifle file that fails here fails again, and is reported, when shown.
        var shown = Guns.instance.getGun(GameManager.instance.getSelectedGunIndex()).name;
        _ = Task.Run(() =>
        {
            try { res.LoadTemplate("Guns/" + shown); }
            catch (Exception ex) when (ex is ResourceNotFoundException or InvalidDataException) { }
        });

        // Services and sound first: other parts reach them from their own creation on.
        s.CreateObject("NativeController").AddComponent<NativeController>();
        SoundHolder(s);

        // Backdrop.
        var back = s.CreateObject("BackdropCamera", layer: "Background");
        back.Transform.Position = new Vector3(0, 0, 10);
        var backCam = back.AddComponent<Camera>();
        backCam.Orthographic = true;
        backCam.Depth = -10;
        backCam.CullingMask = Layers.GetMask("Background");
        backCam.BackgroundColor = Color.FromHex("#10151B");
        var backdrop = s.CreateObject("Backdrop", layer: "Background");
        var bd = backdrop.AddComponent<SpriteRenderer>();
        bd.Texture = ui.Picture("Pictures/ChooserBackdrop");
        bd.Color = bd.Texture == null ? Color.FromHex("#1A222A") : Color.White;
        backdrop.AddComponent<BackdropFit>();

        // The rifle stand under a lit perspective camera.
        var view = s.CreateObject("StandCamera");
        view.Transform.Position = new Vector3(0, 0.06f, 1.75f);
        view.Transform.LookAt(new Vector3(0, 0.02f, 0));
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 34;
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.GetMask("Default");
        view.AddComponent<StandCameraFit>();
        StandLight(s, "KeyLight", new Vector3(-0.45f, 0.8f, 0.4f), new Color(1.0f, 0.96f, 0.9f), specular: 1);
        StandLight(s, "FillLight", new Vector3(0.7f, 0.15f, 0.35f), new Color(0.22f, 0.26f, 0.32f), specular: 0);
        var ambient = s.CreateObject("AmbientLight").AddComponent<AmbientLight>();
        ambient.SkyColor = new Color(0.34f, 0.37f, 0.42f);
        ambient.GroundColor = new Color(0.17f, 0.15f, 0.13f);

        var stand = s.CreateObject("WeaponStand");
        var weapons = stand.AddComponent<WeaponController>();
        // A drag across half a 16:9 window turns the rifle about half a turn (the drag is counted in
        // UI units, one to the window's height, per frame of 1/60 s); a jump of one unit stays under
        // half a turn. The spin shows it from every side within half a minute.
        weapons.sensetivity = 10500f;
        weapons.rotationSpeed = 15f;
        stand.AddComponent<StandDragStart>().stand = weapons;
        foreach (var gun in Guns.instance.getGuns().Values.OrderBy(g => g.id))
            RifleOnStand(s, stand, gun.name);

        // UI.
        var uiCam = ui.UiCamera();
        uiCam.GameObject.AddComponent<InputManager>();
        var root = ui.Group(null, "UIRoot");

        var gunsPage = ui.Group(root, "GunsPage");
        var gunsBackground = s.CreateObject("GunsBackground", gunsPage, "UI");
        gunsBackground.Transform.LocalPosition = new Vector3(0, 0, -2);
        gunsBackground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 0.01f);

        var title = ui.Label(gunsPage, "GunName", "", new Vector2(0, 0.33f), 0.11f, UiBuilder.Text, "BebasNeue-Regular", shadow: true);
        var subtitle = ui.Label(gunsPage, "GunNameSmall", "", new Vector2(0, -0.388f), 0.05f, Palette.OnAccent, "BebasNeue-Regular", order: 6);
        var hint = ui.Label(gunsPage, BrokenRifleNotice.LabelName, "DRAG TO TURN  ·  CHOOSE YOUR RIFLE", new Vector2(0, 0.265f), 0.026f, UiBuilder.TextDim);

        var left = ui.Edge(gunsPage, "LeftEdge", right: false);
        var right = ui.Edge(gunsPage, "RightEdge", right: true);
        var prev = ui.Button(left, "Guns_PrevButton", new Vector2(0.11f, 0), new Vector2(0.13f, 0.13f), UiBuilder.Panel, "Icons/Prev");
        var next = ui.Button(right, "Guns_NextButton", new Vector2(-0.11f, 0), new Vector2(0.13f, 0.13f), UiBuilder.Panel, "Icons/Next");
        var use = ui.Button(gunsPage, "Guns_UseButton", new Vector2(0, -0.37f), new Vector2(0.44f, 0.12f), UiBuilder.Accent, "Icons/Use", "USE", 0.055f);
        ui.Button(right, "Guns_MoreGamesButton", new Vector2(-0.08f, 0.42f), new Vector2(0.1f, 0.1f), UiBuilder.Panel, "Icons/MoreGames");
        ui.Button(right, "Guns_SnipersButton", new Vector2(-0.2f, 0.42f), new Vector2(0.1f, 0.1f), UiBuilder.Panel, "Icons/Snipers");
        var promo = ui.Button(left, "Guns_PromoButton", new Vector2(0.12f, -0.37f), new Vector2(0.14f, 0.14f), UiBuilder.PanelLight);
        ui.Sprite(promo, "Guns_PromoPicture", Vector2.Zero, new Vector2(0.125f, 0.125f), Color.White, ui.Picture("Promo/NightScope"), 3, 0.001f);
        ui.Label(promo, "Guns_PromoBadge", "NEW", new Vector2(0.045f, 0.058f), 0.028f, Palette.OnAccent, "BebasNeue-Regular", order: 8);
        ui.Sprite(promo, "Guns_PromoBadgePanel", new Vector2(0.045f, 0.06f), new Vector2(0.06f, 0.032f), UiBuilder.Accent, order: 7, z: 0.0005f, corner: 0.4f);

        var shortcuts = gunsPage.AddComponent<KeyShortcuts>();
        shortcuts.keys[Key.Left] = "Guns_PrevButton";
        shortcuts.keys[Key.A] = "Guns_PrevButton";
        shortcuts.keys[Key.Right] = "Guns_NextButton";
        shortcuts.keys[Key.D] = "Guns_NextButton";
        shortcuts.keys[Key.Enter] = "Guns_UseButton";

        var page = gunsPage.AddComponent<GunsPageScript>();
        page.gunNames = new List<TextLabel> { title, subtitle };
        subtitle.Text = "";
        subtitle.Align = TextAlign.Left;
        // From its left edge to the button's right edge, less a margin.
        subtitle.GameObject.AddComponent<LabelFit>().maxWidth = 0.22f;
        subtitle.GameObject.Transform.LocalPosition = new Vector3(-0.02f, -0.373f, 0.002f);
        // The caption reads "USE" and the small label the rifle's name beside it.
        if (use.FindChild("Guns_UseButton_Caption") is { } caption)
        {
            caption.Transform.LocalPosition = new Vector3(-0.04f, -0.003f, 0.001f);
            caption.GetComponent<TextLabel>()!.Align = TextAlign.Right;
        }
        if (use.FindChild("Guns_UseButton_Icon") is { } icon) icon.Transform.LocalPosition = new Vector3(-0.16f, 0, 0.001f);

        title.GameObject.AddComponent<LabelFit>().maxWidth = 1.7f;
        hint.GameObject.AddComponent<LabelFit>().maxWidth = 1.7f;
        var layout = gunsPage.AddComponent<ChooserLayout>();
        layout.title = title;
        layout.hint = hint;
        layout.prev = prev;
        layout.next = next;
        layout.promo = promo;

        var moreGames = MoreGamesPage(s, ui, root);
        var loading = LoadingPage(s, ui, root);

        var menu = s.CreateObject("MainMenu").AddComponent<MainMenuController>();
        menu.weaponController = weapons;
        menu.pages = new Pages { guns = gunsPage, moreGames = moreGames, loading = loading };
    }

    /// <summary>A directional light shining from <paramref name="towards"/> onto the stand.</summary>
    private static void StandLight(Scene s, string name, Vector3 towards, Color color, float specular)
    {
        var o = s.CreateObject(name);
        o.Transform.LookAt(-Vector3.Normalize(towards));
        var light = o.AddComponent<Light>();
        light.Color = color;
        light.Specular = specular;
    }

    private static void SoundHolder(Scene s)
    {
        var o = s.CreateObject("SoundEffects");
        o.AddComponent<AudioSource>();
        var fx = o.AddComponent<SoundEffects>();
        AudioClip? Clip(string name) => s.Host.Resources.TryLoadClip("Sounds/" + name, required: true);
        fx.button1 = Clip("button1");
        fx.button2 = Clip("button2");
        fx.button3 = Clip("button3");
        fx.button4 = Clip("button4");
        fx.button5 = Clip("button5");
        fx.photo = Clip("photo");
    }

    /// <summary>
    /// A marked object named as the rifle, holding the model centred on it so it spins about its
    /// middle. The model is built when the rifle is first shown: building all eleven at start cost
    /// a tenth of a second for the one that is seen.
    /// </summary>
    private static void RifleOnStand(Scene s, GameObject stand, string name)
    {
        var holder = s.CreateObject(name, stand);
        holder.AddComponent<GunObjectScript>();
        holder.SetActive(false);
        holder.GetComponent<GunObjectScript>()!.buildModel = h => RifleModelOn(s, h, name);
    }

    private static void RifleModelOn(Scene s, GameObject holder, string name)
    {
        try
        {
            var model = s.Instantiate(RifleTemplates.ModelTemplate("Guns/" + name, s.Host.Resources), holder);
            model.Transform.LocalRotation = Euler.ToQuaternion(0, 90, 0);
            var (min, max) = WorldBounds(model);
            model.Transform.Position -= (min + max) / 2;
        }
        // A missing or broken rifle file leaves an empty stand place; the other rifles still work.
        catch (Exception ex) when (ex is ResourceNotFoundException or InvalidDataException)
        {
            RifleFileProblem.Report(s.Host.Log, name, ex);
            holder.AddComponent<BrokenRifleNotice>();
        }
    }

    private static (Vector3, Vector3) WorldBounds(GameObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            var m = r.Transform.LocalToWorld;
            foreach (var p in r.Mesh.Positions)
            {
                var w = Vector3.Transform(p, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return min.X == float.MaxValue ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }

    private static GameObject MoreGamesPage(Scene s, UiBuilder ui, GameObject root)
    {
        var page = ui.Group(root, "MoreGamesPage");
        page.SetActive(false);
        var cover = s.CreateObject("MoreGamesCover", page, "UI");
        cover.Transform.LocalPosition = new Vector3(0, 0, -1);
        cover.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 0.01f);
        var dim = cover.AddComponent<SpriteRenderer>();
        dim.Size = new Vector2(40, 1);
        dim.Color = Color.FromHex("#0B0F14");

        var left = ui.Edge(page, "MoreLeftEdge", right: false);
        ui.Button(left, "More_BackButton", new Vector2(0.09f, 0.42f), new Vector2(0.1f, 0.1f), UiBuilder.Panel, "Icons/Back");
        ui.Button(page, "More_AllGames", new Vector2(0, -0.39f), new Vector2(0.4f, 0.1f), UiBuilder.Accent, "Icons/Store", "ALL OUR GAMES", 0.045f);

        var promos = PromotionTable.Load(s.Host.Resources);
        var snipers = PromoGroup(s, ui, page, "SnipersGroup", "SNIPER GAMES", promos.Where(p => p.group == "snipers").ToList());
        var more = PromoGroup(s, ui, page, "MoreGamesGroup", "MORE GAMES", promos.Where(p => p.group != "snipers").ToList());
        var script = page.AddComponent<MoreGamesPageScript>();
        script.snipers = snipers;
        script.moreGames = more;
        script.promotions = promos;
        return page;
    }

    private static GameObject PromoGroup(Scene s, UiBuilder ui, GameObject page, string name, string heading, List<PromotionRow> rows)
    {
        var g = ui.Group(page, name);
        ui.Label(g, name + "_Title", heading, new Vector2(0, 0.36f), 0.1f, UiBuilder.Text, "BebasNeue-Regular", shadow: true);
        var n = Math.Max(1, rows.Count);
        var tile = 0.3f;
        var gap = 0.06f;
        var x0 = -(n - 1) * (tile + gap) / 2;
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var b = ui.Button(g, r.button, new Vector2(x0 + i * (tile + gap), 0.02f), new Vector2(tile, tile + 0.07f), UiBuilder.PanelLight);
            ui.Sprite(b, r.button + "_Picture", new Vector2(0, 0.03f), new Vector2(tile - 0.02f, tile - 0.02f), Color.White, ui.Picture(r.picture), 3, 0.001f);
            ui.Label(b, r.button + "_Title", r.title.ToUpperInvariant(), new Vector2(0, -tile / 2 - 0.012f), 0.04f, UiBuilder.Text, "BebasNeue-Regular", order: 4);
        }
        g.AddComponent<FitWidth>().width = n * (tile + gap) - gap;
        return g;
    }

    private static GameObject LoadingPage(Scene s, UiBuilder ui, GameObject root)
    {
        var page = ui.Group(root, "LoadingPage");
        page.SetActive(false);
        var cover = s.CreateObject("LoadingCover", page, "UI");
        cover.Transform.LocalPosition = new Vector3(0, 0, 1);
        cover.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 0.01f);
        var dim = cover.AddComponent<SpriteRenderer>();
        dim.Size = new Vector2(40, 1);
        dim.Color = Color.FromHex("#0B0F14");
        dim.SortingOrder = 20;
        ui.Label(page, "LoadingText", "LOADING", new Vector2(0, -0.02f), 0.08f, UiBuilder.Text, "BebasNeue-Regular", order: 22).GameObject.Transform.LocalPosition = new Vector3(0, -0.02f, 1.01f);
        // Rotation turns about its parent's vertical axis; a pivot tipped towards the camera makes
        // that axis the screen's normal, so the ring turns in the picture's plane.
        var pivot = s.CreateObject("LoadingSpinner", page, "UI");
        pivot.Transform.LocalPosition = new Vector3(0, 0.1f, 1.01f);
        pivot.Transform.LocalRotation = Euler.AngleAxis(90f, Vector3.UnitX);
        var ring = ui.Sprite(pivot, "LoadingRing", Vector2.Zero, new Vector2(0.08f, 0.08f), UiBuilder.Accent, ui.Picture("Icons/Use"), 22);
        ring.GameObject.Transform.LocalRotation = Euler.AngleAxis(-90f, Vector3.UnitX);
        ring.GameObject.AddComponent<Rotation>().angularVelocity = -240f;
        return page;
    }
}
