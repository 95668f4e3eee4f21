/*
 * Turns one model file into a RifleModel: a list of meshes, one per material, plus a muzzle pose
 * and an optional sight point. Load is the entry and gives bad input one exception type; Read does
 * the work. Read first gets the JSON, alone or out of a binary container, then fills arrays of
 * buffers, views, accessors, materials, meshes and nodes, which the file's own indices point into.
 * Its local functions share those arrays: a walk from the root nodes gathers meshes with their
 * world matrices, and these are then merged by material. No state outlives a call.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tern;

namespace Talvane;

/// <summary>
/// A small glTF 2.0 reader for rifle models (.gltf with embedded or .bin buffers, or .glb): triangle
/// meshes with positions, normals and indices, the base colour of each material, node transforms.
/// Textures, skins and animation are left out. The file is read as it is, so the barrel must point
/// along -z there too; a node named "Point" marks the muzzle and one named "Sight" the eye point.
/// </summary>
public static class GltfModel
{
    private const uint GlbMagic = 0x46546C67;
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;

    /// <summary>
    /// Parsing a damaged file can fail in many ways, such as a missing key, a wrong JSON kind or an
    /// index past an array. Those become one InvalidDataException that names the file and keeps the
    /// cause inside. An InvalidDataException thrown by Read matches none of the listed types, so it
    /// passes through unchanged.
    /// </summary>
    public static RifleModel Load(string file, string name)
    {
        try { return Read(file, name); }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException
            or IndexOutOfRangeException or ArgumentException or OverflowException or IOException)
        {
            throw new InvalidDataException($"{file}: {ex.Message}", ex);
        }
    }

    private static RifleModel Read(string file, string name)
    {
        var bytes = File.ReadAllBytes(file);
        byte[]? glbBin = null;
        string json;
        // The container is recognised by its first four bytes, not by the file extension. Twelve
        // bytes are required because SplitGlb reads a header of that size.
        if (bytes.Length >= 12 && BitConverter.ToUInt32(bytes, 0) == GlbMagic) (json, glbBin) = SplitGlb(bytes);
        else json = Encoding.UTF8.GetString(bytes);

        // The JsonElements below read from this document, which is disposed when Read returns, so
        // whatever goes into the result must be evaluated before then.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (!root.TryGetProperty("asset", out var asset) || !asset.TryGetProperty("version", out var version) || !(version.GetString() ?? "").StartsWith("2"))
            throw new InvalidDataException($"{file}: not a glTF 2.0 file");

        // Positions in these arrays must stay as in the file, as its references are plain indices.
        // Each buffer is loaded here, so one missing .bin fails the whole model even if no mesh
        // uses it.
        var buffers = Array(root, "buffers").Select((b, i) => LoadBuffer(b, i, file, glbBin)).ToArray();
        var views = Array(root, "bufferViews").ToArray();
        var accessors = Array(root, "accessors").ToArray();
        var materials = Array(root, "materials").Select((m, i) => ReadMaterial(m, i)).ToArray();
        var meshes = Array(root, "meshes").ToArray();
        var nodes = Array(root, "nodes").ToArray();

        // Copies an accessor's elements out of its buffer into a tightly packed array, dropping
        // the gaps of interleaved data, so callers can step by element size alone.
        byte[] Bytes(int accessor, out int stride, out int count, out int components, out int componentType)
        {
            var a = accessors[accessor];
            if (a.TryGetProperty("sparse", out _)) throw new InvalidDataException($"{file}: sparse accessors are not supported");
            count = a.GetProperty("count").GetInt32();
            componentType = a.GetProperty("componentType").GetInt32();
            components = a.GetProperty("type").GetString() switch
            {
                "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4,
                var t => throw new InvalidDataException($"{file}: accessor {accessor} has type {t}"),
            };
            var size = componentType switch { 5126 or 5125 => 4, 5123 or 5122 => 2, 5121 or 5120 => 1, _ => throw new InvalidDataException($"{file}: component type {componentType}") };
            var view = views[a.GetProperty("bufferView").GetInt32()];
            var buffer = buffers[view.GetProperty("buffer").GetInt32()];
            var start = Int(view, "byteOffset") + Int(a, "byteOffset");
            // A missing or zero byteStride means packed elements: a float VEC3 then steps by 4 * 3
            // = 12 bytes. With a stride of 24 and 3 elements, the check below needs 2 * 24 + 12 =
            // 60 bytes, as the last element has no gap after it.
            stride = Int(view, "byteStride") is > 0 and var s ? s : size * components;
            // In long arithmetic, so a huge count in the file cannot wrap round and pass the check.
            var needed = count == 0 ? 0L : (count - 1L) * stride + size * components;
            var viewEnd = (long)Int(view, "byteOffset") + view.GetProperty("byteLength").GetInt32();
            // The accessor must end within its view and the view within its buffer. The copy below
            // relies on this.
            if (count < 0 || start < 0 || start + needed > viewEnd || viewEnd > buffer.Length)
                throw new InvalidDataException($"{file}: accessor {accessor} runs past its buffer");
            var outBytes = new byte[count * size * components];
            for (var i = 0; i < count; i++) Buffer.BlockCopy(buffer, start + i * stride, outBytes, i * size * components, size * components);
            // From here the stride describes the returned copy, no longer the file's layout.
            stride = size * components;
            return outBytes;
        }

        Vector3[] Vec3(int accessor)
        {
            var raw = Bytes(accessor, out _, out var count, out var comps, out var type);
            if (comps != 3 || type != 5126) throw new InvalidDataException($"{file}: accessor {accessor} is not float VEC3");
            var v = new Vector3[count];
            for (var i = 0; i < count; i++)
                v[i] = new Vector3(BitConverter.ToSingle(raw, i * 12), BitConverter.ToSingle(raw, i * 12 + 4), BitConverter.ToSingle(raw, i * 12 + 8));
            return v;
        }

        // Widens the three accepted index types to int. A 32-bit index above int.MaxValue throws
        // in the checked cast instead of turning negative, and Load reports it.
        int[] Indices(int accessor)
        {
            var raw = Bytes(accessor, out _, out var count, out var comps, out var type);
            if (comps != 1) throw new InvalidDataException($"{file}: indices must be scalars");
            var v = new int[count];
            for (var i = 0; i < count; i++)
                v[i] = type switch
                {
                    5125 => checked((int)BitConverter.ToUInt32(raw, i * 4)),
                    5123 => BitConverter.ToUInt16(raw, i * 2),
                    5121 => raw[i],
                    _ => throw new InvalidDataException($"{file}: indices of component type {type}"),
                };
            return v;
        }

        var meshCache = new Dictionary<int, List<(Mesh mesh, int material)>>();
        // Reads a mesh's primitives once and hands the same Mesh objects to each node that uses
        // it. That works because the node's matrix is kept beside the mesh, not applied to it
        // here. Material -1 means the primitive names none.
        List<(Mesh mesh, int material)> MeshPrims(int index)
        {
            if (meshCache.TryGetValue(index, out var hit)) return hit;
            var list = new List<(Mesh, int)>();
            foreach (var prim in Array(meshes[index], "primitives"))
            {
                // A primitive without a mode counts as 4, a triangle list; others are skipped
                // without an error.
                if (Int(prim, "mode", 4) != 4) continue; // only triangle lists
                var attrs = prim.GetProperty("attributes");
                var pos = Vec3(attrs.GetProperty("POSITION").GetInt32());
                // Without indices the vertices are taken in order, each three in a row making a
                // triangle.
                var idx = prim.TryGetProperty("indices", out var ie) ? Indices(ie.GetInt32()) : Enumerable.Range(0, pos.Length).ToArray();
                // This must come before FaceNormals, which uses the indices without checking them.
                if (idx.Length % 3 != 0 || idx.Any(i => i < 0 || i >= pos.Length))
                    throw new InvalidDataException($"{file}: mesh {index} has indices outside its vertices");
                var nor = attrs.TryGetProperty("NORMAL", out var ne) ? Vec3(ne.GetInt32()) : FaceNormals(pos, idx);
                if (nor.Length != pos.Length) throw new InvalidDataException($"{file}: mesh {index} has {nor.Length} normals for {pos.Length} positions");
                list.Add((new Mesh(pos, nor, new Vector2[pos.Length], idx, $"{name}.mesh{index}"), Int(prim, "material", -1)));
            }
            meshCache[index] = list;
            return list;
        }

        var byMaterial = new Dictionary<int, List<(Mesh, Matrix4x4)>>();
        Matrix4x4? point = null, sight = null;
        var visiting = new HashSet<int>();
        // Walks the tree depth first, carrying the parent's world matrix down. With row vectors
        // the local matrix stands on the left, so a point goes through the node's own transform
        // first. If several nodes bear a marker name, the last one visited wins.
        void Visit(int node, Matrix4x4 parent)
        {
            // The set holds just the path from the root to this node, since each node is removed
            // again on the way out. A loop is therefore caught before it recurses without end,
            // while a node reached through two separate branches is accepted and added twice.
            if (!visiting.Add(node)) throw new InvalidDataException($"{file}: node {node} is its own ancestor");
            var n = nodes[node];
            var world = LocalMatrix(n) * parent;
            var nodeName = n.TryGetProperty("name", out var nn) ? nn.GetString() : null;
            if (nodeName == RifleModel.PointName) point = world;
            if (nodeName == RifleModel.SightName) sight = world;
            if (n.TryGetProperty("mesh", out var me))
                foreach (var (mesh, material) in MeshPrims(me.GetInt32()))
                {
                    if (!byMaterial.TryGetValue(material, out var l)) byMaterial[material] = l = new();
                    l.Add((mesh, world));
                }
            foreach (var c in Array(n, "children")) Visit(c.GetInt32(), world);
            visiting.Remove(node);
        }
        foreach (var r in RootNodes(root, nodes.Length)) Visit(r, Matrix4x4.Identity);
        // Also reached when the file has meshes but none that the visited nodes use, or none made
        // of triangle lists.
        if (byMaterial.Count == 0) throw new InvalidDataException($"{file}: no triangle meshes");

        // One piece per material, in order of material index, so the same file gives the same
        // piece order each time. Index -1 sorts first, and an index outside the material list gets
        // the grey default too.
        var pieces = byMaterial.OrderBy(kv => kv.Key).Select(kv =>
        {
            var material = kv.Key >= 0 && kv.Key < materials.Length ? materials[kv.Key] : new Material(Color.Gray) { Name = "default" };
            return new RiflePiece(RiflePart.DefaultGroup, Vector3.Zero, Mesh.Combine(kv.Value, $"{name}.{material.Name}"), material);
        }).ToList();

        Vector3 muzzle;
        var muzzleRotation = Quaternion.Identity;
        if (point is { } pm)
        {
            // The marker's scale is dropped; only its place and turn are used.
            Matrix4x4.Decompose(pm, out _, out muzzleRotation, out muzzle);
        }
        else
        {
            // The barrel points along -z, so the smallest z is the front. With min.Z at -0.6,
            // vertices with z below -0.58 count; if their x runs from -0.01 to 0.03, the muzzle's
            // x is 0.01. Its z is min.Z itself, and the rotation stays identity.
            var (min, max) = pieces.Select(p => p.Mesh.Bounds()).Aggregate((a, b) => (Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)));
            // Without a marked point: the front face, centred on what lies within a few centimetres of it.
            var front = pieces.SelectMany(p => p.Mesh.Positions).Where(p => p.Z < min.Z + 0.02f).ToList();
            var fmin = front.Aggregate(Vector3.Min); var fmax = front.Aggregate(Vector3.Max);
            muzzle = new Vector3((fmin.X + fmax.X) / 2, (fmin.Y + fmax.Y) / 2, min.Z);
        }
        // The sight is null when no visited node carries its name.
        return new RifleModel(name, pieces, muzzle, muzzleRotation, sight?.Translation);
    }

    /// <summary>
    /// Splits the container into its JSON text and optional binary data. After the 12-byte header,
    /// each chunk is a length, a type and then its data.
    /// </summary>
    private static (string json, byte[]? bin) SplitGlb(byte[] bytes)
    {
        var length = (int)BitConverter.ToUInt32(bytes, 8);
        if (length > bytes.Length) throw new InvalidDataException("the binary file is cut short");
        string? json = null;
        byte[]? bin = null;
        var at = 12;
        // A chunk at 12 with 100 bytes of data has them at 20, and the next chunk starts at 12 + 8
        // + 100 = 120. Fewer than 8 bytes left over end the loop, as they cannot hold a chunk
        // header.
        while (at + 8 <= length)
        {
            var chunkLength = (int)BitConverter.ToUInt32(bytes, at);
            var type = BitConverter.ToUInt32(bytes, at + 4);
            if (at + 8 + chunkLength > length) throw new InvalidDataException("a chunk runs past the end of the file");
            // Chunks of other types are stepped over. The first binary chunk is the one kept.
            if (type == JsonChunk) json = Encoding.UTF8.GetString(bytes, at + 8, chunkLength);
            else if (type == BinChunk && bin == null) bin = bytes.AsSpan(at + 8, chunkLength).ToArray();
            at += 8 + chunkLength;
        }
        return (json ?? throw new InvalidDataException("no JSON chunk"), bin);
    }

    /// <summary>
    /// Finds a buffer's bytes in one of three places: the container's binary chunk, a base64 data
    /// URI or a file beside the model. Only buffer 0 may leave out its uri, and only when a binary
    /// chunk was found.
    /// </summary>
    private static byte[] LoadBuffer(JsonElement b, int index, string file, byte[]? glbBin)
    {
        if (!b.TryGetProperty("uri", out var u))
            return index == 0 && glbBin != null ? glbBin : throw new InvalidDataException($"{file}: buffer {index} has no data");
        var uri = u.GetString() ?? "";
        if (uri.StartsWith("data:", StringComparison.Ordinal))
        {
            var comma = uri.IndexOf(',');
            if (comma < 0 || !uri[..comma].EndsWith(";base64", StringComparison.Ordinal))
                throw new InvalidDataException($"{file}: buffer {index} is not base64 data");
            return Convert.FromBase64String(uri[(comma + 1)..]);
        }
        // Unescaping comes before the check so that an escaped ".." is seen as one.
        var rel = Uri.UnescapeDataString(uri);
        if (Path.IsPathRooted(rel) || rel.Split('/', '\\').Contains(".."))
            throw new InvalidDataException($"{file}: buffer {index} points outside the model's folder");
        // The path is resolved against the model's own folder, not the working directory.
        return File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, rel));
    }

    /// <summary>
    /// Maps a material's factors to a colour, a highlight and an emission. The starting values stay
    /// for each factor the file leaves out.
    /// </summary>
    private static Material ReadMaterial(JsonElement m, int index)
    {
        var color = Color.Gray;
        var rough = 0.6f;
        var metal = 0f;
        if (m.TryGetProperty("pbrMetallicRoughness", out var pbr))
        {
            if (pbr.TryGetProperty("baseColorFactor", out var f) && f.GetArrayLength() >= 3)
            {
                var c = f.EnumerateArray().Select(e => e.GetSingle()).ToArray();
                color = new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
            }
            if (pbr.TryGetProperty("roughnessFactor", out var r)) rough = r.GetSingle();
            if (pbr.TryGetProperty("metallicFactor", out var mf)) metal = mf.GetSingle();
        }
        var emission = Color.Black;
        if (m.TryGetProperty("emissiveFactor", out var e) && e.GetArrayLength() == 3)
        {
            var c = e.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            emission = new Color(c[0], c[1], c[2]);
        }
        // Smoothness is roughness turned round. The default roughness of 0.6 gives 0.4, hence a
        // specular of 0.1 + 0.4 * 0.6 = 0.34 and a shininess of 8 + 0.16 * 120 = 27.2.
        var smooth = Math.Clamp(1 - rough, 0, 1);
        return new Material(color)
        {
            Name = m.TryGetProperty("name", out var n) && n.GetString() is { Length: > 0 } s ? s : $"material{index}",
            // Our lighting has a highlight, not metalness: polish and metal both make it sharper.
            Specular = Math.Clamp(0.1f + smooth * 0.6f + metal * 0.2f, 0, 1),
            Shininess = 8 + smooth * smooth * 120,
            Emission = emission,
        };
    }

    /// <summary>
    /// A node's transform relative to its parent. A matrix, when present, wins, and translation,
    /// rotation and scale are then not read.
    /// </summary>
    private static Matrix4x4 LocalMatrix(JsonElement n)
    {
        if (n.TryGetProperty("matrix", out var m))
        {
            var v = m.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (v.Length != 16) throw new InvalidDataException("a node matrix needs 16 numbers");
            // Column-major with column vectors is, read in order, our row-vector matrix.
            return new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
        }
        var t = Floats(n, "translation", 3) is { } tv ? new Vector3(tv[0], tv[1], tv[2]) : Vector3.Zero;
        // Normalised because a quaternion that is not of unit length would distort the rotation
        // matrix.
        var r = Floats(n, "rotation", 4) is { } rv ? Quaternion.Normalize(new Quaternion(rv[0], rv[1], rv[2], rv[3])) : Quaternion.Identity;
        var s = Floats(n, "scale", 3) is { } sv ? new Vector3(sv[0], sv[1], sv[2]) : Vector3.One;
        // Scale must come first and translation last. With scale 2 and translation (1, 0, 0), the
        // point (1, 0, 0) lands at (3, 0, 0); the reverse order would give (4, 0, 0).
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(t);
    }

    /// <summary>
    /// Picks where the walk starts: the nodes of the chosen scene, or of scene 0 when none is
    /// chosen. Nodes outside that scene are ignored, markers included. Without scenes, each node
    /// that is nobody's child is a root.
    /// </summary>
    private static IEnumerable<int> RootNodes(JsonElement root, int nodeCount)
    {
        var scenes = Array(root, "scenes").ToArray();
        if (scenes.Length > 0)
        {
            var chosen = Int(root, "scene", 0);
            return Array(scenes[chosen], "nodes").Select(e => e.GetInt32()).ToList();
        }
        var children = Array(root, "nodes").SelectMany(n => Array(n, "children")).Select(e => e.GetInt32()).ToHashSet();
        return Enumerable.Range(0, nodeCount).Where(i => !children.Contains(i)).ToList();
    }

    /// <summary>
    /// Makes normals for a primitive that has none. Vertices shared by several triangles get a
    /// blend of their faces.
    /// </summary>
    private static Vector3[] FaceNormals(Vector3[] pos, int[] idx)
    {
        var n = new Vector3[pos.Length];
        for (var i = 0; i < idx.Length; i += 3)
        {
            // Left unnormalised on purpose of weighting: the cross product's length is twice the
            // triangle's area, so larger faces count for more in the sum.
            var f = Vector3.Cross(pos[idx[i + 1]] - pos[idx[i]], pos[idx[i + 2]] - pos[idx[i]]);
            n[idx[i]] += f; n[idx[i + 1]] += f; n[idx[i + 2]] += f;
        }
        // A vertex in no triangle, or only in triangles without area, has a sum near zero that has
        // no direction to normalise, so it points up.
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-24f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>
    /// Null means the property is absent and the caller's default applies. A wrong number of values
    /// throws, so callers can index the result without checking.
    /// </summary>
    private static float[]? Floats(JsonElement e, string name, int count) =>
        e.TryGetProperty(name, out var a) ? a.EnumerateArray().Select(v => v.GetSingle()).ToArray() is { } f && f.Length == count ? f
            : throw new InvalidDataException($"\"{name}\" needs {count} numbers") : null;

    /// <summary>
    /// A missing property, or one that is not an array, reads as empty, so optional lists need no
    /// test at the call.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// The fallback covers only a missing property. One that is present but not a whole number in
    /// int range throws, and Load reports it.
    /// </summary>
    private static int Int(JsonElement e, string name, int fallback = 0) =>
        e.TryGetProperty(name, out var v) ? v.GetInt32() : fallback;
}
