/*
 * Polls the shared click name in InputManager.clickedButton once per Update and, when IsHudButton
 * knows it, consumes it and runs the matching case. The sound, photo, video and UI controllers are
 * looked up afresh for each click, and a step whose controller is null is skipped. Opening the
 * gallery and returning to the chooser go through Invoke, so their work happens later, in
 * loadGalleryApp and loadGunsPage.
 */
using Tern;

namespace Talvane;

/// <summary>
/// The shooting scene's HUD dispatcher: a touch on one of its buttons is taken from the touch
/// input manager and turned into the button's sound, analytics event and action. Fire, reload
/// and zoom are the gameplay bridge's.
/// </summary>
public sealed class GameUIScript : Component
{
    /// <summary>
    /// Passed to Invoke so the click sound, and for the chooser the loading popup, come before the
    /// switch.
    /// </summary>
    public const float Delay = 1f;

    protected override void Update()
    {
        var name = InputManager.clickedButton;
        // A name that is not listed, such as "Guns_UseButton", stays in place for other scripts to
        // read.
        if (!IsHudButton(name)) return;
        // Cleared before acting, or a name still standing next frame would take a second photo.
        InputManager.clickedButton = "";
        var fx = SoundEffects.instance;
        var ui = GameUIController.instance;
        switch (name)
        {
            case "TakePhotoButton":
                SoundEffects.playSound(fx?.photo);
                PhotoController.instance?.takePicture();
                break;
            case "GalleryButton":
                SoundEffects.playSound(fx?.button1);
                Invoke(nameof(loadGalleryApp), Delay);
                break;
            case "SettingsButton":
                NativeController.trackEvent("button_settings");
                ui?.popups.settings?.SetActive(true);
                SoundEffects.playSound(fx?.button1);
                break;
            case "LastImageButton":
                NativeController.trackEvent("button_last_image");
                SoundEffects.playSound(fx?.button4);
                ui?.ui?.SetActive(false);
                ui?.popups.screenshot?.SetActive(true);
                break;
            case "LastVideoButton":
                NativeController.trackEvent("button_last_video");
                SoundEffects.playSound(fx?.button4);
                ui?.ui?.SetActive(false);
                ui?.popups.video?.SetActive(true);
                break;
            case "VideoStartButton":
                SoundEffects.playSound(fx?.button5);
                VideoRecordController.instance?.startRecording();
                break;
            // Both buttons make the same call, so pauseRecording is not told which one was
            // touched.
            case "VideoPauseButton" or "VideoResumeButton":
                SoundEffects.playSound(fx?.button5);
                VideoRecordController.instance?.pauseRecording();
                break;
            case "VideoStopButton":
                SoundEffects.playSound(fx?.button3);
                VideoRecordController.instance?.stopRecording();
                break;
            case "FullZoom":
                // False tells subscribers that the request did not come from the zoom button.
                ui?.zoomAction(false);
                break;
            case "OpenMainMenuButton":
                NativeController.trackEvent("gun_open_guns");
                SoundEffects.playSound(fx?.button1);
                ui?.popups.loading?.SetActive(true);
                Invoke(nameof(loadGunsPage), Delay);
                break;
        }
    }

    /// <summary>
    /// Keep in step with the switch: a name missing here never reaches its case, and one listed
    /// only here is consumed without effect.
    /// </summary>
    public static bool IsHudButton(string name) => name is "TakePhotoButton" or "GalleryButton" or "SettingsButton"
        or "LastImageButton" or "LastVideoButton" or "VideoStartButton" or "VideoPauseButton" or "VideoResumeButton"
        or "VideoStopButton" or "FullZoom" or "OpenMainMenuButton";

    public void loadGunsPage() => SceneLoaderScript.loadSceneAsync(GameSettings.mainMenuSceneName);

    /// <summary>
    /// The controller is looked up when the delay ends, not at the click.
    /// </summary>
    public void loadGalleryApp() => PhotoController.instance?.openGallery();
}
