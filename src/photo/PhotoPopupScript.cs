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
    }

    protected override void OnCloseButton()
    {
        GameUIController.instance?.ui?.SetActive(true);
        Close();
        NativeController.adsUtil?.showInterstitial(5);
    }
}
