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

    // Within one layout pass sizes do not change, so each container measures its content once a pass.
    [ThreadStatic] private static int pass;
    [ThreadStatic] private static int passes;
    private int measuredIn;
    private Vector2 measured;

    /// <summary>The size of the container with its content as it is now.</summary>
    public Vector2 Measure()
    {
        if (pass != 0 && measuredIn == pass) return measured;
        var size = fixedSize ?? ContentSize() + new Vector2(padding.Horizontal, padding.Vertical);
        measuredIn = pass;
        measured = size;
        return size;
    }

    /// <summary>Lays out this container and the ones inside it now.</summary>
    public void Refresh() => InPass(() =>
    {
        var size = Measure();
        var inner = size - new Vector2(padding.Horizontal, padding.Vertical);
        var origin = new Vector2((padding.Left - padding.Right) / 2, (padding.Bottom - padding.Top) / 2);
        Arrange(origin, inner);
        foreach (var t in Transform.Children)
            if (t.GameObject.GetComponent<LayoutGroup>() is { } g && Layout.Takes(t.GameObject)) g.Refresh();
    });

    /// <summary>Runs work that reads sizes while nothing changes them, measuring each container once.</summary>
    internal static void InPass(Action work)
    {
        var outermost = pass == 0;
        if (outermost) pass = ++passes == 0 ? ++passes : passes;
        try { work(); }
        finally
        {
            if (outermost) pass = 0;
        }
    }

    protected abstract Vector2 ContentSize();

    /// <summary>Places the children in the room of <paramref name="inner"/> centred on <paramref name="centre"/>.</summary>
    protected abstract void Arrange(Vector2 centre, Vector2 inner);

    protected override void LateUpdate()
    {
        if (Transform.Parent?.GameObject.GetComponent<LayoutGroup>() != null && Layout.Takes(GameObject)) return;
        Refresh();
    }
}
