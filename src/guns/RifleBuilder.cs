/*
 * Joins meshes that share a group and a material, so each such pair becomes one piece of the
 * model. Build places the parts and, in the same pass, measures each placed copy with Bounds to
 * find the foremost one, which sets the muzzle. Forward is -z, and piece meshes stay relative to
 * their group's pivot.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Turns a rifle file into a model: parts placed, joined by group and material, the muzzle found.</summary>
public static class RifleBuilder
{
    public static RifleModel Build(RifleSpec spec, string name)
    {
        var buckets = new Dictionary<(string group, string material), List<(Mesh, Matrix4x4)>>();
        // Keeps the order in which pairs first appear, since a Dictionary promises none.
        var order = new List<(string group, string material)>();
        var frontZ = float.MaxValue;
        var muzzle = Vector3.Zero;
        foreach (var part in spec.Parts)
        {
            var mesh = part.BuildMesh();
            var pivot = spec.GroupPivot(part.Group);
            var key = (part.Group, part.Material);
            if (!buckets.TryGetValue(key, out var list))
            {
                buckets[key] = list = new();
                order.Add(key);
            }
            foreach (var placement in part.Placements(pivot))
            {
                list.Add((mesh, placement));
                // The pivot is added only to measure in rifle space; the stored matrix omits it
                // because the piece carries its pivot separately.
                var (min, max) = Bounds(mesh, placement * Matrix4x4.CreateTranslation(pivot));
                if (min.Z < frontZ)
                {
                    // The muzzle sits on the axis of whatever reaches farthest forward.
                    frontZ = min.Z;
                    muzzle = new Vector3((min.X + max.X) / 2, (min.Y + max.Y) / 2, min.Z);
                }
            }
        }
        // OrderBy is stable, so the default group leads and the rest stay in first-seen order.
        var pieces = order
            .OrderBy(k => k.group == RiflePart.DefaultGroup ? 0 : 1)
            .Select(k => new RiflePiece(k.group, spec.GroupPivot(k.group), Mesh.Combine(buckets[k], $"{name}.{k.group}.{k.material}"),
                spec.Materials[k.material].ToMaterial(k.material)))
            .ToList();
        Vector3? sight = spec.Sight is { } s ? new Vector3(s[0], s[1], s[2]) : null;
        return new RifleModel(name, pieces, muzzle, Quaternion.Identity, sight);
    }

    private static (Vector3 min, Vector3 max) Bounds(Mesh mesh, Matrix4x4 t)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // An empty mesh leaves min.Z at float.MaxValue, which can't displace the muzzle.
        foreach (var p in mesh.Positions)
        {
            var w = Vector3.Transform(p, t);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
