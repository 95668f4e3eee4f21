/*
 * Lets the renderer call OpenGL directly through static function pointers, next to the constants
 * those calls take. Load has to succeed first: it finds the raylib library through RaylibLibrary,
 * reads the function addresses glad stored there and keeps them in the static fields, with the
 * outcome in Loaded. Until then the pointers are null and a call through one crashes the process.
 * GpuCache then sets texture filters with them, and FramePacker saves, changes and restores GL
 * state around its draw. The calls act on the context current on the calling thread, and GL errors
 * are not turned into exceptions.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tern;

/// <summary>
/// The few OpenGL entry points rlgl does not wrap: pixel-pack and -unpack buffers, fences,
/// multisampled render buffers, blits and the bits of a plain draw for streamed frames. raylib links GLFW and glad statically and exports no loader, but
/// it does export glad's function-pointer variables, so we read the pointers glad filled in.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// Binding to Framebuffer sets the draw and the read binding together. Code that must put back
    /// two different ones, as FramePacker.Pack does, has to bind DrawFramebuffer and
    /// ReadFramebuffer separately.
    /// </summary>
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6;
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;
    /// <summary>
    /// LinearMipmapLinear is valid only as a minifying filter and needs a texture with its mipmap
    /// levels filled; without them the texture is incomplete and does not sample properly.
    /// GpuCache.ApplyFilter therefore picks it only when the handle has more than one level.
    /// </summary>
    public const uint Nearest = 0x2600, Linear = 0x2601, LinearMipmapLinear = 0x2703;
    public const uint Rgba = 0x1908, UnsignedByte = 0x1401;
    /// <summary>
    /// GL assumes rows start on 4-byte boundaries unless told otherwise. An RGB picture 5 pixels
    /// wide has rows of 15 bytes, which GL would step through as 16, skewing the picture;
    /// GpuCache.Upload sets UnpackAlignment to 1 for its tightly packed rows.
    /// </summary>
    public const uint PackAlignment = 0x0D05, UnpackAlignment = 0x0CF5;
    public const uint PixelPackBuffer = 0x88EB, StreamRead = 0x88E1, MapReadBit = 0x0001;
    public const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommandsBit = 0x1;
    /// <summary>
    /// The four answers of ClientWaitSync. AlreadySignaled and ConditionSatisfied both mean the GPU
    /// has passed the fence; TimeoutExpired means it has not yet, and WaitFailed is an error.
    /// </summary>
    public const uint AlreadySignaled = 0x911A, TimeoutExpired = 0x911B, ConditionSatisfied = 0x911C, WaitFailed = 0x911D;
    public const uint MaxSamples = 0x8D57;
    public const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800;
    public const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803, ClampToEdge = 0x812F, Repeat = 0x2901;
    public const uint MaxTextureMaxAnisotropy = 0x84FF;
    public const uint TextureMaxAnisotropy = 0x84FE, TextureMaxLevel = 0x813D;
    public const uint SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;
    /// <summary>
    /// Answers with the draw binding only; the read binding has its own query,
    /// ReadFramebufferBinding.
    /// </summary>
    public const uint FramebufferBinding = 0x8CA6;
    public const uint PixelUnpackBuffer = 0x88EC, StreamDraw = 0x88E0;
    public const uint R8 = 0x8229, Rg8 = 0x822B, Red = 0x1903, Rg = 0x8227, Rgb = 0x1907, Bgra = 0x80E1;
    /// <summary>
    /// Texture units count up from Texture0, so unit 2 is Texture0 + 2. ActiveTexture takes this
    /// form, while a sampler uniform takes the bare index, 0 for the first unit.
    /// </summary>
    public const uint Texture0 = 0x84C0, Triangles = 0x0004;
    public const uint CullFace = 0x0B44, DepthTest = 0x0B71, Blend = 0x0BE2, ScissorTest = 0x0C11;
    public const uint Viewport = 0x0BA2, CurrentProgram = 0x8B8D, VertexArrayBinding = 0x85B5;
    /// <summary>
    /// TextureBinding2D reports the binding of the active unit, so select the unit before asking.
    /// ActiveTextureUnit returns the full constant (0x84C0 for the first unit), which can go
    /// straight back into ActiveTexture.
    /// </summary>
    public const uint TextureBinding2D = 0x8069, ActiveTextureUnit = 0x84E0, ReadFramebufferBinding = 0x8CAA;

    /// <summary>
    /// These signatures must match the C prototypes: enums and object names are uint, sizes and
    /// counts int, buffer offsets and lengths nint, booleans byte. The compiler cannot check them,
    /// because Load casts from a plain address; a wrong one corrupts arguments at run time.
    /// </summary>
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    /// <summary>
    /// Returns null when the mapping fails, so check the pointer before using it.
    /// </summary>
    public static delegate* unmanaged<uint, nint, nint, uint, void*> MapBufferRange;
    public static delegate* unmanaged<uint, byte> UnmapBuffer;
    /// <summary>
    /// With a buffer bound to PixelPackBuffer, the last argument is a byte offset into that buffer
    /// instead of a memory address, and the call can return before the pixels have arrived.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    public static delegate* unmanaged<uint, uint, nint> FenceSync;
    /// <summary>
    /// The timeout is in nanoseconds; 0 only polls. With SyncFlushCommandsBit the queued commands
    /// are flushed first, without which the fence might never reach the GPU.
    /// </summary>
    public static delegate* unmanaged<nint, uint, ulong, uint> ClientWaitSync;
    public static delegate* unmanaged<nint, void> DeleteSync;
    public static delegate* unmanaged<void> Flush;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<uint, byte*> GetString;
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    /// <summary>
    /// Like TexImage2D, reads from an offset into the bound PixelUnpackBuffer when there is one,
    /// and from memory otherwise.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    public static delegate* unmanaged<uint, void> UseProgram;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    public static delegate* unmanaged<int, float, float, void> Uniform2f;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<uint, int, int, void> DrawArrays;
    public static delegate* unmanaged<uint, byte> IsEnabled;
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    /// <summary>
    /// Stands for glViewport; the name Viewport is already taken by the constant that queries it.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, void> SetViewport;

    /// <summary>
    /// True only after a Load that found every pointer it asked for.
    /// </summary>
    public static bool Loaded { get; private set; }

    /// <summary>Reads the pointers; call after the window (and so glad) is up. False when any is missing.</summary>
    public static bool Load(HostLog log)
    {
        var lib = RaylibLibrary();
        if (lib == 0)
        {
            log.Error("the raylib library could not be opened for its OpenGL entry points");
            return Loaded = false;
        }
        // Names are gathered instead of stopping at the first gap, so one log line lists them all.
        var missing = new List<string>();
        nint P(string name)
        {
            // The export is the address of a variable, not of the function, hence the extra
            // dereference. The variable stays zero until glad has loaded the function, which is
            // why a call before the window exists reports everything missing.
            if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var variable) || *(nint*)variable == 0)
            {
                missing.Add(name);
                return 0;
            }
            return *(nint*)variable;
        }
        // The type in each cast has to repeat its field's declaration above; to add an entry
        // point, change both places.
        GenBuffers = (delegate* unmanaged<int, uint*, void>)P("glGenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)P("glBindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)P("glBufferData");
        MapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)P("glMapBufferRange");
        UnmapBuffer = (delegate* unmanaged<uint, byte>)P("glUnmapBuffer");
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)P("glReadPixels");
        PixelStorei = (delegate* unmanaged<uint, int, void>)P("glPixelStorei");
        FenceSync = (delegate* unmanaged<uint, uint, nint>)P("glFenceSync");
        ClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)P("glClientWaitSync");
        DeleteSync = (delegate* unmanaged<nint, void>)P("glDeleteSync");
        Flush = (delegate* unmanaged<void>)P("glFlush");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)P("glBindFramebuffer");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteFramebuffers");
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)P("glFramebufferTexture2D");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)P("glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)P("glCheckFramebufferStatus");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)P("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)P("glBindRenderbuffer");
        RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)P("glRenderbufferStorage");
        RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)P("glRenderbufferStorageMultisample");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)P("glBlitFramebuffer");
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)P("glGetIntegerv");
        GetString = (delegate* unmanaged<uint, byte*>)P("glGetString");
        Clear = (delegate* unmanaged<uint, void>)P("glClear");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)P("glClearColor");
        DepthMask = (delegate* unmanaged<byte, void>)P("glDepthMask");
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)P("glTexParameteri");
        BindTexture = (delegate* unmanaged<uint, uint, void>)P("glBindTexture");
        GenTextures = (delegate* unmanaged<int, uint*, void>)P("glGenTextures");
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)P("glDeleteTextures");
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("glTexImage2D");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)P("glTexSubImage2D");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)P("glBufferSubData");
        ActiveTexture = (delegate* unmanaged<uint, void>)P("glActiveTexture");
        UseProgram = (delegate* unmanaged<uint, void>)P("glUseProgram");
        Uniform1i = (delegate* unmanaged<int, int, void>)P("glUniform1i");
        Uniform2f = (delegate* unmanaged<int, float, float, void>)P("glUniform2f");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)P("glGenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)P("glDeleteVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)P("glBindVertexArray");
        DrawArrays = (delegate* unmanaged<uint, int, int, void>)P("glDrawArrays");
        IsEnabled = (delegate* unmanaged<uint, byte>)P("glIsEnabled");
        Enable = (delegate* unmanaged<uint, void>)P("glEnable");
        Disable = (delegate* unmanaged<uint, void>)P("glDisable");
        SetViewport = (delegate* unmanaged<int, int, int, int, void>)P("glViewport");
        if (missing.Count > 0) log.Error("OpenGL entry points missing: " + string.Join(", ", missing));
        // On false the pointers that were found stay set, while the missing ones are null.
        return Loaded = missing.Count == 0;
    }

    public const uint RendererName = 0x1F01;

    /// <summary>
    /// Copies the driver's null-terminated string into a managed one. GL returns null for a name it
    /// rejects, which becomes an empty string, so callers can search the result without a null
    /// check.
    /// </summary>
    public static string Text(uint name)
    {
        var p = GetString(name);
        return p == null ? "" : Marshal.PtrToStringUTF8((nint)p) ?? "";
    }

    /// <summary>
    /// Only for queries with a single value: Viewport writes four ints and would overrun the local,
    /// so FramePacker passes GetIntegerv its own array of four. A query GL rejects writes nothing
    /// and gives 0.
    /// </summary>
    public static int GetInt(uint name)
    {
        var v = 0;
        GetIntegerv(name, &v);
        return v;
    }

    private static nint RaylibLibrary()
    {
        // The same probing as raylib's own imports, so this is the copy already in the process.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var h)) return h;
        // If the name probing fails, search the modules already loaded for a file name containing
        // "raylib". Loading by that full path gives a handle to the loaded module, so its glad
        // variables are the ones filled in.
        foreach (ProcessModule m in Process.GetCurrentProcess().Modules)
            if (Path.GetFileName(m.FileName).Contains("raylib", StringComparison.OrdinalIgnoreCase) && NativeLibrary.TryLoad(m.FileName, out h))
                return h;
        // Zero tells Load that there is no library; it logs an error and returns false.
        return 0;
    }
}
