using BenchmarkDotNet.Attributes;
using Tern;

namespace Talvane.Bench;

/// <summary>The CPU side of every frame read-back: flipping rows and dropping alpha.</summary>
[MemoryDiagnoser]
public class PixelBenchmarks
{
    private byte[] rgba = Array.Empty<byte>();

    [Params(960, 1280)]
    public int Width { get; set; }

    private int Height => Width * 9 / 16;

    [GlobalSetup]
    public void Setup()
    {
        rgba = new byte[Width * Height * 4];
        new Random(1).NextBytes(rgba);
    }

    [Benchmark]
    public Image BottomUpRgbaToRgb() => FramePixels.BottomUpRgbaToRgb(rgba, Width, Height);
}
