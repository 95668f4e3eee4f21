namespace Tern;

/// <summary>How a surface looks: a colour, an optional picture, and simple lighting terms.</summary>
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
    public bool Transparent => Color.A < 0.999f;
}
