namespace Tern;

/// <summary>
/// An off-screen colour and depth target. With samples above one it draws into multisampled
/// render buffers and resolves into its texture on demand; the texture is what is read and shown.
/// A target may draw on the depth buffer of another of the same size, so that two targets can take
/// turns as the picture while keeping one depth.
/// </summary>
internal sealed unsafe class GpuTarget : IDisposable
{
    private uint fbo, colorTex, depthRb, msFbo, msColorRb, msDepthRb;
    private bool dirty;
    private readonly GpuTarget? depthOwner;

    public GpuTarget(int width, int height, int samples, bool depth = true)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Samples = samples > 1 ? samples : 1;
        HasDepth = depth;
        Create();
    }

    /// <summary>A target like <paramref name="depthOf"/> that draws on its depth buffer; the two are disposed together.</summary>
    public GpuTarget(GpuTarget depthOf)
    {
        if (!depthOf.HasDepth) throw new ArgumentException("the target has no depth buffer to share", nameof(depthOf));
        Width = depthOf.Width;
        Height = depthOf.Height;
        Samples = depthOf.Samples;
        HasDepth = true;
        depthOwner = depthOf;
        Create();
    }

    public int Width { get; }
    public int Height { get; }
    public int Samples { get; }
    public bool HasDepth { get; }
    public uint Texture => colorTex;
    /// <summary>The frame buffer to draw into.</summary>
    public uint DrawFbo => Samples > 1 ? msFbo : fbo;
    /// <summary>The single-sampled frame buffer holding the resolved picture.</summary>
    public uint ResolvedFbo => fbo;

    public bool Matches(int width, int height, int samples) =>
        Width == Math.Max(1, width) && Height == Math.Max(1, height) && Samples == (samples > 1 ? samples : 1);

    private void Create()
    {
        uint id;
        Gl.GenFramebuffers(1, &id); fbo = id;
        colorTex = Raylib_cs.Rlgl.LoadTexture(null, Width, Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        Gl.BindTexture(Gl.Texture2D, colorTex);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, (int)Gl.ClampToEdge);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)Gl.Linear);
        Gl.BindTexture(Gl.Texture2D, 0);

        Gl.BindFramebuffer(Gl.Framebuffer, fbo);
        Gl.FramebufferTexture2D(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Texture2D, colorTex, 0);
        if (HasDepth && Samples == 1)
        {
            if (depthOwner == null) depthRb = NewRenderbuffer(1, Gl.DepthComponent24);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, depthOwner?.depthRb ?? depthRb);
        }
        var status = Gl.CheckFramebufferStatus(Gl.Framebuffer);

        if (Samples > 1)
        {
            Gl.GenFramebuffers(1, &id); msFbo = id;
            Gl.BindFramebuffer(Gl.Framebuffer, msFbo);
            msColorRb = NewRenderbuffer(Samples, Gl.Rgba8);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Renderbuffer, msColorRb);
            if (HasDepth)
            {
                if (depthOwner == null) msDepthRb = NewRenderbuffer(Samples, Gl.DepthComponent24);
                Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, depthOwner?.msDepthRb ?? msDepthRb);
            }
            if (status == Gl.FramebufferComplete) status = Gl.CheckFramebufferStatus(Gl.Framebuffer);
        }
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        if (status != Gl.FramebufferComplete)
        {
            Dispose();
            throw new InvalidOperationException($"off-screen target {Width}x{Height} x{Samples} is incomplete (status 0x{status:X})");
        }
    }

    private uint NewRenderbuffer(int samples, uint format)
    {
        uint rb;
        Gl.GenRenderbuffers(1, &rb);
        Gl.BindRenderbuffer(Gl.Renderbuffer, rb);
        if (samples > 1) Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, samples, format, Width, Height);
        else Gl.RenderbufferStorage(Gl.Renderbuffer, format, Width, Height);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        return rb;
    }

    /// <summary>Marks the multisampled picture as newer than the texture.</summary>
    public void Touch() => dirty = Samples > 1;

    /// <summary>Brings the texture up to date with what was drawn; binds no frame buffer afterwards.</summary>
    public void Resolve()
    {
        if (!dirty) return;
        dirty = false;
        Gl.BindFramebuffer(Gl.ReadFramebuffer, msFbo);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, fbo);
        Gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, Gl.ColorBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
    }

    public void Dispose()
    {
        uint id;
        if (msFbo != 0) { id = msFbo; Gl.DeleteFramebuffers(1, &id); msFbo = 0; }
        if (fbo != 0) { id = fbo; Gl.DeleteFramebuffers(1, &id); fbo = 0; }
        foreach (var rb in new[] { msColorRb, msDepthRb, depthRb })
            if (rb != 0) { id = rb; Gl.DeleteRenderbuffers(1, &id); }
        msColorRb = msDepthRb = depthRb = 0;
        if (colorTex != 0) { Raylib_cs.Rlgl.UnloadTexture(colorTex); colorTex = 0; }
    }
}
