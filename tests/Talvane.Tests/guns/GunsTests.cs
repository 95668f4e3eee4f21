namespace Talvane.Tests.guns;

public class GunsTests
{
    private static readonly string[] table =
        { "AWP", "K98", "CheytacM200", "AW50", "MK12", "M24", "RemingtonM2010", "SVD", "MSR7", "Sv98", "M110" };

    [Fact]
    public void The_catalogue_holds_the_eleven_rifles_by_id_in_exact_case()
    {
        var guns = Talvane.Guns.instance.getGuns();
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
        var gun = Talvane.Guns.instance.getGun(index);
        Assert.Equal((id, name), (gun.id, gun.name));
    }

    [Fact]
    public void The_catalogue_and_its_records_are_single_objects()
    {
        Assert.Same(Talvane.Guns.instance, Talvane.Guns.instance);
        Assert.Same(Talvane.Guns.instance.getGun(3), Talvane.Guns.instance.getGun(3));
        Assert.Same(Talvane.Guns.instance.getGuns(), Talvane.Guns.instance.getGuns());
        Assert.Same(Talvane.Guns.instance.getGun(0), Talvane.Guns.instance.getGun(42));
    }
}
