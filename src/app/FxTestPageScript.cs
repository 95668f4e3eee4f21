using Tern;

namespace Talvane;

/// <summary>The effects test page: its settings button opens the settings popup.</summary>
public sealed class FxTestPageScript : Component
{
    public Popup? popup;

    protected override void Update()
    {
        if (InputManager.clickedButton != "SettingsButton" || popup == null) return;
        InputManager.clickedButton = "";
        SoundEffects.playSound(SoundEffects.instance?.button1);
        NativeController.trackEvent("button_settings");
        popup.Open();
    }
}
