using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Brings streamed frames to the GPU: at most one frame per stream per drawn frame, through a
/// pixel-unpack buffer orphaned before each copy so the driver never makes us wait for the GPU
/// to finish with the last one. RGB layouts go straight into the texture that is drawn; YUV
/// layouts go up as their planes and a small pass turns them into an RGBA target. A stream
/// drawn in the last frame is brought up to date at the start of the next, before any drawing;
/// only a stream seen for the first time is uploaded in the middle of drawing.
/// </summary>
internal sealed unsafe class StreamingUpload : IDisposable
{
    private const string ShaderPath = "Shaders/YuvToRgb";

    /// <summary>The textures one frame goes into: its planes and, for YUV, the RGBA target.</summary>
    internal sealed class Slot
    {
        public readonly uint[] Planes = new uint[3];
        public readonly (int w, int h, uint internalFormat)[] PlaneShape = new (int, int, uint)[3];
        public GpuTarget? Converted;
        public uint Output;
        public bool? SmoothApplied;

        public void Free()
        {
            for (var i = 0; i < Planes.Length; i++) FreePlane(this, i);
            Converted?.Dispose();
            Converted = null;
            Output = 0;
            SmoothApplied = null;
        }
    }

    /// <summary>
    /// The GPU side of one stream, kept in its texture's BackendHandle. Frames go into two slots
    /// in turn, so a new frame never overwrites a texture the last frame's draws may still read.
    /// </summary>
    internal sealed class Handle
    {
        public required object Owner;
        public required WeakReference<StreamingTexture> Stream;
        public long TakenInFrame = -1, DrawnInFrame = -1;
        public uint Pbo;
        public readonly Slot[] Slots = [new(), new()];
        public int Shown = -1;

        public void Free()
        {
            foreach (var slot in Slots) slot.Free();
            if (Pbo != 0) { var id = Pbo; Gl.DeleteBuffers(1, &id); Pbo = 0; }
            Shown = -1;
        }
    }

    private readonly ResourceLoader resources;
    private readonly HostLog log;
    private readonly List<Handle> live = new();
    private uint program, vao, blank;
    private bool programTried;
    private int planeLayoutLoc, bt709Loc, sizeLoc;

    public StreamingUpload(ResourceLoader resources, HostLog log)
    {
        this.resources = resources;
        this.log = log;
    }

    /// <summary>Frames taken and sent to the GPU by this back-end, all streams together.</summary>
    public long Uploads { get; private set; }
    /// <summary>Main-thread time those uploads took, in Stopwatch ticks, for benchmarks.</summary>
    public long UploadTicks { get; private set; }

    public Handle NewHandle(object owner, StreamingTexture stream)
    {
        var h = new Handle { Owner = owner, Stream = new WeakReference<StreamingTexture>(stream) };
        live.Add(h);
        return h;
    }

