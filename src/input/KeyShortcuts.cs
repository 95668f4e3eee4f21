using Tern;

namespace Talvane;

/// <summary>
/// Lets desktop keys press on-screen controls: a key's down event becomes the control's
/// down event, so the page scripts act on it exactly as on a touch. Nothing happens while a
/// modal (an ad, a dialog, a popup) is open, or while the control is hidden.
/// </summary>
public sealed class KeyShortcuts : Component
{
    public readonly Dictionary<Key, string> keys = new();

    // After the touch input manager has refreshed this frame's events, before any page reads them.
    public override int ExecutionOrder => -900;

    protected override void Update()
    {
        if (InputManager.clickedButton.Length > 0) return;
        if (Overlay.IsModalOpen(Scene)) return;
        foreach (var (key, control) in keys)
        {
            if (!Input.GetKeyDown(key) || Scene.Find(control) == null) continue;
            InputManager.clickedButton = control;
            return;
        }
    }
}
