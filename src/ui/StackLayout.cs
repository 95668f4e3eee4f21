using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Children one after another, left to right or top to bottom, <see cref="spacing"/> apart.</summary>
public abstract class StackLayout : LayoutGroup
{
    public float spacing;
    /// <summary>Where the run of children sits along the main direction when the container is longer than it.</summary>
    public LayoutAlign mainAlign = LayoutAlign.Center;

    protected abstract bool Vertical { get; }

    private static float Along(Vector2 v, bool vertical) => vertical ? v.Y : v.X;
    private static float Across(Vector2 v, bool vertical) => vertical ? v.X : v.Y;

    protected override Vector2 ContentSize()
    {
        float main = 0, cross = 0;
        var n = 0;
        foreach (var (_, size, _) in Children())
        {
            main += Along(size, Vertical);
            cross = MathF.Max(cross, Across(size, Vertical));
            n++;
        }
        if (n > 1) main += spacing * (n - 1);
        return Vertical ? new Vector2(cross, main) : new Vector2(main, cross);
    }

    protected override void Arrange(Vector2 centre, Vector2 inner)
    {
        var content = ContentSize();
        var room = Along(inner, Vertical);
        var run = Along(content, Vertical);
        // Along the main axis: x grows to the right, y grows upwards while the column runs down.
        var start = Layout.Offset(mainAlign, room, run) - run / 2;
        var pos = start;
        foreach (var (child, size, boxCentre) in Children())
        {
            var along = pos + Along(size, Vertical) / 2;
            var across = Layout.Offset(crossAlign, Across(inner, Vertical), Across(size, Vertical));
            var at = Vertical ? new Vector2(across, -along) : new Vector2(along, -across);
            Layout.Place(child, centre + at, boxCentre);
            pos += Along(size, Vertical) + spacing;
        }
    }
}
