/*
 * Draws a test scene on a real display with and without filters and compares the pictures read
 * back. Shots takes a plain picture, attaches the filters and takes two more; Difference reduces a
 * pair of pictures to one number, which the tests hold against thresholds. The display comes from
 * a fixture shared through the collection, and the drawing runs inside its Run callback.
 */
using Talvane.Tests.Engine.Desktop;
using Tern;

namespace Talvane.Tests.Effects.Filters;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FilterDrawingTests
{
    private readonly DisplayFixture display;

    public FilterDrawingTests(DisplayFixture display) => this.display = display;

    // The ones that move with the game clock.
    private static readonly HashSet<string> Animated = new()
    {
        "ColoredRays", "Drunk", "Headache", "NightVision", "Ripple", "Scanner", "Shadows2D", "Waves", "Wiggle",
    };

    public static TheoryData<Type> All() => new(CameraFilters.All);

    /// <summary>Mean absolute difference of two same-sized pictures, 0..1 over red, green and blue.</summary>
    private static double Difference(Image a, Image b)
    {
        long sum = 0;
        // Steps pixel by pixel and reads the first three channels, leaving out alpha. Both
        // pictures need the same size and channel count, with at least three channels. If each
        // colour byte differs by 51, the result is 51 / 255 = 0.2.
        for (var i = 0; i < a.Data.Length; i += a.Channels)
            for (var c = 0; c < 3; c++) sum += Math.Abs(a.Data[i + c] - b.Data[i + c]);
        return sum / (a.Width * a.Height * 3 * 255.0);
    }

    /// <summary>The range picture with the given filters attached in order: at two moments half a second apart.</summary>
    private (Image plain, Image first, Image later, int errors) Shots(params Type[] kinds) => display.Run(host =>
    {
        GameObject? cam = null;
        DisplayFixture.Load(host, "range-" + string.Join("-", kinds.Select(k => k.Name)), s => cam = FilterRange.Build(s));
        host.RunFrames(2);
        var plain = host.Render.ReadPixels();
        // Filters join the scene already drawn, so plain and first differ by the filters and two
        // frames of time.
        foreach (var k in kinds) cam!.AddComponent((Component)Activator.CreateInstance(k)!);
        host.RunFrames(2);
        var first = host.Render.ReadPixels();
        host.RunFrames(30);
        var later = host.Render.ReadPixels();
        var errors = host.Log.Recent.Count(l => l.StartsWith("error") && (l.Contains("shader") || l.Contains("filter")));
        return (plain, first, later, errors);
    });

    [Theory]
    [MemberData(nameof(All))]
    public void EachFilterCompilesAndChangesThePictureClearly(Type kind)
    {
        var (plain, first, later, errors) = Shots(kind);
        Assert.Equal(0, errors);
        var changed = Difference(plain, first);
        Assert.True(changed > 0.02, $"{kind.Name} changed the picture by only {changed:F4}");
        var moved = Difference(first, later);
        // The list of animated names decides which limit applies, so a filter that starts or stops
        // moving must be changed there too. On the 0..255 scale the limits are about 0.5 and 0.26
        // levels on average.
        if (Animated.Contains(kind.Name)) Assert.True(moved > 0.002, $"{kind.Name} moved by only {moved:F4} in half a second");
        else Assert.True(moved < 0.001, $"{kind.Name} is still yet moved by {moved:F4}");
    }

    [Fact]
    public void TwoFiltersRunInTheOrderAttached()
    {
        var (_, thermal, _, _) = Shots(typeof(ThermalVision));
        var (_, thenNegative, _, _) = Shots(typeof(ThermalVision), typeof(Negative));
        var (_, negativeFirst, _, _) = Shots(typeof(Negative), typeof(ThermalVision));

        // Negative last: exactly the inverse of the thermal picture.
        var inverse = new Image(thermal.Width, thermal.Height, thermal.Channels, thermal.Data.Select(b => (byte)(255 - b)).ToArray());
        // The inverse flips alpha as well, which does not matter because Difference skips it. If
        // the order of attaching were ignored, both two-filter pictures would be alike and one of
        // these two checks would fail.
        Assert.True(Difference(inverse, thenNegative) < 0.01, "thermal, then negative");
        Assert.True(Difference(inverse, negativeFirst) > 0.05, "negative, then thermal");
    }
}
