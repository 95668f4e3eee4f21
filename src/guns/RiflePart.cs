/*
 * Holds one piece of a rifle as read from JSON, checks it, and turns it into geometry and
 * positions. RifleSpec.Check calls Problem once the file is parsed, and BuildMesh and Placements
 * rely on that check instead of repeating it. BuildMesh shapes the piece around its own origin;
 * Placements yields the matrices that carry copies of that mesh into the group's space. The
 * properties stay settable, so a part changed after parsing needs Problem again.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Tern;

namespace Talvane;

/// <summary>One piece of a rifle file; the fields are listed on <see cref="RifleSpec"/>.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RiflePart
{
    /// <summary>
    /// Needs no entry in the file's groups: RifleSpec.GroupPivot gives a zero pivot for a name it
    /// does not find.
    /// </summary>
    public const string DefaultGroup = "Body";

    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("shape")] public string Shape { get; set; } = "";
    [JsonPropertyName("material")] public string Material { get; set; } = "";
    [JsonPropertyName("group")] public string Group { get; set; } = DefaultGroup;
    [JsonPropertyName("position")] public float[]? Position { get; set; }
    [JsonPropertyName("rotation")] public float[]? Rotation { get; set; }
    [JsonPropertyName("scale")] public float[]? Scale { get; set; }
    [JsonPropertyName("size")] public float[]? Size { get; set; }
    [JsonPropertyName("chamfer")] public float Chamfer { get; set; }
    [JsonPropertyName("radius")] public float Radius { get; set; }
    /// <summary>
    /// Null means the same as Radius, while 0 is a real value that brings the back to a point.
    /// </summary>
    [JsonPropertyName("backRadius")] public float? BackRadius { get; set; }
    [JsonPropertyName("length")] public float Length { get; set; }
    [JsonPropertyName("profile")] public float[][]? Profile { get; set; }
    [JsonPropertyName("flutes")] public int Flutes { get; set; }
    [JsonPropertyName("fluteDepth")] public float FluteDepth { get; set; }
    [JsonPropertyName("points")] public float[][]? Points { get; set; }
    [JsonPropertyName("holes")] public float[][][]? Holes { get; set; }
    [JsonPropertyName("width")] public float Width { get; set; }
    [JsonPropertyName("bevel")] public float Bevel { get; set; }
    /// <summary>
    /// A sphere also uses half of this, at least 4, as its other count: 24 gives 12, 6 gives 4.
    /// Flutes raise it to six steps each, so 8 flutes need at least 48.
    /// </summary>
    [JsonPropertyName("segments")] public int Segments { get; set; } = 24;
    [JsonPropertyName("mirror")] public bool Mirror { get; set; }
    [JsonPropertyName("repeat")] public int Repeat { get; set; } = 1;
    [JsonPropertyName("step")] public float[]? Step { get; set; }

    /// <summary>The part's mesh around its own origin, before placement.</summary>
    public Mesh BuildMesh() => Shape switch
    {
        "box" => RifleShapes.Box(Vec(Size, Vector3.One), Chamfer),
        "cylinder" => RifleShapes.Lathe(new[] { new Vector2(-Length / 2, 0), new Vector2(-Length / 2, Radius),
            new Vector2(Length / 2, BackRadius ?? Radius), new Vector2(Length / 2, 0) }, Segments),
        "sphere" => Primitives.Sphere(Radius, Math.Max(4, Segments / 2), Segments),
        "lathe" => RifleShapes.Lathe(Pairs(Profile!), Segments, Flutes, FluteDepth),
        "profile" => RifleShapes.Extrude(Pairs(Points!), (Holes ?? Array.Empty<float[][]>()).Select(Pairs).ToList(), Width, Bevel),
        _ => throw new InvalidOperationException($"unknown shape \"{Shape}\""),
    };

    /// <summary>Where each copy of the part goes, relative to its group's pivot.</summary>
    public IEnumerable<Matrix4x4> Placements(Vector3 pivot)
    {
        // Row-vector order: scale, then rotate, then move. Subtracting the pivot last makes the
        // result relative to the group's object.
        var local = Matrix4x4.CreateScale(Vec(Scale, Vector3.One))
            * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(Vec(Rotation, Vector3.Zero)))
            * Matrix4x4.CreateTranslation(Vec(Position, Vector3.Zero) - pivot);
        var step = Vec(Step, Vector3.Zero);
        for (var i = 0; i < Repeat; i++)
        {
            // The step comes after the rotation, so it follows the group's axes, not the part's.
            // Position z 0.1 with step z 0.02 and repeat 3 gives 0.1, 0.12 and 0.14.
            var placed = local * Matrix4x4.CreateTranslation(step * i);
            yield return placed;
            // The pivot is already subtracted, so the mirror plane passes through the pivot's x.
            // This matrix has a negative determinant and reverses triangle winding.
            if (Mirror) yield return placed * Matrix4x4.CreateScale(-1, 1, 1);
        }
    }

    /// <summary>
    /// Returns the first fault as text, or null when the part can be built; the caller adds the
    /// file and part label.
    /// </summary>
    internal string? Problem()
    {
        if (!Vec3OrNull(Position) || !Vec3OrNull(Rotation) || !Vec3OrNull(Scale) || !Vec3OrNull(Step))
            return "position, rotation, scale and step need three numbers";
        // Bounds that keep a slip of the keyboard from building millions of triangles.
        if (Repeat is < 1 or > 200) return "repeat must be 1..200";
        if (Segments is < 3 or > 128) return "segments must be 3..128";
        switch (Shape)
        {
            case "box":
                // Written as !(v > 0) so that NaN is refused too. The length test must come first,
                // since the chamfer test indexes Size.
                if (Size is not { Length: 3 } || Size.Any(v => !(v > 0))) return "a box needs a size of three positive numbers";
                // At half the smaller side the cut corners would meet: a 0.04 by 0.03 box takes a
                // chamfer below 0.015.
                if (Chamfer < 0 || Chamfer * 2 >= Math.Min(Size[0], Size[1])) return "the chamfer must be under half the box's width and height";
                return null;
            case "cylinder":
                // One radius may be zero, which makes a cone, but not both.
                if (!(Length > 0) || !(Radius >= 0) || !((BackRadius ?? Radius) >= 0) || Radius + (BackRadius ?? Radius) <= 0)
                    return "a cylinder needs a length and a radius";
                return null;
            case "sphere":
                return Radius > 0 ? null : "a sphere needs a radius";
            case "lathe":
                if (Profile is not { Length: >= 2 } || Profile.Any(p => p.Length != 2 || p[1] < 0)) return "a lathe needs two or more [z, r] points with r >= 0";
                if (Flutes < 0 || FluteDepth < 0) return "flutes and fluteDepth cannot be negative";
                return null;
            case "profile":
                if (!(Width > 0)) return "a profile needs a width";
                if (Points is not { Length: >= 3 } || Points.Any(p => p.Length != 2)) return "a profile needs three or more [z, y] points";
                if (Holes != null && Holes.Any(h => h.Length < 3 || h.Any(p => p.Length != 2))) return "each hole needs three or more [z, y] points";
                // Keeps some flat wall between the two rounded edges: width 0.04 needs a bevel
                // below 0.02.
                if (Bevel < 0 || Bevel * 2 >= Width) return "the bevel must be under half the width";
                return null;
            default:
                return $"unknown shape \"{Shape}\" (box, cylinder, sphere, lathe, profile)";
        }
    }

    /// <summary>
    /// A wrong length yields the fallback silently, so Problem has to report it beforehand.
    /// </summary>
    internal static Vector3 Vec(float[]? v, Vector3 fallback) => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : fallback;

    private static bool Vec3OrNull(float[]? v) => v == null || v.Length == 3;

    private static IReadOnlyList<Vector2> Pairs(float[][] points) => points.Select(p => new Vector2(p[0], p[1])).ToList();
}
