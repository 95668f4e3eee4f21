/*
 * Watches the shared clicked-button name each frame and, on a back click, clears it, plays the
 * click sound if there is one and loads the main menu scene.
 */
using Tern;

namespace Talvane;

/// <summary>Leads back to the chooser from the stand-in shooting scene.</summary>
public sealed class CameraStandInScript : Component
{
    /// <summary>
    /// Never cleared again, so a second click starts no second load.
    /// </summary>
    private bool leaving;

    protected override void Update()
    {
        if (InputManager.clickedButton != "OpenMainMenuButton" || leaving) return;
        InputManager.clickedButton = "";
        leaving = true;
        if (SoundEffects.instance?.button1 != null) SoundEffects.playSound(SoundEffects.instance.button1);
        SceneLoaderScript.loadSceneAsync(GameSettings.mainMenuSceneName);
    }
}
