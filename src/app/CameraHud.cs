using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The shooting scene's HUD: fire, reload, zoom and the scope on the right, with the rounds left
/// beside the fire button; photo, video, gallery and settings on the left; back at the top left;
/// a crosshair, hidden while the scope is shown; and each hint, faded out after a few seconds.
/// </summary>
public sealed class CameraHud : PlayerHudText
{
    public GameObject? crosshair;

    protected override string WelcomeHint => "Tap FIRE or click the view to shoot; the scope button zooms in";

    /// <summary>Builds the HUD under a hidden root named "HUD" and returns the root.</summary>
    public static GameObject Build(Scene s, UiBuilder ui)
    {
        var root = ui.Group(null, "HUD");
        var dark = new Color(0.05f, 0.07f, 0.09f, 0.55f);
        var right = ui.Edge(root, "HudRightEdge", right: true);
        var fire = ui.Button(right, "AttackButton", new Vector2(-0.15f, -0.27f), new Vector2(0.21f, 0.21f), Palette.Accent with { A = 0.85f }, "Icons/Fire");
        Round(fire);
        Round(ui.Button(right, "ReloadButton", new Vector2(-0.36f, -0.37f), new Vector2(0.12f, 0.12f), dark, "Icons/Reload"));
        Round(ui.Button(right, "ZoomButton", new Vector2(-0.35f, -0.19f), new Vector2(0.12f, 0.12f), dark, "Icons/Zoom"));
        Round(ui.Button(right, "FullZoom", new Vector2(-0.15f, -0.03f), new Vector2(0.12f, 0.12f), dark, "Icons/Scope"));
        var ammo = ui.Label(right, "AmmoCount", "", new Vector2(-0.15f, -0.435f), 0.05f, UiBuilder.Text, "BebasNeue-Regular", shadow: true);

        var left = ui.Edge(root, "HudLeftEdge", right: false);
        Round(ui.Button(left, "OpenMainMenuButton", new Vector2(0.08f, 0.42f), new Vector2(0.1f, 0.1f), dark, "Icons/Back"));
        var column = new (string Name, string Icon)[]
        {
            ("VideoStartButton", "Icons/Video"),
            ("GalleryButton", "Icons/Gallery"), ("SettingsButton", "Icons/Settings"),
        };
        for (var i = 0; i < column.Length; i++)
            Round(ui.Button(left, column[i].Name, new Vector2(0.08f, 0.045f - i * 0.125f), new Vector2(0.1f, 0.1f), dark, column[i].Icon));
        // The recording controls sit beside the start button while a video runs; the last video's
        // preview beside them once there is one. The photo button comes with the photo parts.
        var recording = new (string Name, string Icon, float Y)[]
        {
            ("VideoPauseButton", "Icons/Pause", 0.045f), ("VideoResumeButton", "Icons/Play", 0.045f), ("VideoStopButton", "Icons/Stop", 0.045f),
        };
        foreach (var (name, icon, y) in recording)
            Round(ui.Button(left, name, new Vector2(name == "VideoStopButton" ? 0.31f : 0.2f, y), new Vector2(0.09f, 0.09f), dark, icon)).SetActive(false);
        ui.Button(left, "LastVideoButton", new Vector2(0.2f, -0.08f), new Vector2(0.09f, 0.09f), dark).SetActive(false);

        var hint = ui.Label(root, "Hint", "", new Vector2(0, 0.4f), 0.034f, UiBuilder.Text, "Roboto-Bold", shadow: true);
        var cross = ui.Group(root, "Crosshair");
        var white = new Color(1, 1, 1, 0.85f);
        ui.Sprite(cross, "Dot", Vector2.Zero, new Vector2(0.006f), white, corner: 0.5f);
        foreach (var d in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            ui.Sprite(cross, "Tick", d * 0.026f, d.X != 0 ? new Vector2(0.024f, 0.003f) : new Vector2(0.003f, 0.024f), white);

        var hud = root.AddComponent<CameraHud>();
        hud.ammo = ammo;
        hud.hint = hint;
        hud.crosshair = cross;
        root.SetActive(false);
        return root;
    }

    /// <summary>Moves the photo button to the top of the left column, round like the others there.</summary>
    /// <summary>
    /// The video parts bring their own record button, recording controls and thumbnail: the HUD's
    /// own record button (in the left column) becomes the one the controller shows and hides, the
    /// HUD's stand-ins go, and the thumbnail sits beside the last photo's.
    /// </summary>
    public static void PlaceVideoParts(GameObject hud, VideoRecordController video)
    {
        var left = hud.FindChild("HudLeftEdge");
        var own = left?.FindChild(VideoUiBuilder.StartButton);
        if (left == null || own == null) return;
        if (video.recordingUI?.startButton is { } brought && brought != own) hud.Scene.Destroy(brought);
        if (video.recordingUI != null) video.recordingUI.startButton = own;
        foreach (var name in new[] { "VideoPauseButton", "VideoResumeButton", "VideoStopButton", "LastVideoButton" })
            if (left.FindChild(name) is { } standIn) hud.Scene.Destroy(standIn);
        if (video.lastVideo?.GameObject is { } thumb)
        {
            var w = thumb.Transform.LocalScale.X;
            thumb.Transform.SetParent(left.Transform);
            thumb.Transform.LocalPosition = new Vector3(0.04f + PhotoUiBuilder.ThumbnailHeight + 0.03f + w / 2, -0.36f, 0);
        }
    }

    public static void PlacePhotoButton(GameObject hud)
    {
        var button = hud.FindChild("HudPhotoRightEdge/" + PhotoUiBuilder.TakePhotoButton);
        var left = hud.FindChild("HudLeftEdge");
        if (button == null || left == null) return;
        button.Transform.SetParent(left.Transform);
        button.Transform.LocalPosition = new Vector3(0.08f, 0.17f, 0);
        var panel = button.GetComponent<SpriteRenderer>()!;
        panel.Color = Palette.Accent with { A = 0.85f };
        panel.CornerRadius = 0.5f;
    }

    private static GameObject Round(GameObject button)
    {
        button.GetComponent<SpriteRenderer>()!.CornerRadius = 0.5f;
        return button;
    }

    protected override void Update()
    {
        base.Update();
        crosshair?.SetActive(GameUIController.instance?.isScopeActive() != true);
    }
}
