/*
 * Loads rifle models into a headless scene, prints their measurements and renders each to PNG
 * files on the CPU. Main flattens a rifle into a list of meshes with world matrices and materials,
 * which the views share. Each view method only chooses a picture size and a camera, then hands
 * over to Render, and Save writes what comes back. Distances are in metres, with the barrel along
 * Z and Y up.
 */
using System.Numerics;
using StbImageWriteSharp;
using Tern;

namespace Talvane.Tools;

/// <summary>
/// Renders every rifle from the side, at three-quarters and from the shooter's eye into PNG files,
/// to look at the models while they are being made.
/// Usage: RiflePreview [resources folder] [output folder] [names...]
/// </summary>
public static class Program
{
    /// <summary>
    /// The models built when no names are given. Each name is appended to RifleTemplates.Prefix for
    /// the lookup and also begins the names of the output files.
    /// </summary>
    private static readonly string[] catalogue =
        { "AWP", "K98", "CheytacM200", "AW50", "MK12", "M24", "RemingtonM2010", "SVD", "MSR7", "Sv98", "M110" };

    public static int Main(string[] args)
    {
        // Arguments go by position, so naming rifles requires giving both folders first.
        var resources = args.Length > 0 ? args[0] : FindResources();
        var output = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "rifles");
        var names = args.Length > 2 ? args[2..] : catalogue;
        Directory.CreateDirectory(output);

