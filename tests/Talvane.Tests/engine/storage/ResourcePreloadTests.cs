/*
 * Checks that textures preloaded in the background are later served without touching the disk, and
 * that a failed preload stays quiet until the texture is asked for. Pictures are written as real
 * PNG files into a temporary folder that acts as the loader's root.
 */
using Tern;

namespace Talvane.Tests.Engine.Storage;

public sealed class ResourcePreloadTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("talvane-preload").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Picture(string name, Color color)
    {
        var image = new Image(4, 3, 3);
        image.Fill(color);
        Directory.CreateDirectory(Path.Combine(root, "Pictures"));
        ImageEncoder.WritePng(image, Path.Combine(root, "Pictures", name + ".png"));
    }

    [Fact]
    public void APreloadedPictureIsDecodedBeforeItIsAskedForAndThenServedFromTheCache()
    {
        Picture("A", Color.Red);
        Picture("B", Color.Blue);
        var loader = new ResourceLoader(root);
        // A is named twice, so a repeated name must do no harm. Wait returns false if the thirty
        // seconds run out.
        Assert.True(loader.PreloadTextures(["Pictures/A", "Pictures/B", "Pictures/A"]).Wait(TimeSpan.FromSeconds(30)));
        // With the files gone, only the decoded pictures can be loaded.
        Directory.Delete(Path.Combine(root, "Pictures"), recursive: true);

        var a = loader.LoadTexture("Pictures/A");
        var b = loader.LoadTexture("Pictures/B");

        Assert.Same(a, loader.LoadTexture("Pictures/A"));
        Assert.Equal(Color.Red.ToBytes(), a.Pixels.GetPixel(0, 0).ToBytes());
        // Pixel (3, 2) is the last of a 4 by 3 picture, so the whole image must have been decoded.
        Assert.Equal(Color.Blue.ToBytes(), b.Pixels.GetPixel(3, 2).ToBytes());
    }

    [Fact]
    public void APreloadOfAMissingPictureLeavesTheFailureToTheLoad()
    {
        var loader = new ResourceLoader(root);
        // Wait would throw if the preload task had failed, so a true result shows that the missing
        // file did not fault it.
        Assert.True(loader.PreloadTextures(["Pictures/Missing"]).Wait(TimeSpan.FromSeconds(30)));
        Assert.Throws<ResourceNotFoundException>(() => loader.LoadTexture("Pictures/Missing"));
    }
}
