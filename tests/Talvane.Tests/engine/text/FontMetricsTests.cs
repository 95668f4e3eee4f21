/*
 * Pins the arithmetic of the font metrics without drawing anything: how widths add up and scale,
 * how lines, tabs and unknown characters count, and how a size is fitted to a width. One metrics
 * object over the app's resources serves the tests, together with a silent log in which failures
 * to load a font can be looked up. Fonts that are missing or damaged must still give a usable
 * estimate, so those tests check both the number and the log.
 */
using Tern;

namespace Talvane.Tests.Engine.Text;

public sealed class FontMetricsTests : IDisposable
{
    /// <summary>
    /// The metrics report into this log. xUnit builds the class anew for each test, so a count of
    /// log lines starts from zero.
    /// </summary>
    private readonly HostLog log = new(console: false);
    private readonly FontMetrics fonts;

    public FontMetricsTests() => fonts = new FontMetrics(new ResourceLoader(RepoPaths.Resources), log);

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("Roboto-Bold")]
    [InlineData("Roboto-Regular")]
    [InlineData("BebasNeue-Regular")]
    public void A_longer_string_measures_wider_and_repeats_add_up(string font)
    {
        // Holds in a proportional font as well as in the condensed one, hence the wide range for a
        // W at size 0.1.
        var w = fonts.Width(font, "W", 0.1f);
        Assert.True(w > 0.03f && w < 0.15f, $"W is {w}");
        Assert.True(fonts.Width(font, "WIDE", 0.1f) > fonts.Width(font, "WID", 0.1f));
        Assert.True(fonts.Width(font, "W", 0.1f) > fonts.Width(font, "i", 0.1f));
        // The atlas adds no spacing and no kerning between letters.
        Assert.Equal(3 * w, fonts.Width(font, "WWW", 0.1f), 4);
        // A and V are a pair that fonts commonly kern, so an equal sum shows that widths are plain
        // sums of advances.
        Assert.Equal(fonts.Width(font, "AV", 0.1f), fonts.Width(font, "A", 0.1f) + fonts.Width(font, "V", 0.1f), 4);
    }

    [Fact]
    public void Width_scales_with_size_and_the_widest_line_counts()
    {
        var one = fonts.Width("Roboto-Bold", "Remind me later", 0.05f);
        Assert.Equal(2 * one, fonts.Width("Roboto-Bold", "Remind me later", 0.1f), 5);
        // Three lines measure as the longest of them, not as their sum.
        Assert.Equal(one, fonts.Width("Roboto-Bold", "Rate\nRemind me later\nNo", 0.05f), 5);
        // A tab counts as four spaces, whatever its position in the line.
        Assert.Equal(4 * fonts.Width("Roboto-Bold", " ", 0.05f), fonts.Width("Roboto-Bold", "\t", 0.05f), 5);
        Assert.Equal(0f, fonts.Width("Roboto-Bold", "", 0.05f));
    }

    [Fact]
    public void A_sign_outside_the_atlas_measures_as_a_question_mark()
    {
        // U+4E2D has no glyph in the atlas; the b after it shows that measuring goes on past the
        // replaced character.
        Assert.Equal(fonts.Width("Roboto-Bold", "a?b", 0.1f), fonts.Width("Roboto-Bold", "a\u4E2Db", 0.1f), 5);
    }

    [Fact]
    public void A_label_measures_its_widest_line_by_its_lines()
    {
        var label = new TextLabel { Text = "AW50\nRemingtonM2010", Font = "BebasNeue-Regular", Size = 0.04f };
        var box = fonts.Measure(label);
        Assert.Equal(fonts.Width("BebasNeue-Regular", "RemingtonM2010", 0.04f), box.X, 5);
        // The height comes from the number of lines times the size: 2 * 0.04 = 0.08.
        Assert.Equal(0.08f, box.Y, 5);
    }

    /// <summary>
    /// Text that already fits must keep its size exactly, with no tolerance and no growing to fill
    /// the width. Text that is too wide must end at the limit itself, not merely somewhere below
    /// it.
    /// </summary>
    [Theory]
    [InlineData("AWP", 0.05f)]
    [InlineData("RemingtonM2010", 0.02f)]
    public void Fitting_shrinks_only_what_is_too_wide(string text, float width)
    {
        var size = fonts.FitSize("Roboto-Bold", text, 0.05f, width);
        var natural = fonts.Width("Roboto-Bold", text, 0.05f);
        if (natural <= width) Assert.Equal(0.05f, size);
        else Assert.Equal(width, fonts.Width("Roboto-Bold", text, size), 4);
        // The small allowance covers float rounding when the shrunk size is measured again.
        Assert.True(fonts.Width("Roboto-Bold", text, size) <= width + 1e-5f);
    }

    [Fact]
    public void A_missing_font_is_estimated_and_reported_once()
    {
        var w = fonts.Width("NoSuchFont", "abcd", 0.1f);
        // The estimate is proportional to the number of characters: four measure twice as wide as
        // two.
        Assert.Equal(2 * fonts.Width("NoSuchFont", "ab", 0.1f), w, 5);
        Assert.True(w > 0);
        fonts.Width("NoSuchFont", "x", 0.1f);
        // Three measurements with the missing font must leave one line in the log, so a label
        // measured in every frame does not flood it.
        Assert.Single(log.Recent, l => l.Contains("NoSuchFont"));
    }

    [Fact]
    public void A_file_that_is_no_font_is_reported_and_estimated()
    {
        // The damaged fonts go into a resource folder of their own, which needs the Fonts
        // subfolder that the loader looks in.
        var dir = Directory.CreateTempSubdirectory("fonts-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Fonts"));
            File.WriteAllText(Path.Combine(dir, "Fonts", "Broken.ttf"), "not a font at all");
            // A real font cut short: its directory promises tables past the end.
            var real = File.ReadAllBytes(Path.Combine(RepoPaths.Resources, "Fonts", "Roboto-Bold.ttf"));
            File.WriteAllBytes(Path.Combine(dir, "Fonts", "Cut.ttf"), real[..4096]);
            var broken = new FontMetrics(new ResourceLoader(dir), log);
            foreach (var name in new[] { "Broken", "Cut" })
            {
                // Null from Face marks the font as unusable, while Width falls back to the
                // estimate and stays above zero.
                Assert.Null(broken.Face(name));
                Assert.True(broken.Width(name, "abc", 0.1f) > 0);
                Assert.Contains(log.Recent, l => l.Contains(name));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Every_host_measures_through_its_fonts()
    {
        using var host = HeadlessHost.Create(RepoPaths.Resources);
        // Exact equality, since both sides compute the same advances from the same resources.
        Assert.Equal(fonts.Width("Roboto-Bold", "Rate", 0.05f), host.Fonts.Width("Roboto-Bold", "Rate", 0.05f));
    }
}
