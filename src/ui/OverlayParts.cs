using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>The pieces overlays are built of: panels and labels at a z of their own, and their placing.</summary>
internal static class OverlayParts
{
    public static readonly Color Text = Palette.Text;
    public static readonly Color TextDim = Palette.TextDim;
    public static readonly Color Card = Palette.Card;
    public static readonly Color Button = Palette.Button;
    public static readonly Color Accent = Palette.Accent;
    public static readonly Color OnAccent = Palette.OnAccent;

    public static SpriteRenderer Panel(GameObject parent, string name, float z, Color color, int order,
        float corner = 0, bool touchable = false, Texture? texture = null)
    {
        var s = new UiBuilder(parent.Scene).Sprite(parent, name, Vector2.Zero, Vector2.One, color, texture, order, z, corner);
        if (touchable) s.GameObject.AddComponent<BoxCollider>();
        return s;
    }

    public static TextLabel Label(GameObject parent, string name, string text, float size, Color color, int order,
        string font = "Roboto-Regular", TextAlign align = TextAlign.Center) =>
        new UiBuilder(parent.Scene).Label(parent, name, text, Vector2.Zero, size, color, font, align, order);

    /// <summary>Places a panel (and its collider, when it has one) at an xy in its parent, keeping its z.</summary>
    public static void Place(SpriteRenderer panel, Vector2 position, Vector2 size)
    {
        var t = panel.Transform;
        t.LocalPosition = new Vector3(position, t.LocalPosition.Z);
        panel.Size = size;
        var box = panel.GameObject.GetComponent<BoxCollider>();
        var boxSize = new Vector3(size, 0.01f);
        // A new size rebuilds the physics shape; only pay for that when the screen changed.
        if (box != null && box.Size != boxSize) box.Size = boxSize;
    }

    public static void Place(TextLabel label, Vector2 position)
    {
        var t = label.Transform;
        t.LocalPosition = new Vector3(position, t.LocalPosition.Z);
    }

    /// <summary>Width of the UI camera's view in world units (its height is one).</summary>
    public static float ViewWidth(EngineHost host) => host.Screen.Aspect;

    /// <summary>Keeps a top-level overlay object centred on the scene's UI camera, wherever the pages moved it.</summary>
    public static void FollowCamera(GameObject root)
    {
        var cam = InputManager.uiCamera;
        var p = cam != null && !cam.GameObject.IsDestroyed && cam.Scene == root.Scene ? cam.Transform.Position : Vector3.Zero;
        var z = root.Transform.Parent == null ? 0 : root.Transform.Position.Z;
        root.Transform.Position = new Vector3(p.X, p.Y, z);
    }
}
