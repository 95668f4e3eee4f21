/*
 * Turns an Image into a complete PNG file held in memory. Encode runs each row through the five
 * PNG filters, keeps the output with the lowest residue score and streams it into zlib; WriteChunk
 * then frames the header, the compressed data and the end marker with lengths and CRCs. Filter
 * works sixteen bytes at a time and finishes with a scalar loop, and the two must agree byte for
 * byte or the picture decodes wrongly. The only shared state is read-only tables, so concurrent
 * calls do not interfere.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.Intrinsics;

namespace Tern;

/// <summary>
/// PNG encoding on the runtime's zlib: each row takes the filter that leaves the smallest residues,
/// the usual heuristic, and deflate runs at its fastest level. Much faster than the managed stb writer.
/// </summary>
internal static class PngWriter
{
    private static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(Image image)
    {
        int w = image.Width, h = image.Height, bpp = image.Channels;
        var stride = w * bpp;
        var data = image.Data;

        using var compressed = new MemoryStream(data.Length / 2 + 1024);
        // The zlib stream must be disposed before the buffer is read, since disposal flushes the
        // last block and checksum; leaveOpen keeps the memory stream usable after that.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // One reusable buffer per filter. Byte 0 holds the filter number that PNG expects
            // ahead of each row, so the winner is written out in one piece.
            var candidates = new byte[5][];
            for (var f = 0; f < 5; f++) { candidates[f] = new byte[stride + 1]; candidates[f][0] = (byte)f; }
            var zeroRow = new byte[stride];
            for (var y = 0; y < h; y++)
            {
                var row = new ReadOnlySpan<byte>(data, y * stride, stride);
                // PNG treats the row above the first one as zeros.
                var prev = y == 0 ? zeroRow : new ReadOnlySpan<byte>(data, (y - 1) * stride, stride);
                var best = 0;
                var bestScore = long.MaxValue;
                for (var f = 0; f < 5; f++)
                {
                    var score = Filter(f, row, prev, bpp, candidates[f].AsSpan(1));
                    // Strictly less, so on a tie the lower filter number wins.
                    if (score < bestScore) { bestScore = score; best = f; }
                }
                z.Write(candidates[best]);
            }
        }

        // Views the stream's own buffer without copying; bytes past Length are unused capacity and
        // must stay out.
        var idat = compressed.GetBuffer().AsSpan(0, (int)compressed.Length);
        using var png = new MemoryStream(idat.Length + 64);
        png.Write(signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;                       // bits per sample
        header[9] = (byte)(bpp == 4 ? 6 : 2); // RGBA or RGB
        header[10] = 0; header[11] = 0; header[12] = 0;
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, idat);
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Filters a row into <paramref name="output"/>; returns the sum of the residues as signed bytes.</summary>
    private static long Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, int bpp, Span<byte> output)
    {
        var n = row.Length;
        output = output[..n];
        prev = prev[..n];
        // Sixteen bytes at a time: the predictors read only unfiltered bytes, so lanes are independent.
        var i = 0;
        // The index i carries over from the vector loop to the scalar loop, which handles the last
        // bytes. Subtraction wraps modulo 256, which the decoder's addition undoes.
        switch (filter)
        {
            case 0:
                row.CopyTo(output);
                break;
            case 1:
                // The first pixel has no left neighbour; PNG counts it as zero, so the bytes pass
                // unchanged.
                row[..bpp].CopyTo(output);
                for (i = bpp; i + 16 <= n; i += 16)
                    (Load(row, i) - Load(row, i - bpp)).CopyTo(output[i..]);
                for (; i < n; i++) output[i] = (byte)(row[i] - row[i - bpp]);
                break;
            case 2:
                for (; i + 16 <= n; i += 16)
                    (Load(row, i) - Load(prev, i)).CopyTo(output[i..]);
                for (; i < n; i++) output[i] = (byte)(row[i] - prev[i]);
                break;
            case 3:
                for (; i < bpp; i++) output[i] = (byte)(row[i] - (prev[i] >> 1));
                for (; i + 16 <= n; i += 16)
                {
                    // A plain byte sum would overflow. With a = 5 and b = 8, a & b is 0 and (a ^
                    // b) >> 1 is 6, the floor of 13 / 2.
                    Vector128<byte> a = Load(row, i - bpp), b = Load(prev, i);
                    // floor((a + b) / 2) without leaving bytes
                    var avg = (a & b) + Vector128.ShiftRightLogical(a ^ b, 1);
                    (Load(row, i) - avg).CopyTo(output[i..]);
                }
                for (; i < n; i++) output[i] = (byte)(row[i] - ((row[i - bpp] + prev[i]) >> 1));
                break;
            default:
                // With left and upper-left both zero, the Paeth predictor always comes out as the
                // byte above.
                for (; i < bpp; i++) output[i] = (byte)(row[i] - prev[i]);
                for (; i + 16 <= n; i += 16)
                {
                    // Widened to 16 bits because a + b - 2c spans -510 to 510, which does not fit
                    // a byte.
                    var (aLo, aHi) = Vector128.Widen(Load(row, i - bpp));
                    var (bLo, bHi) = Vector128.Widen(Load(prev, i));
                    var (cLo, cHi) = Vector128.Widen(Load(prev, i - bpp));
                    // Each prediction is one of its byte inputs, so narrowing loses nothing.
                    var predicted = Vector128.Narrow(Paeth(aLo.AsInt16(), bLo.AsInt16(), cLo.AsInt16()),
                        Paeth(aHi.AsInt16(), bHi.AsInt16(), cHi.AsInt16())).AsByte();
                    (Load(row, i) - predicted).CopyTo(output[i..]);
                }
                for (; i < n; i++) output[i] = (byte)(row[i] - Paeth(row[i - bpp], prev[i], prev[i - bpp]));
                break;
        }
        return Residues(output);
    }

    private static Vector128<byte> Load(ReadOnlySpan<byte> s, int at) => Vector128.Create(s.Slice(at, 16));

    /// <summary>
    /// Sums the distance from zero with each byte read as signed, so 255 counts as 1. Small
    /// residues tend to compress better.
    /// </summary>
    private static long Residues(ReadOnlySpan<byte> filtered)
    {
        long score = 0;
        var i = 0;
        for (; i + 16 <= filtered.Length; i += 16)
        {
            // |-128| wraps to -128, which read unsigned is the 128 wanted.
            var abs = Vector128.Abs(Vector128.Create(filtered.Slice(i, 16)).AsSByte()).AsByte();
            // Each lane of lo + hi is at most 256, so the eight-lane sum is at most 2048 and fits
            // 16 bits.
            var (lo, hi) = Vector128.Widen(abs);
            score += Vector128.Sum(lo + hi);
        }
        for (; i < filtered.Length; i++) score += Math.Abs((int)(sbyte)filtered[i]);
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, preferring a, then b, on ties; the format fixes
    /// that order. For a = 10, b = 20, c = 15, p is 15 and the result is c.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Vector128<short> Paeth(Vector128<short> a, Vector128<short> b, Vector128<short> c)
    {
        // Same choice as the scalar version, with p cancelled out: p - a equals b - c, and p - b
        // equals a - c.
        var pa = Vector128.Abs(b - c);
        var pb = Vector128.Abs(a - c);
        var pc = Vector128.Abs(a + b - c - c);
        var takeA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
        var takeB = Vector128.LessThanOrEqual(pb, pc);
        return Vector128.ConditionalSelect(takeA, a, Vector128.ConditionalSelect(takeB, b, c));
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the body alone, without the type or the CRC.
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        // The CRC covers type and body but not the length. The running value passes from one call
        // to the next, and is inverted only at the start and the end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Holds the CRC-32 remainder of each byte value, lowest bit first. For 128, seven shifts reach
    /// 1 and the eighth step gives 0xEDB88320.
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
