using Tern;

namespace Talvane;

/// <summary>The chooser scene's pages.</summary>
public struct Pages
{
    public GameObject? guns;
    public GameObject? moreGames;
    public GameObject? loading;
}
