using Tern;

namespace Talvane;

/// <summary>Says what an object (and the children without their own) is made of, so a hit on it throws up the right dust.</summary>
public sealed class HitSurface : Component
{
    public SurfaceKind Kind;

    /// <summary>The kind of the nearest object up from <paramref name="hit"/> that says; unknown when none does.</summary>
    public static SurfaceKind Of(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o.GetComponent<HitSurface>() is { } s) return s.Kind;
        return SurfaceKind.Unknown;
    }
}
