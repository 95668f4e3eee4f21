/*
 * Holds one material's settings as read from JSON and turns them into an engine Material. Problem
 * checks the values and returns the first fault as text, or null when they pass. ToMaterial does
 * no checking of its own, so it relies on Problem having returned null. Both use the Finishes
 * table, so a name added there is accepted and converted alike.
 */
using System.Text.Json.Serialization;
using Tern;

namespace Talvane;

/// <summary>
/// A named surface of a rifle file: colour, highlight, a faint glow for lenses, and its finish
/// ("wood", "paint", "parkerized", "blued", "rubber", "anodized") with roughness, how metallic it
/// is and what shows where the finish wears through.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RifleMaterial
{
    /// <summary>
    /// A key left out of the JSON keeps the default given here, while an unknown key makes
    /// deserializing fail.
    /// </summary>
    [JsonPropertyName("color")] public string Color { get; set; } = "#808080";
    [JsonPropertyName("specular")] public float Specular { get; set; } = 0.2f;
    [JsonPropertyName("shininess")] public float Shininess { get; set; } = 24f;
    [JsonPropertyName("emission")] public string? Emission { get; set; }
    [JsonPropertyName("finish")] public string Finish { get; set; } = "smooth";
    [JsonPropertyName("roughness")] public float Roughness { get; set; } = 0.6f;
    [JsonPropertyName("metallic")] public float Metallic { get; set; }
    [JsonPropertyName("wear")] public string? Wear { get; set; }

    /// <summary>
    /// Keys are case-sensitive: "wood" is found, "Wood" is not.
    /// </summary>
    private static readonly Dictionary<string, SurfaceFinish> Finishes = new()
    {
        ["smooth"] = SurfaceFinish.Smooth,
        ["wood"] = SurfaceFinish.WoodGrain,
        ["paint"] = SurfaceFinish.WornPaint,
        ["parkerized"] = SurfaceFinish.Parkerized,
        ["blued"] = SurfaceFinish.Blued,
        ["rubber"] = SurfaceFinish.Rubber,
        ["anodized"] = SurfaceFinish.Anodized,
    };

    /// <summary>
    /// An unlisted finish throws here. With no wear colour, the one a new Material starts with is
    /// used.
    /// </summary>
    public Material ToMaterial(string name) => new(Tern.Color.FromHex(Color))
    {
        Name = name,
        Specular = Specular,
        Shininess = Shininess,
        Emission = Emission == null ? Tern.Color.Black : Tern.Color.FromHex(Emission),
        Finish = Finishes[Finish],
        Roughness = Roughness,
        Metallic = Metallic,
        WearColor = Wear == null ? new Material(Tern.Color.Black).WearColor : Tern.Color.FromHex(Wear),
    };

    internal string? Problem()
    {
        if (!IsHex(Color)) return $"color \"{Color}\" is not #RRGGBB";
        if (Emission != null && !IsHex(Emission)) return $"emission \"{Emission}\" is not #RRGGBB";
        if (Specular is < 0 or > 1 || float.IsNaN(Specular)) return "specular must be 0..1";
        // Negated so that NaN fails too, since NaN > 0 is false; the range tests need IsNaN
        // because NaN is neither below 0 nor above 1.
        if (!(Shininess > 0)) return "shininess must be above 0";
        if (!Finishes.ContainsKey(Finish)) return $"finish \"{Finish}\" is none of {string.Join(", ", Finishes.Keys)}";
        if (Roughness is < 0 or > 1 || float.IsNaN(Roughness)) return "roughness must be 0..1";
        if (Metallic is < 0 or > 1 || float.IsNaN(Metallic)) return "metallic must be 0..1";
        if (Wear != null && !IsHex(Wear)) return $"wear \"{Wear}\" is not #RRGGBB";
        return null;
    }

    /// <summary>
    /// Takes six or eight digits after the #: "#80808080" passes, "#808" doesn't.
    /// </summary>
    private static bool IsHex(string s) =>
        s.Length is 7 or 9 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);
}
