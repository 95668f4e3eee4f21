using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Children in cells of equal size, row by row from the top left, <see cref="columns"/> a row.
/// A cell is <see cref="cellSize"/>, or as large as the largest child when that is null.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public int columns = 3;
    public Vector2? cellSize;
    public Vector2 spacing;
    /// <summary>
    /// A width to fill: the cells share it and children that can be resized take their cell's width.
    /// A scrolling area sets it for the grids in its content that <see cref="stretch"/>.
    /// </summary>
    public float? fillWidth;
    public bool stretch;
    /// <summary>Where a short last row sits.</summary>
    public LayoutAlign lastRowAlign = LayoutAlign.Start;

    private (Vector2 cell, int count) Cells()
    {
        if (fillWidth is { } room) Stretch(room);
        var biggest = Vector2.Zero;
        var n = 0;
        foreach (var (_, size, _) in Children())
        {
            biggest = Vector2.Max(biggest, size);
            n++;
        }
        return (cellSize ?? biggest, n);
    }

    private int Columns => Math.Max(1, columns);

    private void Stretch(float room)
    {
        var cellWidth = (room - padding.Horizontal - (Columns - 1) * spacing.X) / Columns;
        if (cellWidth <= 0) return;
        foreach (var t in Transform.Children)
            foreach (var c in t.GameObject.Components)
                if (c is IResizable r && r.Size.X != cellWidth) r.Resize(new Vector2(cellWidth, r.Size.Y));
    }

    protected override Vector2 ContentSize()
    {
        var (cell, n) = Cells();
        if (n == 0) return Vector2.Zero;
        var cols = Math.Min(Columns, n);
        var rows = (n + Columns - 1) / Columns;
        return new Vector2(cols * cell.X + (cols - 1) * spacing.X, rows * cell.Y + (rows - 1) * spacing.Y);
    }

    protected override void Arrange(Vector2 centre, Vector2 inner)
    {
        var (cell, n) = Cells();
        if (n == 0) return;
        var content = ContentSize();
        var left = centre.X + Layout.Offset(crossAlign, inner.X, content.X) - content.X / 2;
        var top = centre.Y + inner.Y / 2;
        var lastRow = (n - 1) / Columns;
        var inLastRow = n - lastRow * Columns;
        var i = 0;
        foreach (var (child, size, boxCentre) in Children())
        {
            var row = i / Columns;
            var col = i % Columns;
            var rowLeft = left;
            if (row == lastRow && inLastRow < Columns)
            {
                var rowWidth = inLastRow * cell.X + (inLastRow - 1) * spacing.X;
                rowLeft += Layout.Offset(lastRowAlign, content.X, rowWidth) + (content.X - rowWidth) / 2;
            }
            var at = new Vector2(rowLeft + col * (cell.X + spacing.X) + cell.X / 2, top - row * (cell.Y + spacing.Y) - cell.Y / 2);
            Layout.Place(child, at, boxCentre);
            i++;
        }
    }
}
