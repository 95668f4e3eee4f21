using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Desktop;

/// <summary>Small scene parts for the drawing tests, and pixel checks.</summary>
public static class TestScenes
{
    public static Camera Camera(Scene scene, string name, Color background, bool ortho = false, float depth = 0,
        CameraClear clear = CameraClear.SolidColor, int? mask = null, string? layer = null, Vector3? position = null)
    {
        var o = scene.CreateObject(name, layer: layer);
        o.Transform.Position = position ?? new Vector3(0, 0, ortho ? 10 : 5);
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.Depth = depth;
        c.Clear = clear;
        c.BackgroundColor = background;
        c.CullingMask = mask ?? Layers.Everything;
        return c;
    }

    public static MeshRenderer FlatQuad(Scene scene, string name, Color color, Vector3 position, float size, string? layer = null)
    {
        var o = scene.CreateObject(name, layer: layer);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad(size, size);
        r.Material = new Material(color) { Lit = false };
        return r;
    }

    public static SpriteRenderer Sprite(Scene scene, string name, Color color, Vector3 position, Vector2 size, string? layer = null)
    {
        var o = scene.CreateObject(name, layer: layer);
        o.Transform.Position = position;
        var s = o.AddComponent<SpriteRenderer>();
        s.Color = color;
        s.Size = size;
        return s;
    }

    /// <summary>
    /// A red perspective world and a UI camera over it: a blue quad in the middle, a green UI bar
    /// near the top, and objects that must not show (hidden, or on the UI layer for the world camera).
    /// </summary>
    public static void KnownFrame(Scene scene)
    {
        Camera(scene, "World", Color.Red, mask: Layers.Everything & ~Layers.GetMask("UI"));
        FlatQuad(scene, "Middle", Color.Blue, Vector3.Zero, 2f);
        FlatQuad(scene, "Hidden", new Color(1, 1, 0), new Vector3(0, 0, 1), 1f).GameObject.SetActive(false);
        FlatQuad(scene, "UiOnly", new Color(1, 1, 0), new Vector3(1.5f, 0, 0), 1f, layer: "UI");
        Camera(scene, "Ui", Color.Black, ortho: true, depth: 10, clear: CameraClear.DepthOnly, mask: Layers.GetMask("UI"), layer: "UI");
        Sprite(scene, "TopBar", Color.Green, new Vector3(0, 0.4f, 9), new Vector2(0.3f, 0.1f), layer: "UI");
    }

    /// <summary>The colour at a point given as fractions of the width and of the height from the top.</summary>
    public static Color At(Image image, float fx, float fyFromTop) =>
        image.GetPixel(Math.Clamp((int)(fx * image.Width), 0, image.Width - 1), Math.Clamp((int)(fyFromTop * image.Height), 0, image.Height - 1));

    public static void AssertNear(Color expected, Color actual, float tolerance = 0.06f, string where = "")
    {
        var ok = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, got {actual}");
    }
}
