/*
 * Compares JPEG and PNG encoders on one shared frame. Setup makes the frame and both JPEG encoders
 * before measuring, so the benchmarks time encoding alone, with JpegTurbo as the baseline.
 */
using BenchmarkDotNet.Attributes;
using Tern;

namespace Talvane.Bench.Imaging;

/// <summary>One video-sized frame (960x540) through each encoder.</summary>
[MemoryDiagnoser]
public class EncodeBenchmarks
{
    private Image frame = null!;
    private ImageEncoder turbo = null!;
    private ImageEncoder managed = null!;

    [GlobalSetup]
    public void Setup()
    {
        frame = TestFrame.Make(960, 540);
        turbo = new ImageEncoder();
        // Stops the run, since without the native library the baseline would not measure what its
        // name says.
        if (!turbo.UsesNativeJpeg) throw new InvalidOperationException("libturbojpeg is not installed");
        managed = new ImageEncoder(useNative: false);
    }

    [Benchmark(Baseline = true)]
    public byte[] JpegTurbo() => turbo.EncodeJpeg(frame, 75);

    [Benchmark]
    public byte[] JpegManaged() => managed.EncodeJpeg(frame, 75);

    [Benchmark]
    public byte[] Png() => ImageEncoder.EncodePng(frame);

    /// <summary>
    /// Includes the stream and its copy to an array, so it returns bytes as the others do.
    /// </summary>
    [Benchmark]
    public byte[] PngStb()
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(frame.Data, frame.Width, frame.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }
}
