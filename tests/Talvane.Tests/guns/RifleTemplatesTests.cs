/*
 * Loads rifles through RifleTemplates and checks the objects that come out, both for the catalogue
 * in the repository's resources/Guns folder and for small files written on the spot. Start builds
 * a headless host over one resources root, registers the rifle loader and loads an empty scene;
 * tests then call LoadTemplate for the full rig or ModelTemplate for the rifle alone, and
 * instantiate the result. TempResources gives a test its own root and deletes it afterwards, and
 * TinyGltf fills such a root with a one-quad model in one of three packagings.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tern;

namespace Talvane.Tests.Guns;

public class RifleTemplatesTests
{
    public static TheoryData<string> Catalogue => new()
        { "AWP", "K98", "CheytacM200", "AW50", "MK12", "M24", "RemingtonM2010", "SVD", "MSR7", "Sv98", "M110" };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EveryRifleLoadsWithItsPointAtTheMuzzleLookingDownTheBarrel(string name)
    {
        var (host, scene) = Start(RepoResources());
        // A turned parent, so a point placed or turned in the wrong space shows.
        var holder = scene.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(1, 2, 3);
        holder.Transform.LocalRotation = Euler.ToQuaternion(10, 35, 0);

        var rifle = scene.Instantiate(RifleTemplates.ModelTemplate("Guns/" + name, host.Resources), holder);

        Assert.Equal(name, rifle.Name);
        var renderers = rifle.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Count, 3, 12);
        Assert.All(renderers, r => Assert.True(r.Mesh is { TriangleCount: > 0 } && r.Material != null));
        var barrel = rifle.Transform.Forward;
        // Vertices are projected on the barrel in world space, measured from the rifle's origin,
        // so the spread of the values is the overall length and the largest is the muzzle end.
        var along = renderers.SelectMany(r => r.Mesh!.Positions.Select(p => Vector3.Dot(r.Transform.TransformPoint(p) - rifle.Transform.Position, barrel))).ToList();
        Assert.InRange(along.Max() - along.Min(), 0.95f, 1.45f);

        var point = rifle.FindChild("Point")!.Transform;
        Assert.Equal(1f, Vector3.Dot(point.Forward, barrel), 4);
        Assert.Equal(along.Max(), Vector3.Dot(point.Position - rifle.Transform.Position, barrel), 3);
        // Centred across the rifle, and a bore's height above the grip, where the origin sits for a first-person view.
        var muzzle = point.Position - rifle.Transform.Position;
        Assert.InRange(Vector3.Dot(muzzle, rifle.Transform.Right), -0.005f, 0.005f);
        Assert.InRange(Vector3.Dot(muzzle, rifle.Transform.Up), 0.03f, 0.09f);
        // The eye point: behind the grip and above the bore, where a scope's eyepiece is looked into.
        var eye = rifle.FindChild("Sight")!.Transform.Position - rifle.Transform.Position;
        Assert.InRange(Vector3.Dot(eye, -barrel), 0.15f, 0.35f);
        Assert.InRange(Vector3.Dot(eye, rifle.Transform.Up) - Vector3.Dot(muzzle, rifle.Transform.Up), 0.03f, 0.1f);
    }

    /// <summary>
    /// The cases are an unknown name, a catalogue name in the wrong case and a folder with no name
    /// after it; each must fail with the requested path in the message.
    /// </summary>
    [Theory]
    [InlineData("Guns/NoSuchRifle")]
    [InlineData("Guns/awp")]
    [InlineData("Guns/")]
    public void AMissingRifleNamesItsPath(string path)
    {
        var (host, _) = Start(RepoResources());
        var ex = Assert.Throws<ResourceNotFoundException>(() => host.Resources.LoadTemplate(path));
        Assert.Contains(path, ex.Message);
    }

    /// <summary>
    /// Each pair is a rifle file and a piece of text its error must contain. The misspelt key
    /// "positon" is part of its case: an unknown key must be reported by name. The last file is
    /// complete but calls itself "AWP" while it is saved as Broken.json, and the message must quote
    /// that name.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "parts": [ { "shape": "box", """, "" },
        { """{ "materials": { "m": {} }, "parts": [ { "shape": "box", "material": "wood", "size": [1, 1, 1] } ] }""", "no material named \"wood\"" },
        { """{ "materials": { "m": {} }, "parts": [ { "shape": "box", "material": "m", "positon": [0, 0, 0], "size": [1, 1, 1] } ] }""", "positon" },
        { """{ "materials": { "m": {} }, "parts": [ { "shape": "torus", "material": "m" } ] }""", "torus" },
        { """{ "materials": { "m": { "color": "green" } }, "parts": [ { "shape": "sphere", "material": "m", "radius": 1 } ] }""", "green" },
        { """{ "materials": { "m": {} }, "parts": [ { "shape": "profile", "material": "m", "width": 1, "points": [[0, 0], [1, 0]] } ] }""", "three or more" },
        { """{ "name": "AWP", "materials": { "m": {} }, "parts": [ { "shape": "sphere", "material": "m", "radius": 1 } ] }""", "\"AWP\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AFaultyRifleFileNamesTheFileAndTheFault(string json, string fault)
    {
        using var dir = new TempResources();
        dir.Write("Guns/Broken.json", json);
        var (host, _) = Start(dir.Root);
        var ex = Assert.Throws<InvalidDataException>(() => host.Resources.LoadTemplate("Guns/Broken"));
        Assert.Contains(Path.Combine(dir.Root, "Guns", "Broken.json"), ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void TheRiflePathServesTheRigAndTheModelTemplateTheRifleAlone()
    {
        var (host, scene) = Start(RepoResources());
        // After Register, LoadTemplate wraps the rifle in a rig with an Animator and a Pose object
        // that holds the rifle and a hand, while ModelTemplate gives the rifle without them. Equal
        // renderer counts show that both carry as many rifle parts.
        var rig = scene.Instantiate(host.Resources.LoadTemplate("Guns/K98"));
        var model = scene.Instantiate(RifleTemplates.ModelTemplate("Guns/K98", host.Resources));

        Assert.NotNull(rig.GetComponent<Animator>());
        Assert.NotNull(rig.FindChild("Pose/K98/Point"));
        Assert.NotNull(rig.FindChild("Pose/RightHand"));
        Assert.Null(model.GetComponent<Animator>());
        Assert.Null(model.FindChild("Pose"));
        Assert.Empty(model.GetComponentsInChildren<Camera>());
        Assert.Equal(rig.FindChild("Pose/K98")!.GetComponentsInChildren<MeshRenderer>().Count, model.GetComponentsInChildren<MeshRenderer>().Count);
        Assert.Throws<ResourceNotFoundException>(() => RifleTemplates.ModelTemplate("Guns/NoSuchRifle", host.Resources));
    }

    [Fact]
    public void CopiesShareMeshesButNotMaterials()
    {
        var (host, scene) = Start(RepoResources());
        var template = host.Resources.LoadTemplate("Guns/AWP");
        var a = scene.Instantiate(template).GetComponentsInChildren<MeshRenderer>();
        var b = scene.Instantiate(template).GetComponentsInChildren<MeshRenderer>();
        // Recolouring the first copy must not reach the second. The mesh is one shared instance,
        // so a change made to it would show in both.
        a[0].Material!.Color = Color.Red;
        Assert.Same(a[0].Mesh, b[0].Mesh);
        Assert.NotEqual(Color.Red, b[0].Material!.Color);
    }

    /// <summary>
    /// Where the vertex data lives: inside the .gltf as a data URI, in a .bin file beside it, or in
    /// the second chunk of a .glb.
    /// </summary>
    public enum GltfForm { Embedded, SeparateBin, Binary }

    [Theory]
    [InlineData(GltfForm.Embedded)]
    [InlineData(GltfForm.SeparateBin)]
    [InlineData(GltfForm.Binary)]
    public void AModelFileIsPreferredToTheRifleFile(GltfForm form)
    {
        using var dir = new TempResources();
        // Both files answer to Guns/Tiny. This one is a sphere, so a mesh of exactly two triangles
        // shows that the model file won.
        dir.Write("Guns/Tiny.json", """{ "materials": { "m": {} }, "parts": [ { "shape": "sphere", "material": "m", "radius": 0.1 } ] }""");
        TinyGltf.Write(dir, "Guns/Tiny", form);
        var (host, scene) = Start(dir.Root);

        var rifle = scene.Instantiate(RifleTemplates.ModelTemplate("Guns/Tiny", host.Resources));

        var renderer = Assert.Single(rifle.GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(2, renderer.Mesh!.TriangleCount);
        Assert.Equal(new Color(0.8f, 0.4f, 0.2f), renderer.Material!.Color);
        // The quad sits under a node moved down the barrel and a child turned half a turn about y.
        var world = renderer.Mesh.Positions.Select(p => renderer.Transform.TransformPoint(p)).ToList();
        // Vertex (0.5, 0, 0) turns to (-0.5, 0, 0) and then moves to (-0.5, 0, -1); likewise
        // (-0.5, 0.25, 0) ends at (0.5, 0.25, -1). Moving before turning would put the quad at z =
        // 1.
        Assert.Contains(world, p => Vector3.Distance(p, new Vector3(-0.5f, 0, -1)) < 1e-4f);
        Assert.Contains(world, p => Vector3.Distance(p, new Vector3(0.5f, 0.25f, -1)) < 1e-4f);
        var point = rifle.FindChild("Point")!.Transform;
        Assert.Equal(new Vector3(0, 0.1f, -1.2f), point.Position);
    }

    [Fact]
    public void AModelFileWithABadAccessorNamesTheFile()
    {
        using var dir = new TempResources();
        // The accessor claims 40 vertices, 40 * 12 = 480 bytes, over a view of 48. The fault must
        // surface in LoadTemplate, before anything is instantiated.
        TinyGltf.Write(dir, "Guns/Tiny", GltfForm.Embedded, vertexCount: 40);
        var (host, _) = Start(dir.Root);
        var ex = Assert.Throws<InvalidDataException>(() => host.Resources.LoadTemplate("Guns/Tiny"));
        Assert.Contains(Path.Combine(dir.Root, "Guns", "Tiny.gltf"), ex.Message);
    }

    private static (HeadlessHost host, Scene scene) Start(string resources)
    {
        var host = HeadlessHost.Create(resourcesRoot: resources);
        RifleTemplates.Register(host.Resources);
        host.Scenes.Register("t", _ => { });
        return (host, host.Scenes.LoadNow("t"));
    }

    /// <summary>
    /// Climbs from the test binary's folder to the nearest ancestor that holds resources/Guns, so
    /// the tests do not depend on the working directory. Running out of parents throws.
    /// </summary>
    private static string RepoResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "resources", "Guns"))) return Path.Combine(dir.FullName, "resources");
        throw new DirectoryNotFoundException("resources/Guns above " + AppContext.BaseDirectory);
    }

    private sealed class TempResources : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("rifles-").FullName;

        public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

        public string Write(string relative, byte[] bytes)
        {
            var path = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return path;
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    /// <summary>A one-quad glTF: a node at z = -1 with a child turned 180 degrees about y, and a "Point" node.</summary>
    private static class TinyGltf
    {
        /// <summary>
        /// Builds the vertex data, describes it in JSON, then writes one or two files according to
        /// form. vertexCount changes only the count the accessor declares, not the data, which lets
        /// a caller make a faulty file. With SeparateBin the path must end in Tiny, because the uri
        /// is fixed.
        /// </summary>
        public static void Write(TempResources dir, string path, GltfForm form, int vertexCount = 4)
        {
            // The quad in the child's space; the half turn about y maps (x, y, z) to (-x, y, -z).
            var positions = new[] { new Vector3(0.5f, 0, 0), new Vector3(-0.5f, 0, 0), new Vector3(-0.5f, 0.25f, 0), new Vector3(0.5f, 0.25f, 0) };
            var indices = new ushort[] { 0, 1, 2, 0, 2, 3 };
            var bin = new List<byte>();
            foreach (var p in positions) { bin.AddRange(BitConverter.GetBytes(p.X)); bin.AddRange(BitConverter.GetBytes(p.Y)); bin.AddRange(BitConverter.GetBytes(p.Z)); }
            // Positions take 4 * 12 = 48 bytes and indices 6 * 2 = 12, so 60 in all. The
            // bufferViews below repeat these offsets and lengths and must change with them.
            foreach (var i in indices) bin.AddRange(BitConverter.GetBytes(i));
            while (bin.Count % 4 != 0) bin.Add(0);
            // The binary form sets no uri, which in glTF means the buffer is the file's own binary
            // chunk.
            var buffer = new Dictionary<string, object> { ["byteLength"] = bin.Count };
            if (form == GltfForm.Embedded) buffer["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bin.ToArray());
            if (form == GltfForm.SeparateBin) { buffer["uri"] = "Tiny.bin"; dir.Write(path + ".bin", bin.ToArray()); }
            // Nodes 0 and 2 are the scene's roots; node 1, the quad, is reached only through node
            // 0. Its rotation is a quaternion in x, y, z, w order, so 0, 1, 0, 0 is the half turn
            // about y.
            var doc = new Dictionary<string, object>
            {
                ["asset"] = new { version = "2.0" },
                ["scene"] = 0,
                ["scenes"] = new[] { new { nodes = new[] { 0, 2 } } },
                ["nodes"] = new object[]
                {
                    new { name = "Body", translation = new[] { 0f, 0f, -1f }, children = new[] { 1 } },
                    new { name = "Quad", rotation = new[] { 0f, 1f, 0f, 0f }, mesh = 0 },
                    new { name = "Point", translation = new[] { 0f, 0.1f, -1.2f } },
                },
                ["meshes"] = new[] { new { primitives = new[] { new { attributes = new { POSITION = 0 }, indices = 1, material = 0 } } } },
                ["materials"] = new[] { new { name = "paint", pbrMetallicRoughness = new { baseColorFactor = new[] { 0.8f, 0.4f, 0.2f, 1f } } } },
                ["buffers"] = new[] { buffer },
                ["bufferViews"] = new[] { new { buffer = 0, byteOffset = 0, byteLength = 48 }, new { buffer = 0, byteOffset = 48, byteLength = 12 } },
                ["accessors"] = new object[]
                {
                    new { bufferView = 0, componentType = 5126, count = vertexCount, type = "VEC3" },
                    new { bufferView = 1, componentType = 5123, count = 6, type = "SCALAR" },
                },
            };
            var json = JsonSerializer.Serialize(doc);
            if (form != GltfForm.Binary) { dir.Write(path + ".gltf", json); return; }
            // GLB chunks must be a multiple of 4 bytes long. JSON is padded with spaces, which
            // parsers skip, where the binary chunk takes zeros.
            var jsonBytes = Encoding.UTF8.GetBytes(json).ToList();
            while (jsonBytes.Count % 4 != 0) jsonBytes.Add((byte)' ');
            var glb = new List<byte>();
            glb.AddRange(BitConverter.GetBytes(0x46546C67u)); glb.AddRange(BitConverter.GetBytes(2u));
            // Total length: 12 for the header, 8 for each chunk's length and type, and both padded
            // bodies. With 60 bytes of vertex data that is 88 plus the JSON, whose chunk must come
            // first.
            glb.AddRange(BitConverter.GetBytes((uint)(12 + 8 + jsonBytes.Count + 8 + bin.Count)));
            glb.AddRange(BitConverter.GetBytes((uint)jsonBytes.Count)); glb.AddRange(BitConverter.GetBytes(0x4E4F534Au)); glb.AddRange(jsonBytes);
            glb.AddRange(BitConverter.GetBytes((uint)bin.Count)); glb.AddRange(BitConverter.GetBytes(0x004E4942u)); glb.AddRange(bin);
            dir.Write(path + ".glb", glb.ToArray());
        }
    }
}
