using Tern;

namespace Talvane;

/// <summary>The shooting scene's popups.</summary>
public struct Popups
{
    public GameObject? screenshot;
    public GameObject? video;
    public GameObject? settings;
    /// <summary>The cover shown while the chooser scene loads.</summary>
    public GameObject? loading;
}
