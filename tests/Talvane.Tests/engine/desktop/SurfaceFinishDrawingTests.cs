/*
 * Renders a single lit quad per material on a real display and judges it by numbers taken from the
 * pixels, with no stored reference pictures. Wall builds the scene, runs one frame and reads the
 * image back; Detail and Mean then reduce the middle of that image to a value the tests can
 * compare. Each finish or roughness is measured against a second wall of the same colour in the
 * same light, so whatever the lighting adds by itself appears in both.
 */
using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

/// <summary>The lit shader's finishes and roughness, on a lit wall facing the camera.</summary>
[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class SurfaceFinishDrawingTests
{
    private readonly DisplayFixture display;

    public SurfaceFinishDrawingTests(DisplayFixture display) => this.display = display;

    private Image Wall(string name, Material material) => display.Run(host =>
    {
        DisplayFixture.Load(host, name, scene =>
        {
            Camera(scene, "Cam", Color.Black, ortho: true);
            var wall = FlatQuad(scene, "Wall", Color.White, Vector3.Zero, 4f);
            // Replaces the unlit material that FlatQuad assigns; with that one left in place the
            // lights below would have no effect on the wall.
            wall.Material = material;
            var sun = scene.CreateObject("Sun");
            sun.Transform.LookAt(new Vector3(0.3f, -0.4f, -1f));
            sun.AddComponent<Light>();
            var ambient = scene.CreateObject("Sky").AddComponent<AmbientLight>();
            ambient.SkyColor = new Color(0.4f, 0.42f, 0.46f);
            ambient.GroundColor = new Color(0.15f, 0.13f, 0.12f);
        });
        host.RunFrames(1);
        return host.Render.ReadPixels();
    });

    /// <summary>How much neighbouring pixels of the picture's middle row differ, on average: a pattern's fine detail.</summary>
    private static float Detail(Image image)
    {
        var y = image.Height / 2;
        var sum = 0f;
        var n = 0;
        // Reads the middle half of the row only, which keeps away from the picture's borders and
        // leaves x + 1 inside the image.
        for (var x = image.Width / 4; x < image.Width * 3 / 4; x++, n++)
        {
            Color a = image.GetPixel(x, y), b = image.GetPixel(x + 1, y);
            sum += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        }
        return sum / n;
    }

    /// <summary>
    /// Averages every second pixel, both ways, over the middle half of the picture, so local
    /// variation evens out and only the overall brightness and tint remain.
    /// </summary>
    private static Color Mean(Image image)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = image.Height / 4; y < image.Height * 3 / 4; y += 2)
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 2, n++)
            {
                var c = image.GetPixel(x, y);
                r += c.R; g += c.G; b += c.B;
            }
        return new Color(r / n, g / n, b / n);
    }

    [Theory]
    [InlineData(SurfaceFinish.WoodGrain)]
    [InlineData(SurfaceFinish.WornPaint)]
    [InlineData(SurfaceFinish.Parkerized)]
    [InlineData(SurfaceFinish.Blued)]
    [InlineData(SurfaceFinish.Rubber)]
    [InlineData(SurfaceFinish.Anodized)]
    public void AFinishPatternsTheSurfaceThatASmoothMaterialLeavesEven(SurfaceFinish finish)
    {
        var colour = Color.FromHex("#8A6A4A");
        var smooth = Detail(Wall("smooth", new Material(colour)));
        var patterned = Detail(Wall("finish-" + finish, new Material(colour) { Finish = finish }));
        // Bounds the smooth wall by itself first: if the lighting already made neighbours differ,
        // the comparison below would say little about the finish.
        Assert.True(smooth < 0.004f, $"the smooth wall varies by {smooth} from pixel to pixel");
        Assert.True(patterned > smooth + 0.01f, $"{finish}: {patterned} against smooth {smooth}");
    }

    [Fact]
    public void APolishedMetalReflectsItsSurroundingsAndARoughOneHardlyDoes()
    {
        var steel = Color.FromHex("#6A6E74");
        // Specular is zero on both walls, so a highlight from the sun can't make the difference;
        // Roughness is the one setting that changes. The margin of 0.06 is over three channels,
        // 0.02 each on average.
        var polished = Mean(Wall("polished", new Material(steel) { Specular = 0, Roughness = 0, Metallic = 1 }));
        var rough = Mean(Wall("rough", new Material(steel) { Specular = 0, Roughness = 1, Metallic = 1 }));
        Assert.True(polished.R + polished.G + polished.B > rough.R + rough.G + rough.B + 0.06f, $"polished {polished}, rough {rough}");
    }
}
