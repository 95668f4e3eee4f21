namespace Talvane;

/// <summary>What a shot hit is made of, for the dust and chips it throws up.</summary>
public enum SurfaceKind
{
    Unknown,
    Steel,
    Wood,
    Earth,
}
