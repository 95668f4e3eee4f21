namespace Tern;

/// <summary>
/// A light for lit materials. It shines along its transform's forward (-z) axis; point and spot
/// lights shine from the transform's position and fade out to nothing at <see cref="Range"/>.
/// The lit shader takes the first <see cref="SceneLighting.MaxLights"/> enabled lights in scene order.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>World units from a point or spot light at which it has faded out.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees; the edge softens over its outer fifth.</summary>
    public float SpotAngle { get; set; } = 30f;
    /// <summary>How strongly it makes highlights on shiny surfaces: 1 full, 0 none (a soft fill light).</summary>
    public float Specular { get; set; } = 1f;
}
