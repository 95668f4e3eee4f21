using Tern;

namespace Talvane.Tests.Guns;

/// <summary>What sets each rifle apart, and the finishes its file gives its surfaces.</summary>
public class RifleLookTests
{
    private static RifleSpec Spec(string name) => RifleSpec.Load(Path.Combine(RepoPaths.Resources, "Guns", name + ".json"));

    // The rifles that once shared one chassis, and the one that read as another in black.
    [Theory]
    [InlineData("CheytacM200", new[] { "barrel", "brake", "brake ports", "stock top rod", "stock low rod", "stock release", "handguard" })]
    [InlineData("RemingtonM2010", new[] { "hinge", "folding latch", "stock", "length spacers", "suppressor", "suppressor rings" })]
    [InlineData("MSR7", new[] { "hinge", "stock", "top rail", "side rails", "bottom rail", "brake" })]
    [InlineData("Sv98", new[] { "stock", "cheek piece", "cheek adjuster", "butt spacers", "suppressor", "rear sight", "front sight hood", "front sight post" })]
    public void EachRifleHasThePartsThatSetItApart(string rifle, string[] parts)
    {
        var names = Spec(rifle).Parts.Select(p => p.Name).ToHashSet();
        Assert.Empty(parts.Where(p => !names.Contains(p)));
    }

    [Fact]
    public void TheLookalikesDifferWhereTheyLookedAlike()
    {
        RiflePart Part(string rifle, string name) => Spec(rifle).Parts.Single(p => p.Name == name);
        // The M200's barrel is fluted, the others' are not.
        Assert.True(Part("CheytacM200", "barrel").Flutes > 0);
        // The MSR's stock is a skeleton, the M2010's a solid stock with a sling slot.
        var msr = Part("MSR7", "stock").Holes!.Max(h => Area(h));
        var m2010 = Part("RemingtonM2010", "stock").Holes!.Max(h => Area(h));
        Assert.True(msr > 3 * m2010, $"MSR skeleton {msr} m², M2010 slot {m2010} m²");
        // The Sv98's stock has a thumbhole, the AWP's its own grip hole; the Sv98 ends in a suppressor.
        Assert.True(Part("Sv98", "stock").Holes!.Length >= 2);
        Assert.DoesNotContain(Spec("AWP").Parts, p => p.Name == "suppressor");
    }

    [Theory]
    [InlineData("K98", "wood", SurfaceFinish.WoodGrain)]
    [InlineData("SVD", "wood", SurfaceFinish.WoodGrain)]
    [InlineData("AWP", "olive", SurfaceFinish.WornPaint)]
    [InlineData("K98", "steel", SurfaceFinish.Blued)]
    [InlineData("AWP", "steel", SurfaceFinish.Parkerized)]
    [InlineData("CheytacM200", "alloy", SurfaceFinish.Anodized)]
    [InlineData("MSR7", "rubber", SurfaceFinish.Rubber)]
    [InlineData("K98", "lens", SurfaceFinish.Smooth)]
    public void TheBuiltRifleKeepsTheFinishesOfItsFile(string rifle, string material, SurfaceFinish finish)
    {
        var model = RifleBuilder.Build(Spec(rifle), rifle);
        var m = model.Pieces.First(p => p.Material.Name == material).Material;
        Assert.Equal(finish, m.Finish);
        Assert.InRange(m.Roughness, 0, 1);
        // The copy each rifle on the stand gets keeps them too.
        Assert.Equal((m.Finish, m.Roughness, m.Metallic, m.WearColor), (m.Clone().Finish, m.Clone().Roughness, m.Clone().Metallic, m.Clone().WearColor));
    }

    [Theory]
    [InlineData("\"finish\": \"chrome\"", "finish \"chrome\" is none of")]
    [InlineData("\"roughness\": 1.5", "roughness must be 0..1")]
    [InlineData("\"metallic\": -0.1", "metallic must be 0..1")]
    [InlineData("\"wear\": \"grey\"", "wear \"grey\" is not #RRGGBB")]
    public void ABadFinishIsRefusedWithWhatIsWrong(string field, string message)
    {
        var json = "{ \"materials\": { \"m\": { \"color\": \"#808080\", " + field + " } }, " +
                   "\"parts\": [ { \"name\": \"b\", \"shape\": \"box\", \"material\": \"m\", \"size\": [0.1, 0.1, 0.1] } ] }";
        var ex = Assert.Throws<InvalidDataException>(() => RifleSpec.Parse(json, "Test.json"));
        Assert.Contains(message, ex.Message);
    }

    private static float Area(float[][] outline)
    {
        var a = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            a += p[0] * q[1] - q[0] * p[1];
        }
        return MathF.Abs(a) / 2;
    }
}
