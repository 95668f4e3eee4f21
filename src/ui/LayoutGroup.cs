using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A container that places its children by their sizes. Its box is centred on its own origin;
/// nested containers are measured and placed by the outermost one, after the pages' frame steps.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Insets padding;
    /// <summary>The container's own size; its content's plus padding when null.</summary>
    public Vector2? fixedSize;
    /// <summary>Where the children sit across the container's main direction.</summary>
    public LayoutAlign crossAlign = LayoutAlign.Center;

    // After the pages have changed texts and sizes, before the anchors read the result.
    public override int ExecutionOrder => 800;

    protected IEnumerable<(GameObject child, Vector2 size, Vector2 centre)> Children()
    {
        foreach (var t in Transform.Children)
        {
            var o = t.GameObject;
            if (o.IsDestroyed || !Layout.Takes(o)) continue;
            var (size, centre) = Layout.Box(o);
            yield return (o, size, centre);
        }
    }

    /// <summary>The size of the container with its content as it is now.</summary>
    public Vector2 Measure() => fixedSize ?? ContentSize() + new Vector2(padding.Horizontal, padding.Vertical);

    /// <summary>Lays out this container and the ones inside it now.</summary>
    public void Refresh()
    {
        var size = Measure();
        var inner = size - new Vector2(padding.Horizontal, padding.Vertical);
        var origin = new Vector2((padding.Left - padding.Right) / 2, (padding.Bottom - padding.Top) / 2);
        Arrange(origin, inner);
        foreach (var t in Transform.Children)
            if (t.GameObject.GetComponent<LayoutGroup>() is { } g && Layout.Takes(t.GameObject)) g.Refresh();
    }

    protected abstract Vector2 ContentSize();

    /// <summary>Places the children in the room of <paramref name="inner"/> centred on <paramref name="centre"/>.</summary>
    protected abstract void Arrange(Vector2 centre, Vector2 inner);

    protected override void LateUpdate()
    {
        if (Transform.Parent?.GameObject.GetComponent<LayoutGroup>() is { } parent && Layout.Takes(GameObject)) return;
        Refresh();
    }
}
