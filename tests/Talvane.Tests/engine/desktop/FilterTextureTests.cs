/*
 * Checks that a filter can sample a second picture besides the camera's own. The constructor
 * writes a two-sided shader and an orange PNG into the fixture's resources, where TwoPictures
 * finds them by path. Both tests load a scene with that filter on its camera, draw some frames and
 * compare one pixel from each half.
 */
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FilterTextureTests
{
    private readonly DisplayFixture display;

    public FilterTextureTests(DisplayFixture display)
    {
        this.display = display;
        // The left half shows the camera's picture, the right half the filter's second picture.
        File.WriteAllText(Path.Combine(display.ResourcesRoot, "Shaders", "TestTwoPictures.fs"), """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            uniform sampler2D extra;
            out vec4 finalColor;
            void main() { finalColor = fragTexCoord.x < 0.5 ? texture(texture0, fragTexCoord) : texture(extra, fragTexCoord); }
            """);
        // One flat colour, so that scaling the 4 by 4 picture over the window cannot change the
        // value read back.
        var pic = new Image(4, 4, 4);
        pic.Fill(new Color(1f, 0.5f, 0f));
        File.WriteAllBytes(Path.Combine(display.ResourcesRoot, "Pictures", "TestOrange.png"), ImageEncoder.EncodePng(pic));
    }

    private sealed class TwoPictures : ImageFilter
    {
        /// <summary>
        /// The name must match the shader's sampler uniform "extra"; the path is given without the
        /// .png extension.
        /// </summary>
        public TwoPictures() => DeclareTexture("extra", "Pictures/TestOrange");
        public override string ShaderPath => "Shaders/TestTwoPictures";
    }

    [Fact]
    public void AFilterReadsItsSecondPictureBesideTheCameraPicture()
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "two-pictures", scene => Camera(scene, "Cam", Color.Blue).GameObject.AddComponent<TwoPictures>());
            host.RunFrames(2);
            return host.Render.ReadPixels();
        });
        // The shader splits at 0.5 across, so 0.25 samples the camera's picture and 0.75 the
        // filter's.
        AssertNear(Color.Blue, At(image, 0.25f, 0.5f), where: "the camera's picture");
        AssertNear(new Color(1f, 0.5f, 0f), At(image, 0.75f, 0.5f), 0.03f, "the filter's picture");
    }

    [Fact]
    public void AMissingSecondPictureIsLoggedOnceAndReadsBlack()
    {
        var (image, lines) = display.Run(host =>
        {
            // Setting the same name again replaces the declared orange picture with a path that
            // has no file.
            DisplayFixture.Load(host, "missing-picture", scene =>
                Camera(scene, "Cam", Color.Green).GameObject.AddComponent<TwoPictures>().SetTexture("extra", "Pictures/NoSuchPicture"));
            // Several frames are drawn so that an error logged on each of them would push the
            // count above 1.
            host.RunFrames(3);
            return (host.Render.ReadPixels(), host.Log.Recent.Count(l => l.StartsWith("error") && l.Contains("NoSuchPicture")));
        });
        Assert.Equal(1, lines);
        AssertNear(Color.Green, At(image, 0.25f, 0.5f), where: "the camera's picture");
        AssertNear(Color.Black, At(image, 0.75f, 0.5f), where: "no second picture");
    }
}
