/*
 * Converts between WAV bytes and interleaved float samples. Read checks the RIFF header, then
 * walks the chunks, keeping the format fields until the first data chunk, which Decode turns into
 * the floats of the returned AudioClip; chunks after it are not read. Encode16 goes the other way
 * and builds a whole file in memory. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tern;

/// <summary>Reads PCM (8, 16, 24, 32 bit) and float WAV files; writes 16-bit PCM.</summary>
public static class WavFile
{
    public static AudioClip Read(string path) => Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public static AudioClip Read(byte[] bytes, string name)
    {
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException($"{name}: not a WAV file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            var body = pos + 8;
            // A size that is negative or runs past the end is cut to the bytes left, so a
            // truncated file still gives its sound: 1000 announced with 600 present decodes 600
            // and sets CutOff.
            var cut = size < 0 || body + size > bytes.Length;
            if (cut) size = bytes.Length - body;
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                // 0xFFFE marks the extensible header, where the real format code is the first two
                // bytes of the sub-format at offset 24.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 24));
            }
            else if (id == "data")
            {
                // The samples cannot be decoded without the format fields, so the format chunk has
                // to come first.
                if (channels == 0) throw new InvalidDataException($"{name}: data before format");
                return new AudioClip(name, Decode(bytes.AsSpan(body, size), format, bits), channels, rate) { CutOff = cut };
            }
            // Chunks are padded to an even length that their size leaves out: a size of 5 moves on
            // by 6.
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no sound data");
    }

    private static float[] Decode(ReadOnlySpan<byte> d, int format, int bits)
    {
        var bps = bits / 8;
        // Whole samples only; 7 bytes at 16 bits give 3 and the last byte is dropped.
        var n = d.Length / bps;
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var o = i * bps;
            // Integers are divided by their negative full scale, so the lowest value gives exactly
            // -1 and the highest just under 1. 8-bit samples are unsigned around 128: 0 gives -1,
            // 255 about 0.992. For 24 bits the sbyte cast on the top byte carries the sign.
            s[i] = (format, bits) switch
            {
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(d.Slice(o)),
                (1, 8) => (d[o] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(d.Slice(o)) / 32768f,
                (1, 24) => ((d[o] | d[o + 1] << 8 | (sbyte)d[o + 2] << 16)) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(d.Slice(o)) / 2147483648f,
                _ => throw new InvalidDataException($"unsupported WAV format {format}/{bits}"),
            };
        }
        return s;
    }

    /// <summary>16-bit PCM, little endian, with a 44-byte header.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var data = samples.Length * 2;
        var b = new byte[44 + data];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(b, 0);
        // The RIFF size leaves out its own 8-byte header, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(b, 8);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(b, 36);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamped before the narrowing cast, so loud samples flatten instead of wrapping
            // round: 1.5 scales to about 49150 and is stored as 32767.
            var v = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), v);
        }
        return b;
    }
}
