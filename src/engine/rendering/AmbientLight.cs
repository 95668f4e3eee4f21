namespace Tern;

/// <summary>
/// The scene's light from all around: surfaces facing up get the sky colour, facing down the
/// ground colour, blended between. The first enabled one in the scene counts; none means no
/// ambient light, unless the scene has no lights at all (see <see cref="SceneLighting"/>).
/// </summary>
public sealed class AmbientLight : Component
{
    public Color SkyColor { get; set; } = new(0.34f, 0.37f, 0.42f);
    public Color GroundColor { get; set; } = new(0.17f, 0.15f, 0.13f);
}
