using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Talvane;

/// <summary>
/// A rifle written as data, resources/Guns/&lt;Name&gt;.json. Lengths are metres, angles degrees.
/// The origin is the trigger; x is right, y up, and the barrel points along -z.
/// <code>
/// name        optional; when given it must be the file's name
/// materials   name -> { color "#RRGGBB", specular 0..1, shininess, emission "#RRGGBB",
///               finish smooth/wood/paint/parkerized/blued/rubber/anodized, roughness 0..1,
///               metallic 0..1, wear "#RRGGBB" (what a worn finish shows) }
/// groups      optional, name -> pivot [x,y,z]: parts that move together (bolt, magazine)
/// sight       optional [x,y,z]: where the eye sits behind the scope, kept as the child "Sight"
/// parts       the pieces, each with
///   name, shape, material, group ("Body" when left out)
///   position [x,y,z], rotation [x,y,z] (Euler, z then x then y), scale [x,y,z]
///   box       size [x,y,z]; chamfer: cuts the four edges that run along z
///   cylinder  radius (front), backRadius (defaults to radius), length; along z
///   sphere    radius (use scale for an egg)
///   lathe     profile [[z,r]...] turned about z, traced front to back along the outside,
///             starting and ending on the axis when closed; flutes, fluteDepth cut grooves
///   profile   points [[z,y]...] a side outline pushed out along x by width;
///             holes [[[z,y]...]...]; bevel softens the outline edges
///   segments  steps around the axis (cylinder, sphere, lathe)
///   mirror    true adds a copy mirrored across x = 0
///   repeat    copies, each moved by step [x,y,z] from the one before
/// </code>
/// Comments and trailing commas are allowed in the file; unknown fields are refused, so a typo is caught.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RifleSpec
{
    private static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("materials")] public Dictionary<string, RifleMaterial> Materials { get; set; } = new();
    [JsonPropertyName("groups")] public Dictionary<string, float[]> Groups { get; set; } = new();
    [JsonPropertyName("sight")] public float[]? Sight { get; set; }
    [JsonPropertyName("parts")] public List<RiflePart> Parts { get; set; } = new();

    /// <summary>Reads and checks a data file; any fault is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static RifleSpec Load(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
        return Parse(text, file);
    }

    /// <param name="source">the file name, for the messages</param>
    public static RifleSpec Parse(string json, string source)
    {
        RifleSpec? spec;
        try { spec = JsonSerializer.Deserialize<RifleSpec>(json, options); }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
        if (spec == null) throw new InvalidDataException($"{source}: empty rifle file");
        spec.Check(source);
        return spec;
    }

    public Vector3 GroupPivot(string group) =>
        Groups.TryGetValue(group, out var p) ? RiflePart.Vec(p, Vector3.Zero) : Vector3.Zero;

    private void Check(string source)
    {
        void Fail(string what) => throw new InvalidDataException($"{source}: {what}");
        if (Parts.Count == 0) Fail("the rifle has no parts");
        foreach (var (name, m) in Materials)
            if (m.Problem() is { } p) Fail($"material \"{name}\": {p}");
        foreach (var (name, pivot) in Groups)
            if (pivot.Length != 3) Fail($"group \"{name}\": the pivot needs three numbers");
        if (Sight is { Length: not 3 }) Fail("sight needs three numbers");
        for (var i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var label = $"part {i}{(part.Name.Length > 0 ? $" \"{part.Name}\"" : "")}";
            if (!Materials.ContainsKey(part.Material)) Fail($"{label}: no material named \"{part.Material}\"");
            if (part.Problem() is { } p) Fail($"{label}: {p}");
        }
    }
}
