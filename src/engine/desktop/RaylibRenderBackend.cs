using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Draws scenes with raylib into an off-screen frame (multisampled by quality, sized by the
/// resolution scale), which is then shown in the window under the GUI pass. Keeping the frame
/// off-screen means it can be read back at any time, filtered and scaled.
/// The back-end owns the frame and the composition of cameras and filters; a <see cref="RenderQueue"/>
/// says what each camera draws, and drawers registered per renderer type draw it. A new kind of
/// renderer gets a class deriving from <see cref="Renderer"/>, a drawer implementing
/// <see cref="IRendererDrawer{T}"/> in this folder, and one <c>RegisterDrawer</c> line in the constructor.
/// Needs an open window; make it after the window and dispose it before closing the window.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private static readonly string[] FilterTargets = { "filter0", "filter1" };

    private readonly ScreenInfo screen;
    private readonly ResourceLoader resources;
    private readonly HostLog log;
    private readonly GpuCache cache = new();
    private readonly FrameCapture capture;
    private readonly ShaderLibrary shaders;
    private readonly FontLibrary fonts;
    private readonly RaylibGuiPainter painter;
    private readonly RenderQueue queue = new();
    private readonly DrawerRegistry drawers;
    private readonly DrawContext context;
    private readonly MeshDrawer meshDrawer;
    private readonly ParticleSystemDrawer particleDrawer;
    private readonly Dictionary<(string name, int w, int h, int samples), (GpuTarget target, long used)> scratch = new();
    private readonly List<(string name, int w, int h, int samples)> staleScratch = new();
    private readonly List<(ImageFilter filter, ShaderUniforms shader)> filters = new();
    private readonly List<GpuTarget> passTargets = new();
    private readonly int maxSamples;
    private bool multisampling = true;
    private GpuTarget? frame;
    // The frame's twin on the same depth buffer: a filter on the frame reads one and writes the
    // other, and the one written becomes the frame, so the picture is never copied.
    private GpuTarget? twin;
    private bool inFrame, renderedThisFrame, msaaFailed, disposed;
    private long frameIndex;
    private int quality;
    private float resolutionScale = 1f, sceneTime;

    // System.Numerics projections map depth to 0..1; OpenGL clips at -1..1.
    private static readonly Matrix4x4 GlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    public RaylibRenderBackend(ScreenInfo screen, ResourceLoader resources, HostLog log, int qualityLevel = 2, int fontPixelSize = 96, FramePool? framePool = null)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the drawing back-end needs an open window");
        this.screen = screen;
        this.resources = resources;
        this.log = log;
        if (!Gl.Load(log)) throw new InvalidOperationException("OpenGL entry points are missing; see the log");
        GlRenderer = Gl.Text(Gl.RendererName);
        maxSamples = Gl.GetInt(Gl.MaxSamples);
        cache.MaxAnisotropy = Math.Max(1, Gl.GetInt(Gl.MaxTextureMaxAnisotropy));
        cache.Streaming = new StreamingUpload(resources, log);
        QualityLevel = qualityLevel;
        capture = new FrameCapture(log, framePool ?? FramePool.Shared);
        shaders = new ShaderLibrary(resources, log);
        fonts = new FontLibrary(resources, log, fontPixelSize);
        painter = new RaylibGuiPainter(this);
        context = new DrawContext(cache, shaders, fonts, log);
        drawers = new DrawerRegistry(log);
        RegisterDrawer(meshDrawer = new MeshDrawer(shaders));
        RegisterDrawer(new SpriteDrawer(shaders));
        RegisterDrawer(new TextDrawer());
        RegisterDrawer(particleDrawer = new ParticleSystemDrawer());
    }

    /// <summary>
    /// Draws renderers of type <typeparamref name="T"/>, and of types derived from it that have no
    /// drawer of their own, with <paramref name="drawer"/>; replaces the type's earlier drawer.
    /// </summary>
    public void RegisterDrawer<T>(IRendererDrawer<T> drawer) where T : Renderer => drawers.Register(drawer);

    public float ResolutionScale
    {
        get => resolutionScale;
        set => resolutionScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    /// <summary>
    /// 0: no anti-aliasing, bilinear textures; 1: 2x MSAA, trilinear and 4x anisotropic for textures
    /// with mipmaps; 2: 4x MSAA, trilinear, and 16x anisotropic on every texture. Without
    /// <see cref="Multisampling"/> no level multisamples.
    /// </summary>
    public int QualityLevel
    {
        get => quality;
        set
        {
            quality = Math.Clamp(value, 0, 2);
            cache.QualityLevel = quality;
            cache.Samples = SamplesFor(quality);
        }
    }

    public bool Multisampling
    {
        get => multisampling;
        set
        {
            multisampling = value;
            cache.Samples = SamplesFor(quality);
        }
    }

    public int FramesRendered { get; private set; }
    /// <summary>The OpenGL renderer's name, such as "llvmpipe (LLVM 15.0.7, 256 bits)".</summary>
    public string GlRenderer { get; }

    /// <summary>True when OpenGL is drawn by the CPU (Mesa's llvmpipe or softpipe): a costly shader then costs the main thread.</summary>
    public bool SoftwareRasterizer =>
        GlRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || GlRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || GlRenderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || GlRenderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    public int FrameWidth => frame?.Width ?? 0;
    public int FrameHeight => frame?.Height ?? 0;
    public int Samples => frame?.Samples ?? SamplesFor(quality);
    /// <summary>Frame copies asked for and not yet handed over.</summary>
    public int PendingFrameCopies => capture.Pending;
    /// <summary>Times a frame copy had to wait for the GPU because every copy buffer was busy.</summary>
    public int FrameCopyStalls => capture.Stalls;
    /// <summary>Stopwatch ticks the main thread has spent on asynchronous frame copies.</summary>
    public long FrameCopyMainThreadTicks => capture.MainThreadTicks;
    /// <summary>The buffers that asynchronous frame copies come in; see <see cref="ReadPixelsAsync"/>.</summary>
    public FramePool FramePool => capture.Pool;
    /// <summary>GPU copies held for meshes, textures and render textures; those of collected objects are freed every few seconds.</summary>
    public int GpuObjects => cache.LiveCount;
    /// <summary>Whether a picture holds a GPU copy now, and after how many drawn frames unseen a big one gives it back.</summary>
    public bool HasGpuCopy(Texture texture) => cache.HasCopy(texture);
    public long IdlePictureFrames { get => cache.IdleFrames; set => cache.IdleFrames = value; }
    /// <summary>Streamed frames sent to the GPU, all streams together; at most one a stream in each frame.</summary>
    public long StreamUploads => cache.Streaming?.Uploads ?? 0;
    /// <summary>Main-thread time of those uploads, in seconds.</summary>
    public double StreamUploadSeconds => (cache.Streaming?.UploadTicks ?? 0) / (double)System.Diagnostics.Stopwatch.Frequency;

    private int SamplesFor(int q)
    {
        if (!multisampling) return 1;
        var want = q switch { 0 => 1, 1 => 2, _ => 4 };
        return msaaFailed ? 1 : Math.Max(1, Math.Min(want, maxSamples));
    }

    // ---- the frame -------------------------------------------------------------------------

    private void BeginFrame()
    {
        if (inFrame) return;
        inFrame = true;
        frameIndex++;
        Raylib.BeginDrawing();
        capture.BeginFrame(frame, frameIndex);
        cache.BeginFrame();
        if (frameIndex % 120 == 0) SweepScratch();
        Rlgl.SetBlendFactorsSeparate((int)Gl.SrcAlpha, (int)Gl.OneMinusSrcAlpha, (int)Gl.One, (int)Gl.OneMinusSrcAlpha, (int)Gl.FuncAdd, (int)Gl.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private GpuTarget EnsureFrame()
    {
        var w = Math.Max(1, (int)MathF.Round(screen.Width * resolutionScale));
        var h = Math.Max(1, (int)MathF.Round(screen.Height * resolutionScale));
        var samples = SamplesFor(quality);
        if (frame != null && frame.Matches(w, h, samples)) return frame;
        twin?.Dispose();
        twin = null;
        frame?.Dispose();
        frame = NewTarget(w, h, samples, true);
        Bind(frame);
        ClearTarget(Color.Black, Gl.ColorBufferBit | Gl.DepthBufferBit);
        frame.Touch();
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        return frame;
    }

    private GpuTarget NewTarget(int w, int h, int samples, bool depth)
    {
        try { return new GpuTarget(w, h, samples, depth); }
        catch (InvalidOperationException ex) when (samples > 1)
        {
            // Some drivers refuse multisampled targets; draw without rather than not at all.
            log.Warning($"{ex.Message}; anti-aliasing is turned off");
            msaaFailed = true;
            cache.Samples = 1;
            return new GpuTarget(w, h, 1, depth);
        }
    }

    private GpuTarget Scratch(string name, int w, int h, int samples, bool depth)
    {
        var key = (name, w, h, samples);
        if (!scratch.TryGetValue(key, out var e)) e = (NewTarget(w, h, samples, depth), 0);
        scratch[key] = (e.target, frameIndex);
        return e.target;
    }

    private void SweepScratch()
    {
        staleScratch.Clear();
        foreach (var (key, e) in scratch)
            if (frameIndex - e.used > 60) staleScratch.Add(key);
        foreach (var key in staleScratch)
        {
            scratch[key].target.Dispose();
            scratch.Remove(key);
        }
    }

    public void Render(Scene scene, Action<Camera> afterCamera)
    {
        if (disposed) return;
        BeginFrame();
        renderedThisFrame = true;
        var f = EnsureFrame();
        sceneTime = scene.Host.Time.Time;
        queue.Gather(scene);
        Bind(f);
        ClearTarget(Color.Black, Gl.ColorBufferBit | Gl.DepthBufferBit);
        f.Touch();
        var cameras = queue.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            try { DrawCamera(cam); }
            catch (Exception ex)
            {
                log.Once($"camera {cam.Name} {ex.GetType().Name} {ex.Message}", $"error: drawing camera \"{cam.Name}\": {ex}");
                context.RecoverState();
            }
            Flush();
            afterCamera(cam);
        }
        Flush();
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        if (capture.HasAsyncRequests) capture.FrameDrawn();
        FramesRendered++;
    }

    private void DrawCamera(Camera cam)
    {
        var onFrame = cam.TargetTexture == null;
        var target = onFrame ? frame! : cache.Target(cam.TargetTexture!);
        CollectFilters(cam);
        // A filtered camera on the frame draws straight into it: the frame already holds what the
        // filters should see. A render texture cannot change places, so its camera draws into a
        // copy and the filters end in the texture.
        var into = filters.Count == 0 || onFrame ? target : Scratch("camera", target.Width, target.Height, target.Samples, true);
        if (into != target && cam.Clear != CameraClear.SolidColor)
        {
            Flush();
            Gl.BindFramebuffer(Gl.ReadFramebuffer, target.DrawFbo);
            Gl.BindFramebuffer(Gl.DrawFramebuffer, into.DrawFbo);
            var mask = Gl.ColorBufferBit | (cam.Clear == CameraClear.Nothing ? Gl.DepthBufferBit : 0);
            Gl.BlitFramebuffer(0, 0, target.Width, target.Height, 0, 0, into.Width, into.Height, mask, Gl.Nearest);
        }
        Bind(into);
        switch (cam.Clear)
        {
            case CameraClear.SolidColor: ClearTarget(cam.BackgroundColor, Gl.ColorBufferBit | Gl.DepthBufferBit); break;
            case CameraClear.DepthOnly: ClearTarget(cam.BackgroundColor, Gl.DepthBufferBit); break;
        }
        queue.Build(cam);
        context.BeginCamera(cam, queue.Lighting);
        Flush();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(context.ProjectionMatrix * GlDepth));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(context.ViewMatrix));
        DrawQueue();
        Flush();
        into.Touch();
        if (filters.Count > 0)
        {
            if (onFrame) FilterFrame();
            else
            {
                passTargets.Clear();
                for (var i = 0; i < filters.Count - 1; i++) passTargets.Add(Scratch(FilterTargets[i % 2], target.Width, target.Height, 1, false));
                passTargets.Add(target);
                RunFilters(into);
            }
        }
        target.Touch();
        // A render texture is read by later cameras as a texture: bring it up to date now.
        if (cam.TargetTexture != null) target.Resolve();
    }

    /// <summary>The filters from the frame into its twin and back; the last one written becomes the frame.</summary>
    private void FilterFrame()
    {
        var f = frame!;
        twin ??= new GpuTarget(f);
        passTargets.Clear();
        for (var i = 0; i < filters.Count; i++)
        {
            var last = i == filters.Count - 1;
            // Multisampled targets are dear to fill; only the last pass, which later cameras draw over, needs one.
            if (f.Samples == 1) passTargets.Add(i % 2 == 0 ? twin : f);
            else passTargets.Add(last ? twin : Scratch(FilterTargets[i % 2], f.Width, f.Height, 1, false));
        }
        RunFilters(f);
        if (passTargets[^1] == twin) (frame, twin) = (twin, f);
    }

    private void DrawQueue()
    {
        Rlgl.EnableDepthTest();
        Gl.DepthMask(1);
        Rlgl.EnableColorBlend();
        context.SetCulling(true);
        DrawAll(queue.Opaque);
        Flush();
        Gl.DepthMask(0);
        context.TransparentPass = true;
        DrawAll(queue.Transparent);
        Flush();
        Gl.DepthMask(1);
        context.TransparentPass = false;
        context.SetCulling(true);
    }

    private void DrawAll(IReadOnlyList<Renderer> renderers)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            try { drawers.Draw(r, context); }
            catch (Exception ex)
            {
                log.Once($"draw {r.GetType().Name} {r.Name} {ex.Message}", $"error: drawing {r.GetType().Name} of \"{r.Name}\": {ex}");
                context.RecoverState();
            }
        }
    }

    // ---- filters ---------------------------------------------------------------------------

    private void CollectFilters(Camera cam)
    {
        filters.Clear();
        var components = cam.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ImageFilter f || !f.IsActiveAndEnabled) continue;
            var s = shaders.Get(f.ShaderPath);
            if (s != null) filters.Add((f, s));
        }
    }

    /// <summary>Runs the collected filters from <paramref name="source"/>, pass i into <c>passTargets[i]</c>.</summary>
    private void RunFilters(GpuTarget source)
    {
        source.Resolve();
        var src = source.Texture;
        var w = source.Width; var h = source.Height;
        State2D(blend: false);
        for (var i = 0; i < filters.Count; i++)
        {
            var (filter, shader) = filters[i];
            var dst = passTargets[i];
            var small = filter.Resolution < 1f;
            var pass = small ? Scratch("filter-small", Math.Max(1, (int)(w * filter.Resolution)), Math.Max(1, (int)(h * filter.Resolution)), 1, false) : dst;
            Bind(pass);
            SetUnitOrtho();
            Raylib.BeginShaderMode(shader.Shader);
            shader.Set("resolution", new Vector2(w, h));
            shader.Set("time", sceneTime);
            SetFilterUniforms(filter, shader);
            FullQuad(src);
            Flush();
            Raylib.EndShaderMode();
            if (small)
            {
                // Stretched back with linear filtering.
                pass.Touch();
                Bind(dst);
                SetUnitOrtho();
                var stretch = shaders.Get("Shaders/Stretch");
                if (stretch != null) Raylib.BeginShaderMode(stretch.Shader);
                FullQuad(pass.Texture);
                Flush();
                if (stretch != null) Raylib.EndShaderMode();
            }
            dst.Touch();
            src = dst.Texture;
        }
        Rlgl.EnableColorBlend();
    }

    private void SetFilterUniforms(ImageFilter filter, ShaderUniforms shader)
    {
        var uniforms = filter.Uniforms;
        for (var i = 0; i < uniforms.Count; i++)
        {
            var u = uniforms[i];
            if (u.ShaderId != shader.Shader.Id)
            {
                u.Location = shader.Location(u.Name);
                u.ShaderId = shader.Shader.Id;
            }
            if (u.Location < 0) continue;
            var v = u.Value;
            switch (u.Kind)
            {
                case FilterUniformKind.Float: shader.SetAt(u.Location, v.X); break;
                case FilterUniformKind.Vector2: shader.SetAt(u.Location, new Vector2(v.X, v.Y)); break;
                case FilterUniformKind.Vector3: shader.SetAt(u.Location, new Vector3(v.X, v.Y, v.Z)); break;
                case FilterUniformKind.Texture: SetFilterTexture(filter, u, shader); break;
                default: shader.SetAt(u.Location, v); break;
            }
        }
    }

    private Texture NoPicture => noPicture ??= BlackPicture();
    private Texture? noPicture;

    private static Texture BlackPicture()
    {
        var image = new Image(1, 1, 4);
        image.Fill(Color.Black);
        return new Texture(image, "no picture");
    }

    private void SetFilterTexture(ImageFilter filter, FilterUniform u, ShaderUniforms shader)
    {
        if (!ReferenceEquals(u.LoadedPath, u.TexturePath))
        {
            u.LoadedPath = u.TexturePath;
            try { u.Loaded = resources.LoadTexture(u.TexturePath!); }
            catch (Exception ex) when (ex is ResourceNotFoundException or IOException or InvalidDataException)
            {
                u.Loaded = null;
                log.Error($"filter {filter.GetType().Name}: picture \"{u.TexturePath}\" for \"{u.Name}\" did not load: {ex.Message}");
            }
        }
        // Without its picture the sampler reads black, not whatever the unit held last.
        var id = cache.TextureId(u.Loaded ?? NoPicture);
        // raylib binds the texture on the next unit free after texture0 when the quad is drawn.
        Raylib.SetShaderValueTexture(shader.Shader, u.Location, new Texture2D { Id = id });
    }

    // ---- the GUI pass and presenting -------------------------------------------------------

    public void GuiAndPresent(Action<IGuiPainter> gui)
    {
        if (disposed) return;
        BeginFrame();
        try
        {
            var f = EnsureFrame();
            if (!renderedThisFrame && capture.HasAsyncRequests) capture.FrameDrawn();
            Flush();
            f.Resolve();
            int ww = Math.Max(1, Raylib.GetRenderWidth()), wh = Math.Max(1, Raylib.GetRenderHeight());
            Gl.BindFramebuffer(Gl.ReadFramebuffer, f.ResolvedFbo);
            Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
            var same = f.Width == ww && f.Height == wh;
            Gl.BlitFramebuffer(0, 0, f.Width, f.Height, 0, 0, ww, wh, Gl.ColorBufferBit, same ? Gl.Nearest : Gl.Linear);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            Rlgl.Viewport(0, 0, ww, wh);
            State2D(blend: true);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, ww, 0, wh, -1, 1) * GlDepth));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            gui(painter);
            Flush();
            if (capture.HasWindowCaptures) capture.CaptureWindowNow(ww, wh);
            // Copies made at this frame's start are usually done by now; their conversion can run during the swap.
            capture.Poll(frameIndex);
        }
        finally
        {
            Raylib.EndDrawing();
            inFrame = false;
            renderedThisFrame = false;
        }
    }

    // ---- reading the frame back ------------------------------------------------------------

    public Image ReadPixels(RectInt? area = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return capture.Read(EnsureFrame(), area);
    }

    /// <summary>The picture a camera drew into a render texture.</summary>
    public Image ReadPixels(RenderTexture texture)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return capture.Read(cache.Target(texture), null);
    }

    /// <summary>
    /// Hands over the next window picture as shown, GUI pass included. It is read just before the
    /// picture is shown and waits for the GPU, so it is for screenshots and checks, not for every frame.
    /// </summary>
    public void CaptureWindow(Action<Image> done) => capture.CaptureWindow(done);

    /// <summary>
    /// The copy is of the frame being rendered (or, asked for after rendering, of the next one). Its
    /// buffer comes from <see cref="FramePool"/>: a receiver returns the image there when it is done
    /// with the pixels, or keeps it for good by not returning it.
    /// </summary>
    public void ReadPixelsAsync(Action<Image> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (disposed) return;
        capture.ReadAsync(done);
    }

    /// <summary>
    /// Waits for the copies of frames already drawn and hands them over now; for shutting down, so
    /// that a recording gets its last frames before its objects end.
    /// </summary>
    public void FinishFrameCopies() => capture.FinishAll(frame, frameIndex);

    // ---- resources -------------------------------------------------------------------------

    internal uint TextureId(Texture texture) => cache.TextureId(texture);

    /// <summary>A font by file name under Fonts/, loaded once; raylib's own font when the file is missing.</summary>
    internal FontAtlas Font(string name) => fonts.Get(name);

    /// <summary>
    /// Starts making the atlases of these fonts (names under Fonts/, without extension) in the
    /// background, so that the first frame showing them does not build them.
    /// </summary>
    public void PrepareFonts(params string[] names)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        fonts.Prepare(names);
    }

    // ---- state helpers ---------------------------------------------------------------------

    private static void Flush() => Rlgl.DrawRenderBatchActive();

    private static void Bind(GpuTarget t)
    {
        Flush();
        Gl.BindFramebuffer(Gl.Framebuffer, t.DrawFbo);
        Rlgl.Viewport(0, 0, t.Width, t.Height);
    }

    private static void ClearTarget(Color c, uint mask)
    {
        Gl.ClearColor(c.R, c.G, c.B, c.A);
        Gl.DepthMask(1);
        Gl.Clear(mask);
    }

    private void State2D(bool blend)
    {
        Flush();
        Rlgl.DisableDepthTest();
        context.SetCulling(false);
        if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    private static void SetUnitOrtho()
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1) * GlDepth));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>The whole target from a texture with the same orientation (both bottom row first).</summary>
    private static void FullQuad(uint texture) =>
        RlQuads.Quad(texture, new(0, 1, 0), new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), 0, 1, 1, 0, new Raylib_cs.Color(255, 255, 255, 255));

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (inFrame) { Raylib.EndDrawing(); inFrame = false; }
        FinishFrameCopies();
        capture.Dispose();
        cache.Dispose();
        twin?.Dispose();
        frame?.Dispose();
        foreach (var (t, _) in scratch.Values) t.Dispose();
        scratch.Clear();
        fonts.Dispose();
        meshDrawer.Dispose();
        particleDrawer.Dispose();
        shaders.Dispose();
    }
}
