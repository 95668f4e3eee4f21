using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Sizes of UI objects by their content, in UI world units: a container's laid-out size, a
/// control's collider, a panel's size, a label's measured text. Boxes are centred on the object
/// except a label's, which its alignment shifts.
/// </summary>
public static class Layout
{
    /// <summary>The box of an object: its size and where its centre lies from the object's origin.</summary>
    public static (Vector2 size, Vector2 centre) Box(GameObject o)
    {
        if (o.GetComponent<LayoutItem>() is { fixedSize: { } fixedSize }) return (fixedSize, Vector2.Zero);
        if (o.GetComponent<LayoutGroup>() is { } group) return (group.Measure(), Vector2.Zero);
        if (o.GetComponent<BoxCollider>() is { } box) return (new Vector2(box.Size.X, box.Size.Y), Vector2.Zero);
        if (o.GetComponent<SpriteRenderer>() is { } sprite) return (sprite.Size, Vector2.Zero);
        if (o.GetComponent<TextLabel>() is { } label)
        {
            var size = o.Scene.Host.Fonts.Measure(label);
            var dx = label.Align switch { TextAlign.Left => size.X / 2, TextAlign.Right => -size.X / 2, _ => 0 };
            return (size, new Vector2(dx, 0));
        }
        return (Vector2.Zero, Vector2.Zero);
    }

    public static Vector2 Size(GameObject o) => Box(o).size;

    /// <summary>Whether a child takes a place in its container: shown (or hidden only by clipping) and not left out.</summary>
    public static bool Takes(GameObject child)
    {
        var item = child.GetComponent<LayoutItem>();
        if (item is { ignore: true }) return false;
        return child.ActiveSelf || item is { clipped: true };
    }

    /// <summary>Puts a child's box centre at a point of its parent, keeping its z.</summary>
    public static void Place(GameObject child, Vector2 centre, Vector2 boxCentre)
    {
        var p = child.Transform.LocalPosition;
        var at = centre - boxCentre;
        if (p.X != at.X || p.Y != at.Y) child.Transform.LocalPosition = new Vector3(at, p.Z);
    }

    /// <summary>The offset of a box of <paramref name="size"/> inside a room of <paramref name="room"/> along one axis.</summary>
    internal static float Offset(LayoutAlign align, float room, float size) => align switch
    {
        LayoutAlign.Start => -(room - size) / 2,
        LayoutAlign.End => (room - size) / 2,
        _ => 0,
    };
}
