using Tern;

namespace Talvane;

/// <summary>The video popup: plays the last video, shares it, opens the gallery, closes.</summary>
public sealed class VideoPupupScript : Popup
{
    public const string PlayButton = "VideoPopup_PlayButton";
    public const string ShareButton = "VideoPopup_ShareButton";
    public const string GalleryButton = "VideoPopup_GalleryButton";
    public const string CloseButtonName = "VideoPopup_CloseButton";

    protected override void Update()
    {
        var down = InputManager.clickedButton;
        if (down == PlayButton || down == ShareButton || down == GalleryButton)
        {
            InputManager.clickedButton = "";
            SoundEffects.playSound(SoundEffects.instance?.button1);
            if (down == PlayButton) VideoRecordController.instance?.PlayLastVideo();
            else if (down == ShareButton) VideoRecordController.instance?.ShareVideo();
            else PhotoController.instance?.openGallery();
        }
        // The close button is the kit's: it clears the name and plays button1 before OnCloseButton.
        base.Update();
    }

    protected override void OnCloseButton()
    {
        Close();
        GameUIController.instance?.ui?.SetActive(true);
        NativeController.adsUtil?.showInterstitial(5);
    }
}
