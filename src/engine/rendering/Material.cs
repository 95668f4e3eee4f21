namespace Tern;

/// <summary>How a surface looks: a colour, an optional picture, lighting terms and a procedural finish.</summary>
public sealed class Material
{
    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    public string Name { get; init; } = "";
    public Color Color { get; set; }
    public Texture? MainTexture { get; set; }
    /// <summary>False draws the colour as it is, without the scene's light.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>0 matte, 1 polished: the strength of the highlight.</summary>
    public float Specular { get; set; } = 0.2f;
    public float Shininess { get; set; } = 24f;
    public Color Emission { get; set; } = Color.Black;
    /// <summary>0 mirror-smooth, 1 chalky: how blurred and weak the reflected surroundings are.</summary>
    public float Roughness { get; set; } = 0.6f;
    /// <summary>0 a painted or plastic surface (white reflections at grazing angles), 1 bare metal (reflections in its own colour).</summary>
    public float Metallic { get; set; }
    public SurfaceFinish Finish { get; set; } = SurfaceFinish.Smooth;
    /// <summary>What shows where a worn finish has rubbed through.</summary>
    public Color WearColor { get; set; } = new(0.55f, 0.56f, 0.58f);
    public bool Transparent => Color.A < 0.999f;

    /// <summary>A copy to change without touching this one (the texture is shared).</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
