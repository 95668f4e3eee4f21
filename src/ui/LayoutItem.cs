using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Tells a container how to size one child: a fixed size instead of its content's, or no place at all.</summary>
public sealed class LayoutItem : Component
{
    /// <summary>The size the child takes; its content's when null.</summary>
    public Vector2? fixedSize;
    /// <summary>Left out of its container's layout (a backdrop, a badge placed by hand).</summary>
    public bool ignore;
    /// <summary>Hidden by a scrolling area for lying outside it; still laid out.</summary>
    internal bool clipped;
}
