using System.Numerics;

namespace Tern;

/// <summary>A picture on a quad in the object's xy plane, facing +z. Size is in world units.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Part of the texture to draw, in 0..1 coordinates (x, y, width, height).</summary>
    public Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Corner radius as a fraction of the shorter side, for untextured panels.</summary>
    public float CornerRadius { get; set; }

    // Sprites blend at their edges (rounded corners, pictures with alpha), so they always draw blended.
    public override bool IsTransparent => true;
    public override bool HasContent => true;

    public override BoundingVolume WorldBounds
    {
        get
        {
            var half = new Vector3(Size.X / 2, Size.Y / 2, 0);
            return BoundingVolume.Box(-half, half, Transform.LocalToWorld);
        }
    }
}
