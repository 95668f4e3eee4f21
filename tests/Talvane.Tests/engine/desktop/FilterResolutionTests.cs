/*
 * Checks that a filter with a reduced Resolution shades a smaller picture which is then stretched
 * over the whole target. The constructor writes a test shader into the fixture's resources, Across
 * names it by path, and the test puts the filter on a camera and reads back the window's pixels.
 */
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FilterResolutionTests
{
    private readonly DisplayFixture display;

    public FilterResolutionTests(DisplayFixture display)
    {
        // xunit constructs the class anew for each case, so the file is simply overwritten with
        // the same text.
        this.display = display;
        // Red is how far across the shaded picture the pixel is, measured against "resolution".
        File.WriteAllText(Path.Combine(display.ResourcesRoot, "Shaders", "TestAcross.fs"), """
            #version 330
            uniform vec2 resolution;
            out vec4 finalColor;
            void main() { finalColor = vec4(gl_FragCoord.x / resolution.x, 0.0, 0.0, 1.0); }
            """);
    }

    private sealed class Across : ImageFilter
    {
        public override string ShaderPath => "Shaders/TestAcross";
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void AFilterShadesAtItsShareOfTheSizeAndIsStretchedOverTheWholeTarget(float share)
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "across-" + share, scene =>
            {
                var cam = Camera(scene, "Cam", Color.Blue).GameObject;
                cam.AddComponent<Across>().Resolution = share;
            });
            host.RunFrames(2);
            return host.Render.ReadPixels();
        });
        // The shaded picture is share wide, so its right edge reaches only share of the way.
        Assert.Equal(share, At(image, 0.999f, 0.5f).R, 0.03f);
        // With a share of 0.25 the right edge reads about 0.25 and the middle about 0.125. Blue
        // must be gone, since the filter's output replaces the camera's blue background.
        Assert.Equal(share / 2, At(image, 0.5f, 0.5f).R, 0.03f);
        Assert.Equal(0f, At(image, 0.5f, 0.5f).B, 0.01f);
    }
}
