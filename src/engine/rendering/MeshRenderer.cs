/*
 * Lets the render queue draw a mesh with a material, skipping it while either is null.
 */
namespace Tern;

public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    public override bool IsTransparent => Material?.Transparent ?? false;
    public override bool HasContent => Mesh != null && Material != null;

    public override BoundingVolume WorldBounds
    {
        get
        {
            // Without vertices, LocalBounds would come out inverted, its min above its max.
            if (Mesh == null || Mesh.Positions.Length == 0) return BoundingVolume.Unknown;
            var (min, max) = Mesh.LocalBounds;
            return BoundingVolume.Box(min, max, Transform.LocalToWorld);
        }
    }
}
