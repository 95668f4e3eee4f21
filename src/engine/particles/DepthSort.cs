namespace Tern;

/// <summary>
/// Orders particle indices by a float key, smallest first: a least-significant-digit radix sort in
/// three passes of 11 bits over buffers made once, several times faster than a comparison sort
/// for the thousands of keys a system sorts every frame, and stable.
/// </summary>
internal sealed class DepthSort
{
    private const int Bits = 11, Buckets = 1 << Bits, Mask = Buckets - 1;
    private readonly int[] counts = new int[Buckets * 3];
    private uint[] keys = [], keysTmp = [];
    private int[] tmp = [];

    /// <summary>Sorts <paramref name="order"/>[0..n) so that <paramref name="key"/>[order[i]] does not decrease.</summary>
    public void Sort(float[] key, int[] order, int n)
    {
        if (keys.Length < n)
        {
            keys = new uint[order.Length];
            keysTmp = new uint[order.Length];
            tmp = new int[order.Length];
        }
        Array.Clear(counts);
        for (var i = 0; i < n; i++)
        {
            // Flip the float's bits so that unsigned order is numeric order, negatives included.
            var b = BitConverter.SingleToUInt32Bits(key[order[i]]);
            var k = (b & 0x80000000u) != 0 ? ~b : b | 0x80000000u;
            keys[i] = k;
            counts[k & Mask]++;
            counts[Buckets + ((k >> Bits) & Mask)]++;
            counts[2 * Buckets + (k >> (2 * Bits))]++;
        }
        var srcK = keys; var dstK = keysTmp;
        var src = order; var dst = tmp;
        for (var pass = 0; pass < 3; pass++)
        {
            var shift = pass * Bits;
            var c = pass * Buckets;
            var sum = 0;
            for (var d = 0; d < Buckets; d++)
            {
                var v = counts[c + d];
                counts[c + d] = sum;
                sum += v;
            }
            for (var i = 0; i < n; i++)
            {
                var k = srcK[i];
                var at = counts[c + (int)((k >> shift) & Mask)]++;
                dstK[at] = k;
                dst[at] = src[i];
            }
            (srcK, dstK) = (dstK, srcK);
            (src, dst) = (dst, src);
        }
        // Three passes leave the result in the scratch buffer.
        Array.Copy(src, order, n);
    }
}
