using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Lays out a settings toggle at the size its grid gives it: the background picture filling the
/// tile, the icon at the left, the caption after it (shrunk to fit) and the check mark at the right.
/// The looks of the two states are <see cref="ButtonScript"/>'s.
/// </summary>
public sealed class EffectTile : Component, IResizable
{
    public SpriteRenderer? background;
    public SpriteRenderer? icon;
    public TextLabel? caption;
    public SpriteRenderer? mark;

    public Vector2 Size { get; private set; }

    public void Resize(Vector2 size)
    {
        if (size == Size) return;
        Size = size;
        if (GameObject.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(size, 0.01f);
        if (background != null) background.Size = size;
        var pad = size.Y * 0.2f;
        var left = -size.X / 2 + pad;
        if (icon != null)
        {
            var side = size.Y * 0.66f;
            icon.Size = new Vector2(side);
            icon.Transform.LocalPosition = new Vector3(left + side / 2, 0, icon.Transform.LocalPosition.Z);
            left += side + pad * 0.7f;
        }
        var markSide = size.Y * 0.42f;
        var markX = size.X / 2 - pad - markSide / 2;
        if (mark != null)
        {
            mark.Size = new Vector2(markSide);
            mark.Transform.LocalPosition = new Vector3(markX, 0, mark.Transform.LocalPosition.Z);
        }
        if (caption != null)
        {
            caption.Transform.LocalPosition = new Vector3(left, -size.Y * 0.012f, caption.Transform.LocalPosition.Z);
            var room = markX - markSide / 2 - pad * 0.6f - left;
            if (caption.GameObject.GetComponent<LabelFit>() is { } fit) fit.SetBase(size.Y * 0.34f, room);
            else caption.Size = size.Y * 0.34f;
        }
    }
}
