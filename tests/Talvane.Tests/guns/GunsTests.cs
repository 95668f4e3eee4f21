/*
 * Checks the shared rifle catalogue reached through Guns.instance: its ids and names, the fallback
 * for an unknown index, and the identity of what it hands out. The tests only read the catalogue,
 * so they need no order among themselves. Sharing a collection with other fixtures that use static
 * state keeps them from running in parallel with those.
 */
namespace Talvane.Tests.Guns;

// The tests' own Guns folder would hide the catalogue otherwise.
using Guns = Talvane.Guns;

// Other fixtures reset the catalogue's instance; sameness is only checked between resets.
[Collection(TestScenes.Statics)]
public class GunsTests
{
    /// <summary>
    /// The position in this list is the expected id, so AW50 at position 3 must be record 3.
    /// </summary>
    private static readonly string[] table =
        { "AWP", "K98", "CheytacM200", "AW50", "MK12", "M24", "RemingtonM2010", "SVD", "MSR7", "Sv98", "M110" };

    [Fact]
    public void The_catalogue_holds_the_eleven_rifles_by_id_in_exact_case()
    {
        var guns = Guns.instance.getGuns();
        Assert.Equal(Enumerable.Range(0, 11), guns.Keys.OrderBy(k => k));
        Assert.All(guns, kv => Assert.Equal(kv.Key, kv.Value.id));
        Assert.Equal(table, guns.OrderBy(kv => kv.Key).Select(kv => kv.Value.name));
        Assert.DoesNotContain(guns.Values, g => g.name == "sv98" || g.name == "CHEYTACM200");
    }

    [Theory]
    [InlineData(0, 0, "AWP")]
    [InlineData(3, 3, "AW50")]
    [InlineData(10, 10, "M110")]
    [InlineData(11, 0, "AWP")]
    [InlineData(-1, 0, "AWP")]
    [InlineData(int.MinValue, 0, "AWP")]
    public void getGun_falls_back_to_the_AWP(int index, int id, string name)
    {
        // 11 is one past the last id and -1 one before the first; both give record 0, while 10
        // still gets its own.
        var gun = Guns.instance.getGun(index);
        Assert.Equal((id, name), (gun.id, gun.name));
    }

    [Fact]
    public void The_catalogue_and_its_records_are_single_objects()
    {
        Assert.Same(Guns.instance, Guns.instance);
        Assert.Same(Guns.instance.getGun(3), Guns.instance.getGun(3));
        Assert.Same(Guns.instance.getGuns(), Guns.instance.getGuns());
        Assert.Same(Guns.instance.getGun(0), Guns.instance.getGun(42));
    }
}
