using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Writes a target's picture into a buffer as RGB bytes, top row first, with a shader: the layout
/// of an <see cref="Image"/>, so a copy out of the buffer is a plain memory copy. A read of the
/// pixels into a buffer is a copy made by the calling thread on a software renderer; a draw runs
/// on the renderer's own threads, so the main thread only queues it. Needs shader storage buffers
/// (OpenGL 4.3) and buffers that stay mapped (4.4); <see cref="TryCreate"/> gives null without them.
/// </summary>
internal sealed unsafe class FramePacker : IDisposable
{
    private const string VertexShader = """
        #version 430
        void main()
        {
            vec2 p = vec2((gl_VertexID << 1) & 2, gl_VertexID & 2);
            gl_Position = vec4(p * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    // One fragment writes one 32-bit word: four bytes of the RGB stream, which span at most two pixels.
    private const string FragmentShader = """
        #version 430
        uniform sampler2D frame;
        uniform ivec2 size;
        uniform int gridWidth;
        layout(std430, binding = 0) writeonly buffer Packed { uint words[]; };

        vec3 pixel(int p)
        {
            int row = p / size.x;
            return texelFetch(frame, ivec2(p - row * size.x, size.y - 1 - row), 0).rgb;
        }

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            int word = at.y * gridWidth + at.x;
            int total = size.x * size.y * 3;
            int first = word * 4;
            if (first >= total) return;
            int p = first / 3;
            vec3 a = pixel(p);
            vec3 b = p + 1 < size.x * size.y ? pixel(p + 1) : vec3(0.0);
            float bytes[6] = float[6](a.r, a.g, a.b, b.r, b.g, b.b);
            int skip = first - p * 3;
            uint bits = 0u;
            for (int k = 0; k < 4; k++)
                bits |= uint(bytes[skip + k] * 255.0 + 0.5) << (8 * k);
            words[word] = bits;
        }
        """;

    private uint program, vao, fbo;
    private readonly int frameLoc, sizeLoc, gridLoc;
    private readonly bool barrier;

    private FramePacker(uint program, bool barrier)
    {
        this.program = program;
        this.barrier = barrier;
        frameLoc = Location("frame");
        sizeLoc = Location("size");
        gridLoc = Location("gridWidth");
        uint id;
        Gl.GenVertexArrays(1, &id);
        vao = id;
        Gl.GenFramebuffers(1, &id);
        fbo = id;
    }

    /// <summary>A packer, or null where the context cannot run one (the reason is logged).</summary>
    public static FramePacker? TryCreate(HostLog log)
    {
        if (!Gl.Version(4, 4) || Gl.BindBufferBase == null || Gl.BufferStorage == null || Gl.MemoryBarrier == null || Gl.FramebufferParameteri == null || Gl.Uniform2i == null)
        {
            log.Info($"frame copies are read back by the CPU (OpenGL {Gl.GetInt(Gl.MajorVersion)}.{Gl.GetInt(Gl.MinorVersion)}, no 4.4 storage buffers kept mapped)");
            return null;
        }
        var vs = Marshal.StringToCoTaskMemUTF8(VertexShader);
        var fs = Marshal.StringToCoTaskMemUTF8(FragmentShader);
        try
        {
            var id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            if (id == 0 || id == Rlgl.GetShaderIdDefault())
            {
                log.Warning("the frame copy shader did not compile; frame copies are read back by the CPU");
                return null;
            }
            // llvmpipe makes a barrier a full finish, a stall of the whole frame; its shaders write
            // to plain memory, which the fence the copy waits for already covers.
            var name = Gl.Text(Gl.RendererName);
            var software = name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
            return new FramePacker(id, barrier: !software);
        }
        finally
        {
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    /// <summary>Bytes of buffer a picture of this size needs: its RGB bytes, rounded up to whole words.</summary>
    public static nint BufferSize(int width, int height) => ((nint)width * height * 3 + 3) / 4 * 4;

    /// <summary>Queues the draw that packs the target's resolved picture into the buffer; leaves GL state as it found it.</summary>
    public void Pack(GpuTarget source, uint buffer)
    {
        int w = source.Width, h = source.Height;
        var words = (int)(BufferSize(w, h) / 4);
        var rows = (words + w - 1) / w;
        Rlgl.DrawRenderBatchActive();
        source.Resolve();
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
        var scissor = Gl.IsEnabled(Gl.ScissorTest) != 0;
        Gl.Disable(Gl.CullFace); Gl.Disable(Gl.ScissorTest);

        // A frame buffer without attachments: the fragments' only output is the buffer.
        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferParameteri(Gl.Framebuffer, Gl.FramebufferDefaultWidth, w);
        Gl.FramebufferParameteri(Gl.Framebuffer, Gl.FramebufferDefaultHeight, rows);
        Gl.SetViewport(0, 0, w, rows);
        Gl.UseProgram(program);
        Gl.Uniform1i(frameLoc, 0);
        Gl.Uniform2i(sizeLoc, w, h);
        Gl.Uniform1i(gridLoc, w);
        Gl.BindTexture(Gl.Texture2D, source.Texture);
        Gl.BindBufferBase(Gl.ShaderStorageBuffer, 0, buffer);
        Gl.BindVertexArray(vao);
        Gl.DrawArrays(Gl.Triangles, 0, 3);
        Gl.BindBufferBase(Gl.ShaderStorageBuffer, 0, 0);
        // The mapped buffer is read once the fence after this has passed; it must hold what the shader wrote by then.
        if (barrier) Gl.MemoryBarrier(Gl.ClientMappedBufferBarrierBit);

        Gl.BindTexture(Gl.Texture2D, (uint)oldTexture0);
        Gl.ActiveTexture((uint)oldUnit);
        Gl.BindVertexArray((uint)oldVao);
        Gl.UseProgram((uint)oldProgram);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, (uint)drawFbo);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, (uint)readFbo);
        Gl.SetViewport(vp[0], vp[1], vp[2], vp[3]);
        if (cull) Gl.Enable(Gl.CullFace);
        if (scissor) Gl.Enable(Gl.ScissorTest);
    }

    private int Location(string name)
    {
        var s = Marshal.StringToCoTaskMemUTF8(name);
        try { return Rlgl.GetLocationUniform(program, (sbyte*)s); }
        finally { Marshal.FreeCoTaskMem(s); }
    }

    public void Dispose()
    {
        uint id;
        if (program != 0) Rlgl.UnloadShaderProgram(program);
        if (vao != 0) { id = vao; Gl.DeleteVertexArrays(1, &id); }
        if (fbo != 0) { id = fbo; Gl.DeleteFramebuffers(1, &id); }
        program = vao = fbo = 0;
    }
}
