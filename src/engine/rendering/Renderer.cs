namespace Tern;

/// <summary>
/// Anything a camera draws. The render queue gathers the enabled renderers on a camera's culling
/// mask that have something to draw, drops those whose <see cref="WorldBounds"/> lie outside the
/// view, and hands them in order to the drawer registered for their type in the back-end.
/// Opaque renderers draw first, nearest first; transparent ones after, by
/// <see cref="SortingOrder"/>, then farthest first, then in scene order.
/// A new kind derives from this, says what it needs below, and gets a drawer in the back-end.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Among transparent renderers on a camera, later orders draw over earlier ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Drawn in the blended pass, after every opaque renderer, without writing depth.</summary>
    public abstract bool IsTransparent { get; }

    /// <summary>False skips the renderer this frame, e.g. a mesh renderer without a mesh.</summary>
    public abstract bool HasContent { get; }

    /// <summary>Where the renderer lies in the world; <see cref="BoundingVolume.Unknown"/> (the default) is never culled.</summary>
    public virtual BoundingVolume WorldBounds => BoundingVolume.Unknown;
}
