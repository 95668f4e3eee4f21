using Tern;

namespace Talvane;

/// <summary>The demonstration page: its settings button opens the popup again.</summary>
public sealed class DemoPageScript : Component
{
    public Popup? popup;

    protected override void Update()
    {
        if (InputManager.clickedButton != "Demo_SettingsButton" || popup == null) return;
        InputManager.clickedButton = "";
        SoundEffects.playSound(SoundEffects.instance?.button1);
        popup.Open();
    }
}