    /// <summary>
    /// At the start of a drawn frame, before anything is drawn: the streams drawn in the last
    /// frame take their newest frame now, so their YUV passes do not break into a camera's drawing.
    /// </summary>
    public void BeginFrame(long frame)
    {
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var h = live[i];
            if (!h.Stream.TryGetTarget(out var stream)) { live.RemoveAt(i); continue; }
            if (h.DrawnInFrame == frame - 1) Take(stream, h, frame);
        }
    }

    /// <summary>The texture to draw for a stream, with its newest frame uploaded if this drawn frame has not done so yet.</summary>
    public uint TextureId(StreamingTexture stream, Handle h, long frame, bool smooth)
    {
        h.DrawnInFrame = frame;
        Take(stream, h, frame);
        var shown = h.Shown < 0 ? null : h.Slots[h.Shown];
        if (shown == null || shown.Output == 0) return Blank();
        if (shown.SmoothApplied != smooth)
        {
            shown.SmoothApplied = smooth;
            Gl.BindTexture(Gl.Texture2D, shown.Output);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)(smooth ? Gl.Linear : Gl.Nearest));
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)(smooth ? Gl.Linear : Gl.Nearest));
            Gl.BindTexture(Gl.Texture2D, 0);
        }
        return shown.Output;
    }

    private void Take(StreamingTexture stream, Handle h, long frame)
    {
        if (h.TakenInFrame == frame) return;
        h.TakenInFrame = frame;
        // A stream new to this back-end (say, after the window was remade) shows the frame
        // it already has until a newer one comes.
        var f = stream.TryTakeLatest(out var taken) ? taken : h.Shown < 0 ? stream.Frame : null;
        if (f == null) return;
        var start = Stopwatch.GetTimestamp();
        Upload(h, f, stream.YuvMatrix);
        UploadTicks += Stopwatch.GetTimestamp() - start;
        Uploads++;
    }

    private void Upload(Handle h, StreamingTextureFrame f, YuvMatrix matrix)
    {
        var planes = StreamingTextureLayout.PlaneCount(f.Layout);
        var yuv = f.Layout is PixelLayout.Yuyv or PixelLayout.Nv12 or PixelLayout.I420;
        var next = (h.Shown + 1) % h.Slots.Length;
        var slot = h.Slots[next];
        h.Shown = next;
        if (yuv && !EnsureProgram())
        {
            slot.Output = 0;
            return;
        }
        for (var p = 0; p < planes; p++)
        {
            var (w, rows, _) = StreamingTextureLayout.Plane(f.Layout, f.Width, f.Height, p);
            EnsurePlane(slot, p, w, rows, InternalFormat(f.Layout, p), yuv && p == 0 ? Gl.Nearest : Gl.Linear);
        }
        for (var p = planes; p < slot.Planes.Length; p++) FreePlane(slot, p);

        Gl.BindBuffer(Gl.PixelUnpackBuffer, h.Pbo == 0 ? h.Pbo = NewBuffer() : h.Pbo);
        // Orphaning: the old storage stays with any draw still reading it, this copy gets fresh storage.
        Gl.BufferData(Gl.PixelUnpackBuffer, f.Length, null, Gl.StreamDraw);
        fixed (byte* data = f.Data) Gl.BufferSubData(Gl.PixelUnpackBuffer, 0, f.Length, data);
        Gl.PixelStorei(Gl.UnpackAlignment, 1);
        for (var p = 0; p < planes; p++)
        {
            var (w, rows, _) = StreamingTextureLayout.Plane(f.Layout, f.Width, f.Height, p);
            Gl.BindTexture(Gl.Texture2D, slot.Planes[p]);
            Gl.TexSubImage2D(Gl.Texture2D, 0, 0, 0, w, rows, UploadFormat(f.Layout, p), Gl.UnsignedByte,
                (void*)StreamingTextureLayout.TightOffset(f.Layout, f.Width, f.Height, p));
        }
        Gl.BindTexture(Gl.Texture2D, 0);
        // Left bound, it would turn every later texture upload into a read from this buffer.
        Gl.BindBuffer(Gl.PixelUnpackBuffer, 0);

        if (!yuv)
        {
            slot.Converted?.Dispose();
            slot.Converted = null;
            slot.Output = slot.Planes[0];
            return;
        }
        Convert(slot, f, matrix);
        slot.Output = slot.Converted!.Texture;
    }

    private static uint InternalFormat(PixelLayout layout, int plane) => layout switch
    {
        PixelLayout.Nv12 => plane == 0 ? Gl.R8 : Gl.Rg8,
        PixelLayout.I420 => Gl.R8,
        _ => Gl.Rgba8,
    };

    private static uint UploadFormat(PixelLayout layout, int plane) => layout switch
    {
        PixelLayout.Rgb => Gl.Rgb,
        PixelLayout.Bgra => Gl.Bgra,
        PixelLayout.Nv12 => plane == 0 ? Gl.Red : Gl.Rg,
        PixelLayout.I420 => Gl.Red,
        _ => Gl.Rgba,
    };

    private static void EnsurePlane(Slot slot, int p, int w, int rows, uint internalFormat, uint filter)
    {
        if (slot.Planes[p] != 0 && slot.PlaneShape[p] == (w, rows, internalFormat)) return;
        FreePlane(slot, p);
        uint id;
        Gl.GenTextures(1, &id);
        Gl.BindTexture(Gl.Texture2D, id);
        Gl.TexImage2D(Gl.Texture2D, 0, (int)internalFormat, w, rows, 0, internalFormat == Gl.Rgba8 ? Gl.Rgba : internalFormat == Gl.Rg8 ? Gl.Rg : Gl.Red, Gl.UnsignedByte, null);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)filter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)filter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMaxLevel, 0);
        Gl.BindTexture(Gl.Texture2D, 0);
        slot.Planes[p] = id;
        slot.PlaneShape[p] = (w, rows, internalFormat);
        slot.SmoothApplied = null;
    }

    private static void FreePlane(Slot slot, int p)
    {
        if (slot.Planes[p] == 0) return;
        var id = slot.Planes[p];
        Gl.DeleteTextures(1, &id);
        slot.Planes[p] = 0;
        slot.PlaneShape[p] = default;
    }

    private static uint NewBuffer()
    {
        uint id;
        Gl.GenBuffers(1, &id);
        return id;
    }

    /// <summary>
    /// Runs the YUV pass into the stream's target. Drawers ask for textures in the middle of a
    /// camera or the GUI pass, so everything the pass changes is put back as it was.
    /// </summary>
    private void Convert(Slot slot, StreamingTextureFrame f, YuvMatrix matrix)
    {
        Rlgl.DrawRenderBatchActive();
        var drawFbo = Gl.GetInt(Gl.FramebufferBinding);
        var readFbo = Gl.GetInt(Gl.ReadFramebufferBinding);
        var vp = stackalloc int[4];
        Gl.GetIntegerv(Gl.Viewport, vp);
        var oldProgram = Gl.GetInt(Gl.CurrentProgram);
        var oldVao = Gl.GetInt(Gl.VertexArrayBinding);
        var oldUnit = Gl.GetInt(Gl.ActiveTextureUnit);
        Gl.ActiveTexture(Gl.Texture0);
        var oldTexture0 = Gl.GetInt(Gl.TextureBinding2D);
        var cull = Gl.IsEnabled(Gl.CullFace) != 0;
        var depth = Gl.IsEnabled(Gl.DepthTest) != 0;
        var blend = Gl.IsEnabled(Gl.Blend) != 0;
        var scissor = Gl.IsEnabled(Gl.ScissorTest) != 0;
        Gl.Disable(Gl.CullFace); Gl.Disable(Gl.DepthTest); Gl.Disable(Gl.Blend); Gl.Disable(Gl.ScissorTest);

        // Made in here: making a target unbinds the frame buffer.
        if (slot.Converted == null || !slot.Converted.Matches(f.Width, f.Height, 1))
        {
            slot.Converted?.Dispose();
            slot.Converted = new GpuTarget(f.Width, f.Height, 1, depth: false);
            slot.SmoothApplied = null;
        }
        var target = slot.Converted;
        Gl.BindFramebuffer(Gl.Framebuffer, target.DrawFbo);
        Gl.SetViewport(0, 0, target.Width, target.Height);
        Gl.UseProgram(program);
        Gl.Uniform1i(planeLayoutLoc, f.Layout switch { PixelLayout.Yuyv => 0, PixelLayout.Nv12 => 1, _ => 2 });
        Gl.Uniform1i(bt709Loc, matrix == YuvMatrix.Bt709 ? 1 : 0);
        Gl.Uniform2f(sizeLoc, f.Width, f.Height);
        for (var p = 0; p < 3; p++)
        {
            Gl.ActiveTexture(Gl.Texture0 + (uint)p);
            Gl.BindTexture(Gl.Texture2D, slot.Planes[p]);
        }
        Gl.BindVertexArray(vao);
        Gl.DrawArrays(Gl.Triangles, 0, 3);

        for (var p = 2; p >= 1; p--)
        {
            Gl.ActiveTexture(Gl.Texture0 + (uint)p);
            Gl.BindTexture(Gl.Texture2D, 0);
        }
        Gl.ActiveTexture(Gl.Texture0);
        Gl.BindTexture(Gl.Texture2D, (uint)oldTexture0);
        Gl.ActiveTexture((uint)oldUnit);
        Gl.BindVertexArray((uint)oldVao);
        Gl.UseProgram((uint)oldProgram);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, (uint)drawFbo);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, (uint)readFbo);
        Gl.SetViewport(vp[0], vp[1], vp[2], vp[3]);
        if (cull) Gl.Enable(Gl.CullFace);
        if (depth) Gl.Enable(Gl.DepthTest);
        if (blend) Gl.Enable(Gl.Blend);
        if (scissor) Gl.Enable(Gl.ScissorTest);
    }

    private bool EnsureProgram()
    {
        if (programTried) return program != 0;
        programTried = true;
        string? vsPath = null, fsPath = null;
        try
        {
            vsPath = resources.FindFile(ShaderPath, ".vs");
            fsPath = resources.FindFile(ShaderPath, ".fs");
        }
        catch (ResourceNotFoundException) { }
        if (vsPath == null || fsPath == null)
        {
            log.Error($"shader {ShaderPath} is not under {resources.Root}; YUV streams show black");
            return false;
        }
        var vs = Marshal.StringToCoTaskMemUTF8(File.ReadAllText(vsPath));
        var fs = Marshal.StringToCoTaskMemUTF8(File.ReadAllText(fsPath));
        try
        {
            var id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            if (id == 0 || id == Rlgl.GetShaderIdDefault())
            {
                log.Error($"shader {ShaderPath} did not compile (raylib's warnings above say why); YUV streams show black");
                return false;
            }
            program = id;
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
        int Loc(string name)
        {
            var s = Marshal.StringToCoTaskMemUTF8(name);
            try { return Rlgl.GetLocationUniform(program, (sbyte*)s); }
            finally { Marshal.FreeCoTaskMem(s); }
        }
        planeLayoutLoc = Loc("planeLayout");
        bt709Loc = Loc("bt709");
        sizeLoc = Loc("size");
        var oldProgram = Gl.GetInt(Gl.CurrentProgram);
        Gl.UseProgram(program);
        for (var p = 0; p < 3; p++) Gl.Uniform1i(Loc("plane" + p), p);
        Gl.UseProgram((uint)oldProgram);
        uint v;
        Gl.GenVertexArrays(1, &v);
        vao = v;
        return true;
    }

    /// <summary>What a stream shows before its first frame: black.</summary>
    private uint Blank()
    {
        if (blank != 0) return blank;
        var black = stackalloc byte[] { 0, 0, 0, 255 };
        blank = Rlgl.LoadTexture(black, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        return blank;
    }

    public void Dispose()
    {
        if (program != 0) Rlgl.UnloadShaderProgram(program);
        if (vao != 0) { var v = vao; Gl.DeleteVertexArrays(1, &v); }
        if (blank != 0) Rlgl.UnloadTexture(blank);
        program = vao = blank = 0;
        live.Clear();
        programTried = false;
    }
}
