using Tern;

namespace Talvane;

/// <summary>
/// The first-person kit's player event hub, on the player object. For now it carries the HUD
/// text message only; the kit's activities join it as the player is built.
/// </summary>
public class FPPlayerEventHandler : Component
{
    /// <summary>A short text for the HUD to show; the HUD subscribes.</summary>
    public event Action<string>? HUDText;

    public void SendHudText(string text) => HUDText?.Invoke(text);
}
