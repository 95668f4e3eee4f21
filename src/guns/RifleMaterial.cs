using System.Text.Json.Serialization;
using Tern;

namespace Talvane;

/// <summary>A named surface of a rifle file: colour, highlight and a faint glow for lenses.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RifleMaterial
{
    [JsonPropertyName("color")] public string Color { get; set; } = "#808080";
    [JsonPropertyName("specular")] public float Specular { get; set; } = 0.2f;
    [JsonPropertyName("shininess")] public float Shininess { get; set; } = 24f;
    [JsonPropertyName("emission")] public string? Emission { get; set; }

    public Material ToMaterial(string name) => new(Tern.Color.FromHex(Color))
    {
        Name = name,
        Specular = Specular,
        Shininess = Shininess,
        Emission = Emission == null ? Tern.Color.Black : Tern.Color.FromHex(Emission),
    };

    internal string? Problem()
    {
        if (!IsHex(Color)) return $"color \"{Color}\" is not #RRGGBB";
        if (Emission != null && !IsHex(Emission)) return $"emission \"{Emission}\" is not #RRGGBB";
        if (Specular is < 0 or > 1 || float.IsNaN(Specular)) return "specular must be 0..1";
        if (!(Shininess > 0)) return "shininess must be above 0";
        return null;
    }

    private static bool IsHex(string s) =>
        s.Length is 7 or 9 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);
}
