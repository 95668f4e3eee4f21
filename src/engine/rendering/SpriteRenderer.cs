using System.Numerics;

namespace Tern;

/// <summary>A picture on a quad in the object's xy plane, facing +z. Size is in world units.</summary>
public sealed class SpriteRenderer : Component
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Later sorting orders draw over earlier ones on the same camera.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Part of the texture to draw, in 0..1 coordinates (x, y, width, height).</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Corner radius as a fraction of the shorter side, for untextured panels.</summary>
    public float CornerRadius { get; set; }
}
