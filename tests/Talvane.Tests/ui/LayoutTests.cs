/*
 * Checks how large layout containers measure and where they put their children, in units where the
 * window is 1 high, the origin is its centre and y points up. Each test builds its scene in the
 * callback of UiRun.Create, mostly from the fixed-size boxes of Box, and compares Measure and
 * World with hand-worked numbers through Near. Containers without a parent sit centred on the
 * origin, so expected positions start from half their size. The last two tests change a text or
 * the window and run one frame before looking again.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Ui;

[Collection(TestScenes.Statics)]
public class LayoutTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// The fixed size keeps the expected numbers independent of fonts and sprites.
    /// </summary>
    private static GameObject Box(Scene s, GameObject parent, string name, float w, float h)
    {
        var o = s.CreateObject(name, parent, "UI");
        o.AddComponent<LayoutItem>().fixedSize = new Vector2(w, h);
        return o;
    }

    /// <summary>
    /// Compares the distance between the points, so errors in x and y count together against Eps.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < Eps, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void A_row_puts_its_children_side_by_side_inside_its_padding()
    {
        RowLayout row = null!;
        using var run = UiRun.Create((s, ui) =>
        {
            // The insets go left, top, right, bottom: A starts 0.01 from the left edge, C ends
            // 0.05 from the right one, and 0.07 below against 0.03 above lifts the content.
            row = ui.Row(null, "Row", spacing: 0.02f, padding: new Insets(0.01f, 0.03f, 0.05f, 0.07f));
            Box(s, row.GameObject, "A", 0.1f, 0.1f);
            Box(s, row.GameObject, "B", 0.2f, 0.04f);
            Box(s, row.GameObject, "C", 0.1f, 0.06f);
        });
        // Content 0.44 x 0.1, padding adds 0.06 x 0.1; the content box sits 0.02 left of the centre and 0.02 above it.
        Near(new Vector2(0.5f, 0.2f), row.Measure(), "row size");
        Near(new Vector2(-0.25f + 0.01f + 0.05f, 0.02f), run.World("A"), "A");
        // From the left edge: 0.01 padding, 0.12 for A and the gap, then 0.1 for half of B.
        Near(new Vector2(-0.25f + 0.01f + 0.12f + 0.1f, 0.02f), run.World("B"), "B");
        Near(new Vector2(0.25f - 0.05f - 0.05f, 0.02f), run.World("C"), "C");
    }

    [Theory]
    [InlineData(LayoutAlign.Start, -0.1f)]
    [InlineData(LayoutAlign.Center, 0f)]
    [InlineData(LayoutAlign.End, 0.1f)]
    public void A_column_stacks_top_down_and_aligns_across(LayoutAlign align, float narrowX)
    {
        using var run = UiRun.Create((s, ui) =>
        {
            var col = ui.Column(null, "Col", spacing: 0.05f);
            col.crossAlign = align;
            Box(s, col.GameObject, "Wide", 0.3f, 0.1f);
            Box(s, col.GameObject, "Narrow", 0.1f, 0.1f);
            // Larger than both other boxes, so counting it would spoil the measured width as well
            // as the height.
            Box(s, col.GameObject, "Gone", 0.5f, 0.5f).SetActive(false);
        });
        Near(new Vector2(0.3f, 0.25f), run.Find("Col").GetComponent<LayoutGroup>()!.Measure(), "a hidden child takes no room");
        // The column is 0.1 + 0.05 + 0.1 = 0.25 high, so its top is at 0.125 and the first box's
        // centre half a box lower, at 0.075.
        Near(new Vector2(0, 0.075f), run.World("Wide"), "Wide");
        Near(new Vector2(narrowX, -0.075f), run.World("Narrow"), "Narrow");
    }

    [Fact]
    public void A_label_and_a_button_are_sized_by_their_text_and_their_collider()
    {
        using var run = UiRun.Create((s, ui) =>
        {
            var row = ui.Row(null, "Row", spacing: 0.01f);
            ui.Label(row.GameObject, "Left", "Night Vision", Vector2.Zero, 0.05f, Palette.Text, align: TextAlign.Left);
            ui.Button(row.GameObject, "Go", Vector2.Zero, new Vector2(0.12f, 0.08f), Palette.Accent);
        });
        var w = run.Host.Fonts.Width("Roboto-Bold", "Night Vision", 0.05f);
        // A font that measured nothing would let the sums below agree without proving anything.
        Assert.True(w > 0.2f, $"measured {w}");
        Near(new Vector2(w + 0.01f + 0.12f, 0.08f), run.Find("Row").GetComponent<LayoutGroup>()!.Measure(), "row size");
        // A left-aligned label's origin is its left edge.
        var left = -(w + 0.13f) / 2;
        Near(new Vector2(left, 0), run.World("Left"), "label");
        // The button is placed by its centre, hence the extra 0.06, half its width.
        Near(new Vector2(left + w + 0.01f + 0.06f, 0), run.World("Go"), "button");
    }

    [Theory]
    [InlineData(LayoutAlign.Start, -0.22f)]
    [InlineData(LayoutAlign.Center, 0f)]
    [InlineData(LayoutAlign.End, 0.22f)]
    public void A_grid_fills_rows_from_the_top_left_and_places_a_short_last_row(LayoutAlign lastRow, float seventhX)
    {
        using var run = UiRun.Create((s, ui) =>
        {
            var grid = ui.Grid(null, "Grid", columns: 3, spacing: new Vector2(0.02f, 0.04f));
            grid.lastRowAlign = lastRow;
            // Seven cells in three columns leave one alone in the third row, and Cell4 is the wide
            // one that sets the width of every column.
            for (var i = 0; i < 7; i++) Box(s, grid.GameObject, "Cell" + i, i == 4 ? 0.2f : 0.1f, 0.1f);
        });
        // Cells take the largest child: 0.2 x 0.1; three columns make 0.64, three rows 0.38.
        Near(new Vector2(0.64f, 0.38f), run.Find("Grid").GetComponent<LayoutGroup>()!.Measure(), "grid size");
        // The left edge is at -0.32 and the top at 0.19; half a cell inwards gives -0.22 and 0.14.
        Near(new Vector2(-0.22f, 0.14f), run.World("Cell0"), "first");
        Near(new Vector2(0.22f, 0.14f), run.World("Cell2"), "end of the first row");
        Near(new Vector2(0f, 0f), run.World("Cell4"), "middle");
        // The lone cell lands under the first, middle or last column, depending on lastRowAlign.
        Near(new Vector2(seventhX, -0.14f), run.World("Cell6"), "alone in the last row");
    }

    [Fact]
    public void Nested_containers_are_measured_inside_out()
    {
        using var run = UiRun.Create((s, ui) =>
        {
            var col = ui.Column(null, "Outer", spacing: 0.1f, padding: Insets.All(0.05f));
            var row = ui.Row(col.GameObject, "Inner", spacing: 0.1f);
            Box(s, row.GameObject, "R1", 0.2f, 0.1f);
            Box(s, row.GameObject, "R2", 0.2f, 0.1f);
            Box(s, col.GameObject, "Below", 0.1f, 0.1f);
        });
        // The inner row is 0.2 + 0.1 + 0.2 = 0.5 wide and 0.1 high. The outer column adds 0.1 of
        // padding each way, and in height also the gap and the lower box: 0.6 by 0.4.
        Near(new Vector2(0.6f, 0.4f), run.Find("Outer").GetComponent<LayoutGroup>()!.Measure(), "outer");
        Near(new Vector2(0, 0.1f), run.World("Inner"), "inner row");
        // The inner row spans -0.25 to 0.25, so its first box is centred at -0.25 + 0.1.
        Near(new Vector2(-0.15f, 0.1f), run.World("R1"), "in the inner row");
        Near(new Vector2(0, -0.1f), run.World("Below"), "below");
    }

    [Fact]
    public void A_child_whose_text_grows_moves_its_neighbours_next_frame()
    {
        TextLabel label = null!;
        using var run = UiRun.Create((s, ui) =>
        {
            var row = ui.Row(null, "Row");
            label = ui.Label(row.GameObject, "Text", "AB", Vector2.Zero, 0.05f, Palette.Text);
            Box(s, row.GameObject, "After", 0.1f, 0.1f);
        });
        var before = run.World("After").X;
        label.Text = "ABABABAB";
        run.Host.RunFrames(1);
        // Going from one AB to four adds the width of three. The row stays centred, so its
        // right-hand neighbour moves by only half of that.
        var grown = run.Host.Fonts.Width("Roboto-Bold", "ABABAB", 0.05f);
        Assert.Equal(before + grown / 2, run.World("After").X, 4);
    }

    [Theory]
    [InlineData(LayoutAlign.Start, LayoutAlign.Start)]
    [InlineData(LayoutAlign.End, LayoutAlign.Start)]
    [InlineData(LayoutAlign.Start, LayoutAlign.End)]
    [InlineData(LayoutAlign.End, LayoutAlign.End)]
    [InlineData(LayoutAlign.Center, LayoutAlign.Center)]
    public void An_anchored_box_keeps_its_corner_as_the_window_changes_shape(LayoutAlign h, LayoutAlign v)
    {
        using var run = UiRun.Create((s, ui) =>
        {
            var o = Box(s, s.CreateObject("Holder", layer: "UI"), "Pinned", 0.2f, 0.1f);
            ui.Anchor(o, h, v, new Vector2(0.03f, 0.02f));
        }, 1280, 720);
        // Covers a squarer, a wider and an upright window, all on the same scene, so each step
        // also tests the move from the shape before.
        foreach (var (w, hgt) in new[] { (1280, 720), (800, 600), (2560, 1080), (720, 1280) })
        {
            run.Host.Screen.Resize(w, hgt);
            run.Host.RunFrames(1);
            var half = new Vector2((float)w / hgt / 2, 0.5f);
            // 0.13 is the 0.03 margin plus half the box's width, and 0.07 the 0.02 margin plus
            // half its height. Start and End count the margin inwards from their edge, while
            // Center takes it as a plain offset. At 800x600, Start gives x = -0.667 + 0.13 =
            // -0.537.
            var expected = new Vector2(
                h switch { LayoutAlign.Start => -half.X + 0.13f, LayoutAlign.End => half.X - 0.13f, _ => 0.03f },
                v switch { LayoutAlign.Start => half.Y - 0.07f, LayoutAlign.End => -half.Y + 0.07f, _ => 0.02f });
            Near(expected, run.World("Pinned"), $"{h}/{v} at {w}x{hgt}");
        }
    }
}
