/*
 * Exercises ImageEncoder with both its native and its managed JPEG path, its PNG path, and its
 * file writing. Quadrants supplies flat colours that survive lossy compression, and Noise supplies
 * repeatable random bytes that are hard to compress. JPEG results are decoded and compared within
 * a tolerance, PNG results byte for byte. The file tests work in a temporary folder of their own
 * and delete it at the end.
 */
using Tern;

namespace Talvane.Tests.Engine.Imaging;

public class ImageEncoderTests
{
    /// <summary>Four flat quadrants in strong colours, big enough that 8x8 blocks sit inside each.</summary>
    private static Image Quadrants(int channels)
    {
        var img = new Image(96, 64, channels);
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                // The borders at 48 and 32 are multiples of 16, so no 8x8 block mixes two colours,
                // and neither does a 16x16 one if colour is stored at half resolution.
                var c = (x < 48, y < 32) switch
                {
                    (true, true) => new Color(0.9f, 0.1f, 0.1f),
                    (false, true) => new Color(0.1f, 0.8f, 0.2f),
                    (true, false) => new Color(0.15f, 0.2f, 0.9f),
                    _ => new Color(0.95f, 0.9f, 0.3f),
                };
                img.SetPixel(x, y, c);
            }
        return img;
    }

    /// <summary>
    /// The same seed gives the same bytes, so a failure can be repeated.
    /// </summary>
    private static Image Noise(int width, int height, int channels, int seed)
    {
        var data = new byte[width * height * channels];
        new Random(seed).NextBytes(data);
        return new Image(width, height, channels, data);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    [InlineData(false, 4)]
    public void Jpeg_at_quality_75_keeps_size_and_colours(bool native, int channels)
    {
        var encoder = new ImageEncoder(useNative: native);
        // Fails at once where the native library can't be loaded; otherwise the fallback would let
        // the managed encoder be tested twice.
        Assert.Equal(native, encoder.UsesNativeJpeg);
        var source = Quadrants(channels);

        var decoded = ImageEncoder.Decode(encoder.EncodeJpeg(source, 75));

        // JPEG has no alpha, so a four-channel source also comes back with three.
        Assert.Equal((96, 64, 3), (decoded.Width, decoded.Height, decoded.Channels));
        // One point well inside each quadrant, away from the borders where compression smears
        // colours; 12 steps of 255 are allowed per channel.
        foreach (var (x, y) in new[] { (20, 14), (70, 14), (20, 50), (70, 50) })
        {
            var (er, eg, eb, _) = source.GetPixel(x, y).ToBytes();
            var (r, g, b, _) = decoded.GetPixel(x, y).ToBytes();
            Assert.InRange(Math.Abs(r - er), 0, 12);
            Assert.InRange(Math.Abs(g - eg), 0, 12);
            Assert.InRange(Math.Abs(b - eb), 0, 12);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jpeg_quality_changes_the_size(bool native)
    {
        var encoder = new ImageEncoder(useNative: native);
        var img = Noise(64, 48, 3, 5);
        // Noise has no flat areas to save on, so the quality setting decides the size.
        Assert.True(encoder.EncodeJpeg(img, 10).Length * 2 < encoder.EncodeJpeg(img, 95).Length);
    }

    // Widths that leave a remainder after the 16-byte filter lanes, tiny images, both channel counts.
    [Theory]
    [InlineData(1, 1, 3)]
    [InlineData(1, 7, 4)]
    [InlineData(5, 3, 3)]
    [InlineData(17, 9, 3)]
    [InlineData(33, 20, 4)]
    [InlineData(640, 12, 4)]
    public void Png_round_trips_exactly(int width, int height, int channels)
    {
        // The seed comes from the size, so each case has its own fixed noise: 17x9 gives 17 * 31 +
        // 9 = 536.
        var noise = Noise(width, height, channels, width * 31 + height);
        // Always 96x64, whatever the case's size; it adds flat rows, which noise doesn't have.
        var smooth = Quadrants(channels);
        foreach (var img in new[] { noise, smooth })
        {
            var decoded = ImageEncoder.Decode(ImageEncoder.EncodePng(img));
            Assert.Equal((img.Width, img.Height, img.Channels), (decoded.Width, decoded.Height, decoded.Channels));
            Assert.Equal(img.Data, decoded.Data);
        }
    }

    [Fact]
    public void Missing_native_library_falls_back_and_says_so_once()
    {
        var log = new HostLog(console: false);
        // A library name that can't be found forces the managed encoder. Both encoders share one
        // log, so the single entry checked below shows that the second did not repeat the message.
        var first = new ImageEncoder(log, nativeLibraryNames: new[] { "libturbojpeg-not-here.so.9" });
        var second = new ImageEncoder(log, nativeLibraryNames: new[] { "libturbojpeg-not-here.so.9" });

        Assert.False(first.UsesNativeJpeg);
        var decoded = ImageEncoder.Decode(second.EncodeJpeg(Quadrants(3), 75));
        Assert.Equal((96, 64), (decoded.Width, decoded.Height));
        Assert.Single(log.Recent, l => l.Contains("managed encoder"));
    }

    [Fact]
    public void Native_library_is_found_by_its_usual_name()
    {
        var log = new HostLog(console: false);
        // Passes only on a machine that has the native JPEG library; the empty log shows that no
        // fallback took place.
        Assert.True(new ImageEncoder(log).UsesNativeJpeg);
        Assert.Empty(log.Recent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Encoding_on_many_threads_gives_the_same_bytes(bool native)
    {
        var encoder = new ImageEncoder(useNative: native);
        // Four different images, alternating between three and four channels, so a mix-up between
        // threads would change the bytes.
        var images = Enumerable.Range(0, 4).Select(i => Noise(120, 80, 3 + i % 2, i)).ToArray();
        // Encoded one after another first, as the reference for the parallel run; result 6, for
        // example, must equal that of image 2.
        var expected = images.Select(i => encoder.EncodeJpeg(i, 80)).ToArray();

        var results = new byte[64][];
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => results[i] = encoder.EncodeJpeg(images[i % images.Length], 80));

        for (var i = 0; i < results.Length; i++) Assert.Equal(expected[i % images.Length], results[i]);
    }

    [Fact]
    public void Writing_creates_folders_replaces_old_files_and_leaves_no_temporary_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tern-imaging-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "a", "b", "shot.png");
            var img = Quadrants(4);
            // Needs both missing folders to be created, and leaves a small three-channel file for
            // the next write to replace.
            ImageEncoder.WritePng(Noise(8, 8, 3, 1), path);
            ImageEncoder.WritePng(img, path);
            new ImageEncoder().WriteJpeg(img, Path.Combine(dir, "a", "b", "shot.jpg"), 75);

            Assert.Equal(img.Data, ImageEncoder.Load(path).Data);
            Assert.Equal(96, ImageEncoder.Load(Path.Combine(dir, "a", "b", "shot.jpg")).Width);
            // Compares the complete list of files, so a leftover under any other name would fail
            // the test.
            Assert.Equal(new[] { "shot.jpg", "shot.png" },
                Directory.GetFiles(Path.Combine(dir, "a", "b")).Select(Path.GetFileName).Order());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_failed_write_leaves_no_temporary_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tern-imaging-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A folder under the target name cannot be replaced by the rename.
            var blocked = Path.Combine(dir, "blocked.png");
            Directory.CreateDirectory(blocked);
            Assert.ThrowsAny<IOException>(() => ImageEncoder.WritePng(Quadrants(3), blocked));
            Assert.True(Directory.Exists(blocked));
            // GetFiles doesn't list folders, so "blocked.png" is not counted and anything found
            // would be a leftover of the failed write.
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
