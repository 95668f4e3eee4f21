/*
 * Compresses and decompresses JPEG by calling libjpeg-turbo through function pointers. Load tries
 * library names in turn and shares one TurboJpeg per name across the process; the constructor
 * resolves the exports. Compress, ReadSize and DecompressRgb each fetch the calling thread's
 * handle, created on first use, and turn a non-zero return code into an InvalidOperationException.
 * To decode, a caller reads the size first, picks an output size and supplies the buffer.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Tern;

/// <summary>
/// libjpeg-turbo's compressor and decompressor, bound at run time so that a machine without it still runs.
/// A handle is not thread-safe, so each thread keeps its own.
/// </summary>
internal sealed unsafe class TurboJpeg
{
    private const int PixelFormatRgb = 0;   // TJPF_RGB
    private const int PixelFormatRgba = 7;  // TJPF_RGBA
    private const int Subsampling420 = 2;   // TJSAMP_420
    // TJFLAG_FASTUPSAMPLE | TJFLAG_FASTDCT: a live picture wants speed more than the last bit of detail.
    private const int FastDecode = 256 | 2048;

    /// <summary>
    /// GetOrAdd may run its factory twice in a race, but only the stored Lazy is evaluated, so a
    /// name is tried once. A null result is remembered too, so a library installed later is not
    /// noticed until restart.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<TurboJpeg?>> loaded = new();

    private readonly delegate* unmanaged[Cdecl]<nint> initCompress;
    /// <summary>
    /// The signatures must match the C declarations exactly, as nothing checks them at run time.
    /// CULong stands for C's unsigned long, which is 32 bits on Windows and 64 on 64-bit Linux and
    /// macOS.
    /// </summary>
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int, int, int, int, byte**, CULong*, int, int, int, int> compress2;
    private readonly delegate* unmanaged[Cdecl]<byte*, void> free;
    private readonly delegate* unmanaged[Cdecl]<nint, int> destroy;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*> errorString;
    private readonly delegate* unmanaged[Cdecl]<nint> initDecompress;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, CULong, int*, int*, int*, int*, int> decompressHeader3;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, CULong, byte*, int, int, int, int, int, int> decompress2;
    private readonly ThreadLocal<Compressor?> compressors;
    private readonly ThreadLocal<Compressor?> decompressors;

    private TurboJpeg(nint library)
    {
        // GetExport throws EntryPointNotFoundException when a function is missing; TryLoad turns
        // that into null.
        initCompress = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(library, "tjInitCompress");
        compress2 = (delegate* unmanaged[Cdecl]<nint, byte*, int, int, int, int, byte**, CULong*, int, int, int, int>)
            NativeLibrary.GetExport(library, "tjCompress2");
        free = (delegate* unmanaged[Cdecl]<byte*, void>)NativeLibrary.GetExport(library, "tjFree");
        destroy = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(library, "tjDestroy");
        errorString = (delegate* unmanaged[Cdecl]<nint, byte*>)NativeLibrary.GetExport(library, "tjGetErrorStr2");
        initDecompress = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(library, "tjInitDecompress");
        decompressHeader3 = (delegate* unmanaged[Cdecl]<nint, byte*, CULong, int*, int*, int*, int*, int>)
            NativeLibrary.GetExport(library, "tjDecompressHeader3");
        decompress2 = (delegate* unmanaged[Cdecl]<nint, byte*, CULong, byte*, int, int, int, int, int, int>)
            NativeLibrary.GetExport(library, "tjDecompress2");
        // Not tracked: a thread's handle goes with its thread, through the finaliser.
        compressors = new ThreadLocal<Compressor?>(NewCompressor);
        // A failed initialisation is stored as null for that thread, so its later calls throw
        // without trying again.
        decompressors = new ThreadLocal<Compressor?>(() =>
        {
            var h = initDecompress();
            return h == 0 ? null : new Compressor(h, destroy);
        });
    }

    /// <summary>The names tried when no library is named.</summary>
    public static string[] DefaultNames =>
        OperatingSystem.IsWindows() ? new[] { "turbojpeg.dll", "turbojpeg" }
        : OperatingSystem.IsMacOS() ? new[] { "libturbojpeg.0.dylib", "libturbojpeg.dylib" }
        : new[] { "libturbojpeg.so.0", "libturbojpeg.so" };

    /// <summary>The library under the first name that loads and has every function; null when none does.</summary>
    public static TurboJpeg? Load(IEnumerable<string> names, out string? problem)
    {
        problem = null;
        foreach (var name in names)
        {
            var lib = loaded.GetOrAdd(name, n => new Lazy<TurboJpeg?>(() => TryLoad(n))).Value;
            if (lib != null) return lib;
        }
        // Set only when every name has failed; a successful Load leaves problem null.
        problem = $"no libturbojpeg found (tried {string.Join(", ", names)})";
        return null;
    }

    private static TurboJpeg? TryLoad(string name)
    {
        if (!NativeLibrary.TryLoad(name, typeof(TurboJpeg).Assembly, null, out var handle)) return null;
        // A library lacking one of the functions counts as not found, so Load moves on to the next
        // name.
        try { return new TurboJpeg(handle); }
        catch (EntryPointNotFoundException) { return null; }
    }

    private Compressor? NewCompressor()
    {
        var h = initCompress();
        return h == 0 ? null : new Compressor(h, destroy);
    }

    /// <summary>Encodes 3- or 4-byte pixels, top row first; throws with libjpeg-turbo's message on failure.</summary>
    public byte[] Compress(byte[] pixels, int width, int height, int channels, int quality)
    {
        var compressor = compressors.Value ?? throw new InvalidOperationException("tjInitCompress failed");
        var handle = compressor.DangerousGetHandle();
        // A null pointer asks tjCompress2 to allocate the output itself, which is why it must be
        // released with tjFree and not by the runtime.
        byte* jpeg = null;
        CULong size = default;
        int rc;
        // The pixels stay pinned for the duration of the native call. The 0 after width is the
        // pitch and means rows are tightly packed.
        fixed (byte* src = pixels)
            rc = compress2(handle, src, width, 0, height, channels == 4 ? PixelFormatRgba : PixelFormatRgb,
                &jpeg, &size, Subsampling420, quality, 0);
        try
        {
            if (rc != 0) throw new InvalidOperationException("tjCompress2: " + ErrorText(handle));
            // The checked cast throws on a size beyond int instead of truncating it; the finally
            // block still frees the native buffer.
            var bytes = new byte[checked((int)size.Value)];
            new ReadOnlySpan<byte>(jpeg, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            // Runs after a failed compression as well, since the library may have allocated by
            // then.
            if (jpeg != null) free(jpeg);
        }
    }

    /// <summary>The picture's size as stored; throws with libjpeg-turbo's message when it is no JPEG.</summary>
    public (int Width, int Height) ReadSize(ReadOnlySpan<byte> jpeg)
    {
        var handle = DecompressorHandle();
        // The call requires places for subsampling and colour space, but only the size is used.
        int w, h, sub, space;
        fixed (byte* src = jpeg)
            if (decompressHeader3(handle, src, new CULong((nuint)jpeg.Length), &w, &h, &sub, &space) != 0)
                throw new InvalidOperationException("tjDecompressHeader3: " + ErrorText(handle));
        return (w, h);
    }

    /// <summary>Decodes to 3-byte RGB at the given size, which must be the stored size or one of its 1/2, 1/4, 1/8 shrinks.</summary>
    public void DecompressRgb(ReadOnlySpan<byte> jpeg, Span<byte> rgb, int width, int height)
    {
        // The native code writes through a raw pointer with no bounds check, so a short buffer
        // must be refused here. A 640x480 picture needs 921600 bytes.
        if (rgb.Length < width * height * 3) throw new ArgumentException($"{width}x{height} RGB needs {width * height * 3} bytes", nameof(rgb));
        var handle = DecompressorHandle();
        int rc;
        // The pitch of width * 3 packs the rows without padding. The library shrinks while
        // decoding when the given size is below the stored one.
        fixed (byte* src = jpeg)
        fixed (byte* dst = rgb)
            rc = decompress2(handle, src, new CULong((nuint)jpeg.Length), dst, width, width * 3, height, PixelFormatRgb, FastDecode);
        if (rc != 0) throw new InvalidOperationException("tjDecompress2: " + ErrorText(handle));
    }

    /// <summary>
    /// The raw handle stays valid during a call because the thread's ThreadLocal slot keeps its
    /// wrapper reachable.
    /// </summary>
    private nint DecompressorHandle() =>
        (decompressors.Value ?? throw new InvalidOperationException("tjInitDecompress failed")).DangerousGetHandle();

    private string ErrorText(nint handle)
    {
        // The text belongs to the library, so it is copied into a managed string at once.
        var s = errorString(handle);
        return s == null ? "unknown error" : Marshal.PtrToStringUTF8((nint)s) ?? "unknown error";
    }

    /// <summary>
    /// Owns one native handle of either kind, since tjDestroy accepts both. It carries its own copy
    /// of the destroy pointer, so the finaliser needs nothing from TurboJpeg.
    /// </summary>
    private sealed class Compressor : SafeHandle
    {
        private readonly delegate* unmanaged[Cdecl]<nint, int> destroy;

        /// <summary>
        /// The true marks the handle as owned, so it is released on disposal or finalisation.
        /// </summary>
        public Compressor(nint handle, delegate* unmanaged[Cdecl]<nint, int> destroy) : base(0, true)
        {
            this.destroy = destroy;
            SetHandle(handle);
        }

        public override bool IsInvalid => handle == 0;

        /// <summary>
        /// tjDestroy returns 0 on success, whereas SafeHandle expects true.
        /// </summary>
        protected override bool ReleaseHandle() => destroy(handle) == 0;
    }
}
