using System.Buffers.Binary;
using System.Text;
using Tern;

namespace Talvane;

/// <summary>Writes sound as 16-bit PCM WAV.</summary>
public static class SavWav
{
    public const int HEADER_SIZE = 44;

    /// <summary>Writes <paramref name="clip"/> at <paramref name="path"/>, creating its folder and replacing an older file.</summary>
    public static void Save(string path, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(new byte[HEADER_SIZE]);
        var bytes = new byte[Math.Min(clip.Samples.Length, 64 * 1024) * 2];
        for (var start = 0; start < clip.Samples.Length; start += bytes.Length / 2)
        {
            var n = Math.Min(bytes.Length / 2, clip.Samples.Length - start);
            Convert(clip.Samples.AsSpan(start, n), bytes);
            fs.Write(bytes, 0, n * 2);
        }
        WriteHeader(fs, clip.Channels, clip.SampleRate, clip.Frames);
    }

    /// <summary>A sample as the 16-bit value it is stored as: clamped to -1..1, times 32767, toward zero.</summary>
    public static short ToPcm16(float v) => (short)(Math.Clamp(float.IsNaN(v) ? 0f : v, -1f, 1f) * 32767f);

    /// <summary>Writes samples little-endian into <paramref name="into"/>, two bytes each.</summary>
    internal static void Convert(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], ToPcm16(samples[i]));
    }

    /// <summary>Writes the header over the first 44 bytes; the data must already follow it.</summary>
    internal static void WriteHeader(Stream s, int channels, int sampleRate, long frames)
    {
        var header = new byte[HEADER_SIZE];
        var dataSize = (int)(frames * channels * 2);
        Encoding.ASCII.GetBytes("RIFF").CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), HEADER_SIZE - 8 + dataSize);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(header, 8);
        Encoding.ASCII.GetBytes("fmt ").CopyTo(header, 12);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(header, 36);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataSize);
        s.Seek(0, SeekOrigin.Begin);
        s.Write(header);
    }
}
