using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Builds the photo parts of the shooting scene: the controller, the photo button and the
/// last-photo thumbnail on the HUD, and the photo popup with its large picture and buttons.
/// </summary>
public static class PhotoUiBuilder
{
    public const string TakePhotoButton = "TakePhotoButton";
    public const string LastImageButton = "LastImageButton";
    public const string PopupName = "PhotoPopup";
    /// <summary>The thumbnail's height in world units (the window is one unit high).</summary>
    public const float ThumbnailHeight = 0.15f;

    /// <summary>Adds the photo parts; the HUD root is what a photo hides, and the popup becomes <c>popups.screenshot</c>.</summary>
    public static PhotoController Build(Scene s, UiBuilder ui, GameObject hudRoot, GameUIController controller)
    {
        var left = ui.Edge(hudRoot, "HudPhotoLeftEdge", right: false);
        var right = ui.Edge(hudRoot, "HudPhotoRightEdge", right: true);
        ui.Button(right, TakePhotoButton, new Vector2(-0.1f, -0.02f), new Vector2(0.13f, 0.13f), Palette.Accent, "Icons/Camera");

        var thumb = Thumbnail(s, left);
        var popup = Popup(s, ui);
        controller.popups.screenshot = popup.GameObject;

        var o = s.CreateObject("PhotoController");
        var photos = o.AddComponent<PhotoController>();
        photos.hideObjects.Add(hudRoot);
        photos.lastImage = thumb;
        return photos;
    }

    private static LastImageScript Thumbnail(Scene s, GameObject parent)
    {
        // Its left edge rests 0.04 from the window's; init widens it to the screen's shape to the right.
        var o = s.CreateObject(LastImageButton, parent, "UI");
        o.Transform.LocalPosition = new Vector3(0.04f + ThumbnailHeight / 2, -0.36f, 0);
        o.Transform.LocalScale = new Vector3(ThumbnailHeight, ThumbnailHeight, 1);
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.01f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.Material = new Material(Color.White) { Lit = false, Name = "LastImage" };
        // Not drawn before its first photo; init turns it on once it is out of sight.
        r.Enabled = false;
        return o.AddComponent<LastImageScript>();
    }

    private static PhotoPopupScript Popup(Scene s, UiBuilder ui)
    {
        var popup = Talvane.Popup.Create<PhotoPopupScript>(s, null, PopupName, "PHOTO");
        popup.preferredSize = new Vector2(1.34f, 0.9f);
        var side = popup.BodySize.Y - PhotoPopupScript.ButtonHeight - PhotoPopupScript.ButtonGap;
        var image = s.CreateObject(PopupName + "_Image", popup.Body, "UI");
        image.Transform.LocalScale = new Vector3(side, side, 1);
        var r = image.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.Material = new Material(Color.White) { Lit = false, Name = "PhotoPopupImage" };
        popup.image = image.AddComponent<PauseMenuImageScript>();

        var row = ui.Row(popup.Body, PopupName + "_Buttons", spacing: 0.03f);
        popup.buttons = row.GameObject;
        var size = new Vector2(0.3f, PhotoPopupScript.ButtonHeight);
        ui.Button(row.GameObject, PhotoPopupScript.ShareButton, Vector2.Zero, size, Palette.Accent, "Icons/Store", "SHARE", order: popup.ContentOrder);
        ui.Button(row.GameObject, PhotoPopupScript.GalleryButton, Vector2.Zero, size, Palette.Button, "Icons/Gallery", "GALLERY", order: popup.ContentOrder);
        popup.Arrange();
        return popup;
    }
}
