using Tern;

namespace Talvane;

/// <summary>Holds the chooser scene's pages for the page scripts that switch between them.</summary>
public sealed class MainMenuController : MenuController<MainMenuController>
{
    /// <summary>The rifle stand of the guns page.</summary>
    public WeaponController? weaponController;
    public Pages pages;
    /// <summary>Which group the cross-promotion page shows: true after the snipers button.</summary>
    public bool isSniper;
}
