using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A rifle ready to be placed: its pieces in metres around the grip, the muzzle point and the eye point.
/// The meshes are shared by every copy; each copy gets its own materials, so tinting one leaves the others.
/// </summary>
public sealed class RifleModel
{
    public const string PointName = "Point";
    public const string SightName = "Sight";

    public RifleModel(string name, IReadOnlyList<RiflePiece> pieces, Vector3 muzzle, Quaternion muzzleRotation, Vector3? sight)
    {
        Name = name;
        Pieces = pieces;
        Muzzle = muzzle;
        MuzzleRotation = muzzleRotation;
        Sight = sight;
    }

    public string Name { get; }
    public IReadOnlyList<RiflePiece> Pieces { get; }
    /// <summary>The front of the barrel, on its axis.</summary>
    public Vector3 Muzzle { get; }
    /// <summary>Turns -z onto the barrel's direction; identity for a rifle built from data.</summary>
    public Quaternion MuzzleRotation { get; }
    public Vector3? Sight { get; }

    public int TriangleCount => Pieces.Sum(p => p.Mesh.TriangleCount);

    /// <summary>
    /// The object tree: a root named as the rifle, one object per group (at its pivot) holding one
    /// renderer per material, then "Point" at the muzzle and "Sight" at the eye point.
    /// </summary>
    public Template ToTemplate(string path) => new(path, (scene, parent) =>
    {
        var root = scene.CreateObject(Name, parent);
        var groups = new Dictionary<string, GameObject>();
        var materials = new Dictionary<string, Material>();
        foreach (var piece in Pieces)
        {
            if (!groups.TryGetValue(piece.Group, out var group))
            {
                group = scene.CreateObject(piece.Group, root);
                group.Transform.LocalPosition = piece.GroupPivot;
                groups[piece.Group] = group;
            }
            var part = scene.CreateObject(piece.Material.Name, group);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = piece.Mesh;
            if (!materials.TryGetValue(piece.Material.Name, out var material))
                materials[piece.Material.Name] = material = Copy(piece.Material);
            renderer.Material = material;
        }
        var point = scene.CreateObject(PointName, root);
        point.Transform.LocalPosition = Muzzle;
        point.Transform.LocalRotation = MuzzleRotation;
        if (Sight is { } eye) scene.CreateObject(SightName, root).Transform.LocalPosition = eye;
        return root;
    });

    private static Material Copy(Material m) => m.Clone();
}
