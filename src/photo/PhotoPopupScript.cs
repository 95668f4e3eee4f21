using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The photo popup: the last photo large, with buttons that share it, open the gallery and close
/// the popup, which brings the HUD back and may show an ad.
/// </summary>
public sealed class PhotoPopupScript : Popup
{
    public const string ShareButton = "PhotoPopup_ShareButton";
    public const string GalleryButton = "PhotoPopup_GalleryButton";
    public const string CloseButtonName = "PhotoPopup_CloseButton";
    public const float ButtonHeight = 0.085f;
    public const float ButtonGap = 0.03f;

    /// <summary>The large picture and the row of buttons under it, laid out in the body as the window's shape allows.</summary>
    public PauseMenuImageScript? image;
    public GameObject? buttons;

    protected override void Update()
    {
        var down = InputManager.clickedButton;
        if (down == ShareButton || down == GalleryButton)
        {
            InputManager.clickedButton = "";
            SoundEffects.playSound(SoundEffects.instance?.button1);
            if (down == ShareButton) PhotoController.instance?.shareScreenshot();
            else PhotoController.instance?.openGallery();
        }
        // The close button is the kit's: it clears the name and plays button1 before OnCloseButton.
        base.Update();
        Arrange();
    }

    /// <summary>Fits the picture above the buttons in the body as it is now.</summary>
    public void Arrange()
    {
        var body = BodySize;
        var roomHeight = body.Y - ButtonHeight - ButtonGap;
        if (image != null)
        {
            image.Transform.LocalPosition = new Vector3(0, body.Y / 2 - roomHeight / 2, 0);
            image.room = new Vector2(body.X, roomHeight);
            image.Fit();
        }
        if (buttons != null) buttons.Transform.LocalPosition = new Vector3(0, -body.Y / 2 + ButtonHeight / 2, 0.01f);
    }

    protected override void OnCloseButton()
    {
        GameUIController.instance?.ui?.SetActive(true);
        Close();
        NativeController.adsUtil?.showInterstitial(5);
    }
}