        using var host = HeadlessHost.Create(resourcesRoot: resources);
        RifleTemplates.Register(host.Resources);
        // The scene's callback adds nothing; the loop below puts in one rifle at a time.
        host.Scenes.Register("preview", _ => { });
        var scene = host.Scenes.LoadNow("preview");
        var failed = 0;
        foreach (var name in names)
        {
            try
            {
                var clock = System.Diagnostics.Stopwatch.StartNew();
                var template = RifleTemplates.ModelTemplate(RifleTemplates.Prefix + name, host.Resources);
                // Stops the clock before Instantiate, so the printed time covers fetching the
                // template and not the drawing.
                var loadMs = clock.Elapsed.TotalMilliseconds;
                var rifle = scene.Instantiate(template);
                // World matrices are read once here, so the measurements and all the pictures show
                // the same pose.
                var parts = rifle.GetComponentsInChildren<MeshRenderer>()
                    .Select(r => (r.Mesh!, r.Transform.LocalToWorld, r.Material!)).ToList();
                var (min, max) = Bounds(parts);
                var tris = parts.Sum(p => p.Item1.TriangleCount);
                // A model without this point throws here and counts as failed before any of its
                // pictures are saved.
                var point = rifle.FindChild(RifleModel.PointName)!.Transform;
                Console.WriteLine($"{name}: {parts.Count} draw calls, {tris} triangles, length {max.Z - min.Z:0.000} m, " +
                    $"height {max.Y - min.Y:0.000} m, width {max.X - min.X:0.000} m, muzzle {Fmt(point.Position)}, built in {loadMs:0.0} ms");
                Save(Side(parts, min, max), Path.Combine(output, $"{name}_side.png"));
                Save(ThreeQuarter(parts, min, max), Path.Combine(output, $"{name}_34.png"));
                Save(FirstPerson(parts, rifle), Path.Combine(output, $"{name}_fp.png"));
                // The sight is optional: a rifle without one just gets no fourth picture.
                if (rifle.FindChild(RifleModel.SightName) is { } sight)
                    Save(ThroughSight(parts, sight.Transform.Position), Path.Combine(output, $"{name}_sight.png"));
                scene.Destroy(rifle);
            }
            catch (Exception ex)
            {
                // One broken model doesn't stop the rest, but it makes the exit code 1, so a
                // calling script can notice.
                failed++;
                Console.Error.WriteLine($"{name}: {ex.Message}");
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Pictures are drawn this many times larger each way and then reduced, which smooths the
    /// edges: 1400 x 520 is rendered at 4200 x 1560.
    /// </summary>
    private const int Scale = 3;

    private static (byte[] pixels, int w, int h) Side(List<(Mesh, Matrix4x4, Material)> parts, Vector3 min, Vector3 max)
    {
        const int w = 1400, h = 520;
        var centre = (min + max) / 2;
        // One scale for every rifle (1.5 m across the picture) so their lengths compare.
        var halfHeight = 1.5f / w * h / 2;
        // In an orthographic view the distance doesn't change the size; 3 m only has to keep the
        // rifle between the near and far planes.
        var eye = centre + new Vector3(3, 0, 0);
        var view = Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitY);
        // The height follows from the 1.5 m width, 1.5 * 520 / 1400 or about 0.557 m, which keeps
        // pixels square. A longer rifle would be cut off at both ends.
        var proj = Matrix4x4.CreateOrthographic(halfHeight * 2 * w / h, halfHeight * 2, 0.1f, 10f);
        return (Render(parts, view, proj, eye, w, h), w, h);
    }

    private static (byte[] pixels, int w, int h) ThreeQuarter(List<(Mesh, Matrix4x4, Material)> parts, Vector3 min, Vector3 max)
    {
        const int w = 1200, h = 700;
        var centre = (min + max) / 2;
        // The camera backs off in proportion to the length, 1.26 m for a 1.2 m rifle, so long and
        // short models fill a similar share of the picture. Unlike the side view, this one can't
        // be used to compare lengths.
        var eye = centre + Vector3.Normalize(new Vector3(0.8f, 0.42f, -0.62f)) * (max.Z - min.Z) * 1.05f;
        var view = Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(40 * MathF.PI / 180, (float)w / h, 0.05f, 20f);
        return (Render(parts, view, proj, eye, w, h), w, h);
    }

    private static (byte[] pixels, int w, int h) FirstPerson(List<(Mesh, Matrix4x4, Material)> parts, GameObject rifle)
    {
        const int w = 1280, h = 720;
        // A shooter's hip view: the eye above and left of the grip, looking down the barrel.
        var eye = new Vector3(-0.16f, 0.2f, 0.42f);
        // The eye is a fixed point in world space, so the framing relies on the rifle standing
        // where Instantiate puts it. The target drifts 0.05 right and 0.06 down per metre ahead,
        // turning the view back towards the barrel.
        var view = Matrix4x4.CreateLookAt(eye, eye + new Vector3(0.05f, -0.06f, -1), Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60 * MathF.PI / 180, (float)w / h, 0.02f, 20f);
        return (Render(parts, view, proj, eye, w, h), w, h);
    }

    /// <summary>From the eye point down the scope: the eyepiece should sit in the middle.</summary>
    private static (byte[] pixels, int w, int h) ThroughSight(List<(Mesh, Matrix4x4, Material)> parts, Vector3 eye)
    {
        const int w = 640, h = 360;
        // Looks exactly along -Z, so a scope that is off centre or tilted shows up as such in the
        // picture.
        var view = Matrix4x4.CreateLookAt(eye, eye - Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(50 * MathF.PI / 180, (float)w / h, 0.02f, 20f);
        return (Render(parts, view, proj, eye, w, h), w, h);
    }

    /// <summary>
    /// Shared by all the views. Takes the final picture size and multiplies by Scale itself, so
    /// callers must not; the returned pixels match w and h again.
    /// </summary>
    private static byte[] Render(List<(Mesh, Matrix4x4, Material)> parts, Matrix4x4 view, Matrix4x4 proj, Vector3 eye, int w, int h)
    {
        var r = new SoftwareRenderer(w * Scale, h * Scale);
        r.Clear(new Vector3(0.62f, 0.64f, 0.66f), new Vector3(0.36f, 0.37f, 0.39f));
        foreach (var (mesh, world, material) in parts) r.Draw(mesh, world, material, view, proj, eye);
        return r.Resolve(Scale);
    }

    /// <summary>
    /// Expects three bytes per pixel without alpha, and replaces a picture left by an earlier run.
    /// </summary>
    private static void Save((byte[] pixels, int w, int h) image, string file)
    {
        using var stream = File.Create(file);
        new ImageWriter().WritePng(image.pixels, image.w, image.h, ColorComponents.RedGreenBlue, stream);
    }

    /// <summary>
    /// Transforms each vertex, not just the corners of a mesh's box, so turned parts don't inflate
    /// the size. The reversed starting values let the first vertex set both ends; with no vertices
    /// they are returned as they are.
    /// </summary>
    private static (Vector3 min, Vector3 max) Bounds(List<(Mesh mesh, Matrix4x4 world, Material)> parts)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var (mesh, world, _) in parts)
            foreach (var p in mesh.Positions)
            {
                var q = Vector3.Transform(p, world);
                min = Vector3.Min(min, q); max = Vector3.Max(max, q);
            }
        return (min, max);
    }

    private static string Fmt(Vector3 v) => $"({v.X:0.000}, {v.Y:0.000}, {v.Z:0.000})";

    /// <summary>
    /// Climbs from the program's own folder until a parent holds resources/Guns, so it works from a
    /// build output folder deep in the tree. If none does, it returns the resources folder under
    /// the current directory without checking that it exists.
    /// </summary>
    private static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "resources", "Guns"))) return Path.Combine(dir.FullName, "resources");
        return Path.Combine(Directory.GetCurrentDirectory(), "resources");
    }
}
