using Tern;

namespace Talvane;

/// <summary>Marks a rifle object of the chooser's stand; the object is named as its rifle.</summary>
public sealed class GunObjectScript : Component
{
}
