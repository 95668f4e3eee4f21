/*
 * Checks that layer names map to slots, back to names and into bit masks, and that bad namings are
 * refused. Names are registered through static calls and nothing here removes them, so the added
 * names carry a "LayersTests." prefix, and slots 29 and 31 must stay unnamed for the refusal cases
 * to hold.
 */
using Tern;

namespace Talvane.Tests.Engine;

public class LayersTests
{
    [Fact]
    public void ANamedLayerGivesItsSlotAndMaskAndNamingItAgainIsHarmless()
    {
        Layers.Name(30, "LayersTests.Thirty");
        Layers.Name(30, "LayersTests.Thirty");
        Assert.Equal(30, Layers.NameToLayer("LayersTests.Thirty"));
        Assert.Equal("LayersTests.Thirty", Layers.LayerToName(30));
        // Slot n is bit n of the mask, so slot 30 gives 1 << 30 and the built-in slot 0 gives 1.
        Assert.Equal(1 << 30 | 1, Layers.GetMask("LayersTests.Thirty", "Default"));
    }

    public static TheoryData<int, string, Type> Refused => new()
    {
        { 0, "LayersTests.NotDefault", typeof(InvalidOperationException) },  // the built-in slot keeps its name
        { 31, "Default", typeof(InvalidOperationException) },                // a name names one slot only
        { 32, "LayersTests.TooHigh", typeof(ArgumentOutOfRangeException) },
        { -1, "LayersTests.Negative", typeof(ArgumentOutOfRangeException) },
        { 29, "", typeof(ArgumentException) },
    };

    [Theory, MemberData(nameof(Refused))]
    public void ASlotOrNameAlreadyTakenOrOutOfRangeIsRefused(int layer, string name, Type error)
    {
        Assert.IsType(error, Record.Exception(() => Layers.Name(layer, name)));
        // A refused call must leave its slot unnamed, as with 29 and 31. Slot 0 is skipped because
        // it has a name already, 32 and -1 because they are not slots.
        if (layer is >= 0 and < Layers.Count && layer != 0) Assert.Equal("", Layers.LayerToName(layer));
    }

    [Fact]
    public void AnUnknownNameIsAnError() => Assert.Throws<ArgumentException>(() => Layers.NameToLayer("LayersTests.Nobody"));
}
