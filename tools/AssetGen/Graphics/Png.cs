/*
 * Encodes 8-bit RGBA pixels as a PNG in memory and can write the result to a file. Encode drops
 * alpha if asked, has Filter turn each row into residuals that compress better, packs them with
 * zlib and wraps them in chunks. Chunk adds the length and checksum around each block, using a CRC
 * table built once when the class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace AssetGen.Graphics;

/// <summary>Writes 8-bit PNG files. No time stamps or other varying chunks: same pixels, same bytes.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes RGBA, or RGB when <paramref name="opaque"/> (a third smaller for pictures without transparency).</summary>
    public static void Write(string path, int width, int height, byte[] rgba, bool opaque = false)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Encode(width, height, rgba, opaque));
    }

    /// <summary>
    /// Expects exactly width * height * 4 bytes in rgba, also when opaque is set; the alpha bytes
    /// are then skipped while copying.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba, bool opaque = false)
    {
        var channels = opaque ? 3 : 4;
        var px = rgba;
        if (opaque)
        {
            px = new byte[width * height * 3];
            for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
            {
                px[j] = rgba[i]; px[j + 1] = rgba[i + 1]; px[j + 2] = rgba[i + 2];
            }
        }
        var raw = Filter(width, height, channels, px);
        using var z = new MemoryStream();
        // The compressor must be closed before z is read, since closing writes the last block and
        // the checksum; leaveOpen keeps z usable afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);

        using var o = new MemoryStream();
        o.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // The three bytes after these stay 0: deflate, the standard filter set and no interlacing.
        ihdr[8] = 8; ihdr[9] = (byte)(opaque ? 2 : 6); // 8 bits, RGB or RGBA
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", z.ToArray());
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    // Per row, the filter with the smallest sum of absolute residuals: the usual heuristic.
    private static byte[] Filter(int w, int h, int bpp, byte[] px)
    {
        var stride = w * bpp;
        // Each row takes one extra byte in front for its filter number.
        var o = new byte[(stride + 1) * h];
        Parallel.For(0, h, y =>
        {
            var cur = px.AsSpan(y * stride, stride);
            // The row above the first counts as zeros. Predictions read the unfiltered px, never
            // o, so rows don't depend on each other and can run in parallel.
            var prev = y > 0 ? px.AsSpan((y - 1) * stride, stride) : new byte[stride];
            var best = long.MaxValue;
            var tmp = new byte[stride];
            var outRow = o.AsSpan(y * (stride + 1), stride + 1);
            for (byte f = 0; f <= 4; f++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    var pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    var r = (byte)(cur[i] - pred);
                    tmp[i] = r;
                    // Residuals wrap at 256, so they are scored as signed steps: 255 means -1 and
                    // costs 1.
                    score += r < 128 ? r : 256 - r;
                }
                // A tie keeps the lower filter number, so the choice is the same on every run.
                if (score < best)
                {
                    best = score;
                    outRow[0] = f;
                    tmp.CopyTo(outRow[1..]);
                }
            }
        });
        return o;
    }

    /// <summary>
    /// Picks the neighbour (left, above, above left) nearest to a + b - c. Decoders repeat this, so
    /// the order in ties must stay. For a = 10, b = 20, c = 10 the estimate is 20, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream o, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        o.Write(len);
        var t = Encoding.ASCII.GetBytes(type);
        o.Write(t);
        o.Write(data);
        // The checksum covers the type and the data but not the length.
        var crc = 0xFFFFFFFFu;
        foreach (var b in t) crc = CrcTable[(crc ^ b) & 255] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 255] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        o.Write(len);
    }

    /// <summary>
    /// Works out the eight bit steps of the reflected CRC-32 for each byte value, so Chunk needs
    /// one lookup per byte.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
