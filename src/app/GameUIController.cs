using Tern;

namespace Talvane;

/// <summary>Holds the shooting scene's HUD root and popups, and the scope view's request and query.</summary>
public sealed class GameUIController : MenuController<GameUIController>
{
    /// <summary>The HUD root; hidden while a preview or settings popup is open, which makes the popup modal.</summary>
    public GameObject? ui;
    public Popups popups;

    /// <summary>
    /// Asks the scope view to toggle; true when the zoom button asks. Subscribers are called in
    /// the order they subscribed; with none it does nothing.
    /// </summary>
    public Action<bool> zoomAction = _ => { };

    /// <summary>
    /// Whether the scope view is active. A multicast call answers its last subscriber's result,
    /// and the no-subscriber default answers false.
    /// </summary>
    public Func<bool> isScopeActive = () => false;
}
