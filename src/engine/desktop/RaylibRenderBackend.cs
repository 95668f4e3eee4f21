using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Draws scenes with raylib into an off-screen frame (multisampled by quality, sized by the
/// resolution scale), which is then shown in the window under the GUI pass. Keeping the frame
/// off-screen means it can be read back at any time, filtered and scaled.
/// Needs an open window; make it after the window and dispose it before closing the window.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private enum ItemKind { Mesh, Sprite, Text }

    private readonly record struct Item(ItemKind Kind, Component Component, int Order, float Distance, int Sequence);

    private readonly ScreenInfo screen;
    private readonly ResourceLoader resources;
    private readonly HostLog log;
    private readonly GpuCache cache = new();
    private PixelReadback? readback;
    private readonly RaylibGuiPainter painter;
    private readonly List<Action<Image>> asyncRequests = new();
    private readonly List<Action<Image>> copyAtNextFrame = new();
    private readonly List<Action<Image>> windowCaptures = new();
    private readonly Dictionary<string, FontAtlas?> fonts = new();
    private readonly Dictionary<string, ShaderUniforms?> filterShaders = new();
    private readonly Dictionary<string, (GpuTarget target, long used)> scratch = new();
    private readonly ShaderUniforms? lit, panel;
    private readonly int maxSamples;
    private readonly int fontPixelSize;
    private FontAtlas? defaultFont;
    private Raylib_cs.Material meshMaterial;
    private GpuTarget? frame;
    private bool inFrame, renderedThisFrame, cullingOn, msaaFailed, disposed;
    private long frameIndex;
    private int quality;
    private float resolutionScale = 1f;
    private byte[] readBuffer = Array.Empty<byte>();

    private readonly List<Camera> cameras = new();
    private readonly List<MeshRenderer> meshes = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<TextLabel> labels = new();
    private readonly List<(MeshRenderer renderer, float distance)> opaque = new();
    private readonly List<Item> transparent = new();
    private readonly List<(ImageFilter filter, ShaderUniforms shader)> filters = new();
    private readonly List<GlyphQuad> glyphs = new();

    // System.Numerics projections map depth to 0..1; OpenGL clips at -1..1.
    private static readonly Matrix4x4 GlDepth = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    public RaylibRenderBackend(ScreenInfo screen, ResourceLoader resources, HostLog log, int qualityLevel = 2, int fontPixelSize = 96)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the drawing back-end needs an open window");
        this.screen = screen;
        this.resources = resources;
        this.log = log;
        this.fontPixelSize = fontPixelSize;
        if (!Gl.Load(log)) throw new InvalidOperationException("OpenGL entry points are missing; see the log");
        maxSamples = Gl.GetInt(Gl.MaxSamples);
        cache.MaxAnisotropy = 4;
        cache.Streaming = new StreamingUpload(resources, log);
        QualityLevel = qualityLevel;
        readback = new PixelReadback(log);
        painter = new RaylibGuiPainter(this);
        lit = LoadShader("Shaders/Lit");
        panel = LoadShader("Shaders/RoundedPanel");
        meshMaterial = Raylib.LoadMaterialDefault();
        if (lit != null) meshMaterial.Shader = lit.Shader;
        Rlgl.DisableBackfaceCulling(); // in step with cullingOn
    }

    public float ResolutionScale
    {
        get => resolutionScale;
        set => resolutionScale = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 1f) : 1f;
    }

    /// <summary>0: no anti-aliasing, bilinear textures; 1: 2x MSAA, trilinear; 2: 4x MSAA, trilinear and 4x anisotropic.</summary>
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

    /// <summary>The direction towards the key light, in world space.</summary>
    public Vector3 KeyLightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.4f));
    public Color KeyLightColor { get; set; } = new(1.0f, 0.96f, 0.9f);
    public Vector3 FillLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.7f, 0.15f, 0.35f));
    public Color FillLightColor { get; set; } = new(0.22f, 0.26f, 0.32f);
    public Color AmbientSkyColor { get; set; } = new(0.34f, 0.37f, 0.42f);
    public Color AmbientGroundColor { get; set; } = new(0.17f, 0.15f, 0.13f);

    public int FramesRendered { get; private set; }
    public int FrameWidth => frame?.Width ?? 0;
    public int FrameHeight => frame?.Height ?? 0;
    public int Samples => frame?.Samples ?? SamplesFor(quality);
    /// <summary>Frame copies asked for and not yet handed over.</summary>
    public int PendingFrameCopies => asyncRequests.Count + copyAtNextFrame.Count + (readback?.InFlight ?? 0);
    /// <summary>Times a frame copy had to wait for the GPU because every copy buffer was busy.</summary>
    public int FrameCopyStalls => readback?.Stalls ?? 0;
    /// <summary>GPU copies held for meshes, textures and render textures; those of collected objects are freed every few seconds.</summary>
    public int GpuObjects => cache.LiveCount;
    /// <summary>Streamed frames sent to the GPU, all streams together; at most one a stream in each frame.</summary>
    public long StreamUploads => cache.Streaming?.Uploads ?? 0;
    /// <summary>Main-thread time of those uploads, in seconds.</summary>
    public double StreamUploadSeconds => (cache.Streaming?.UploadTicks ?? 0) / (double)System.Diagnostics.Stopwatch.Frequency;

    private int SamplesFor(int q)
    {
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
        readback?.Poll(frameIndex);
        if (copyAtNextFrame.Count > 0 && frame != null)
        {
            readback?.Issue(frame, copyAtNextFrame, frameIndex);
            copyAtNextFrame.Clear();
        }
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
        var key = $"{name}:{w}x{h}x{samples}";
        if (!scratch.TryGetValue(key, out var e)) e = (NewTarget(w, h, samples, depth), 0);
        scratch[key] = (e.target, frameIndex);
        return e.target;
    }

    private void SweepScratch()
    {
        foreach (var (key, e) in scratch.ToArray())
            if (frameIndex - e.used > 60) { e.target.Dispose(); scratch.Remove(key); }
    }

    public void Render(Scene scene, Action<Camera> afterCamera)
    {
        if (disposed) return;
        BeginFrame();
        renderedThisFrame = true;
        var f = EnsureFrame();
        Gather(scene);
        Bind(f);
        ClearTarget(Color.Black, Gl.ColorBufferBit | Gl.DepthBufferBit);
        f.Touch();
        foreach (var cam in cameras)
        {
            try { DrawCamera(cam, f); }
            catch (Exception ex)
            {
                log.Once($"camera {cam.Name} {ex.GetType().Name} {ex.Message}", $"error: drawing camera \"{cam.Name}\": {ex}");
                RecoverState();
            }
            Flush();
            afterCamera(cam);
        }
        Flush();
        Gl.BindFramebuffer(Gl.Framebuffer, 0);
        if (asyncRequests.Count > 0) IssueCopies(f);
        FramesRendered++;
    }

    private void Gather(Scene scene)
    {
        cameras.Clear(); meshes.Clear(); sprites.Clear(); labels.Clear();
        foreach (var c in scene.AllComponents)
        {
            switch (c)
            {
                case Camera cam when cam.IsActiveAndEnabled: cameras.Add(cam); break;
                case MeshRenderer mr when mr.Mesh != null && mr.Material != null && mr.IsActiveAndEnabled: meshes.Add(mr); break;
                case SpriteRenderer sr when sr.IsActiveAndEnabled: sprites.Add(sr); break;
                case TextLabel tl when !string.IsNullOrEmpty(tl.Text) && tl.IsActiveAndEnabled: labels.Add(tl); break;
            }
        }
        // A stable sort: cameras of equal depth keep the scene's order.
        var sorted = cameras.OrderBy(c => c.Depth).ToArray();
        cameras.Clear();
        cameras.AddRange(sorted);
    }

    private void DrawCamera(Camera cam, GpuTarget frameTarget)
    {
        var target = cam.TargetTexture != null ? cache.Target(cam.TargetTexture) : frameTarget;
        CollectFilters(cam);
        var into = filters.Count == 0 ? target : Scratch("camera", target.Width, target.Height, target.Samples, true);
        if (into != target && cam.Clear != CameraClear.SolidColor)
        {
            // The filters see everything drawn so far, as they would on a shared frame.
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
        SetCameraMatrices(cam);
        DrawObjects(cam);
        Flush();
        into.Touch();
        if (filters.Count > 0) RunFilters(into, target);
        target.Touch();
    }

    private void CollectFilters(Camera cam)
    {
        filters.Clear();
        foreach (var f in cam.GameObject.GetComponents<ImageFilter>())
        {
            if (!f.IsActiveAndEnabled) continue;
            var s = FilterShader(f.ShaderPath);
            if (s != null) filters.Add((f, s));
        }
    }

    private void RunFilters(GpuTarget source, GpuTarget target)
    {
        source.Resolve();
        var src = source.Texture;
        var w = target.Width; var h = target.Height;
        State2D(blend: false);
        for (var i = 0; i < filters.Count; i++)
        {
            var (filter, shader) = filters[i];
            var last = i == filters.Count - 1;
            var dst = last ? target : Scratch("filter" + (i % 2), w, h, 1, false);
            Bind(dst);
            SetUnitOrtho();
            Raylib.BeginShaderMode(shader.Shader);
            shader.Set("resolution", new Vector2(w, h));
            try { filter.SetUniforms(shader); }
            catch (Exception ex) { log.Once($"filter uniforms {filter.GetType().Name}", $"error: uniforms of {filter.GetType().Name}: {ex}"); }
            FullQuad(src);
            Flush();
            Raylib.EndShaderMode();
            dst.Touch();
            src = dst.Texture;
        }
        Rlgl.EnableColorBlend();
    }

    // ---- drawing the objects of one camera -------------------------------------------------

    private void SetCameraMatrices(Camera cam)
    {
        Flush();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix * GlDepth));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
    }

    private void DrawObjects(Camera cam)
    {
        var mask = cam.CullingMask;
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        float Dist(Component c) => Vector3.Dot(c.Transform.Position - eye, forward);

        opaque.Clear(); transparent.Clear();
        var seq = 0;
        foreach (var m in meshes)
        {
            if (!Layers.InMask(m.GameObject.Layer, mask)) continue;
            if (m.Material!.Transparent) transparent.Add(new Item(ItemKind.Mesh, m, 0, Dist(m), seq++));
            else opaque.Add((m, Dist(m)));
        }
        foreach (var s in sprites)
            if (Layers.InMask(s.GameObject.Layer, mask)) transparent.Add(new Item(ItemKind.Sprite, s, s.SortingOrder, Dist(s), seq++));
        foreach (var t in labels)
            if (Layers.InMask(t.GameObject.Layer, mask)) transparent.Add(new Item(ItemKind.Text, t, t.SortingOrder, Dist(t), seq++));

        Rlgl.EnableDepthTest();
        Gl.DepthMask(1);
        Rlgl.EnableColorBlend();
        SetCulling(true);
        SetLights(eye);

        // Near first, so hidden pixels fail the depth test before they are shaded.
        opaque.Sort((a, b) => a.distance.CompareTo(b.distance));
        foreach (var (m, _) in opaque) Guarded(m, () => DrawMesh(m, 0.5f));

        transparent.Sort(static (a, b) =>
        {
            var c = a.Order.CompareTo(b.Order);
            if (c == 0) c = b.Distance.CompareTo(a.Distance);
            if (c == 0) c = a.Kind.CompareTo(b.Kind);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });
        Flush();
        Gl.DepthMask(0);
        foreach (var item in transparent)
        {
            switch (item.Kind)
            {
                case ItemKind.Mesh: SetCulling(true); Guarded(item.Component, () => DrawMesh((MeshRenderer)item.Component, 0.004f)); break;
                case ItemKind.Sprite: SetCulling(false); Guarded(item.Component, () => DrawSprite((SpriteRenderer)item.Component)); break;
                case ItemKind.Text: SetCulling(false); Guarded(item.Component, () => DrawLabel((TextLabel)item.Component)); break;
            }
        }
        Flush();
        Gl.DepthMask(1);
        SetCulling(true);
    }

    private void Guarded(Component c, Action draw)
    {
        try { draw(); }
        catch (Exception ex)
        {
            log.Once($"draw {c.GetType().Name} {c.Name} {ex.Message}", $"error: drawing {c.GetType().Name} of \"{c.Name}\": {ex}");
            RecoverState();
        }
    }

    private void SetLights(Vector3 eye)
    {
        if (lit == null) return;
        lit.Set("viewPos", eye);
        lit.Set("keyDir", Vector3.Normalize(KeyLightDirection));
        lit.Set("keyColor", Rgb(KeyLightColor));
        lit.Set("fillDir", Vector3.Normalize(FillLightDirection));
        lit.Set("fillColor", Rgb(FillLightColor));
        lit.Set("skyColor", Rgb(AmbientSkyColor));
        lit.Set("groundColor", Rgb(AmbientGroundColor));
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    private void DrawMesh(MeshRenderer r, float alphaCutoff)
    {
        var mat = r.Material!;
        var parts = cache.MeshParts(r.Mesh!);
        var model = r.Transform.LocalToWorld;
        // A mirrored object turns its triangles inside out.
        var mirrored = model.GetDeterminant() < 0;
        if (lit != null)
        {
            lit.Set("lit", mat.Lit ? 1 : 0);
            lit.Set("specular", mat.Specular);
            lit.Set("shininess", mat.Shininess);
            lit.Set("emission", Rgb(mat.Emission));
            lit.Set("alphaCutoff", alphaCutoff);
        }
        var tex = mat.MainTexture != null ? cache.TextureId(mat.MainTexture) : Rlgl.GetTextureIdDefault();
        meshMaterial.Maps[0].Texture = new Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        meshMaterial.Maps[0].Color = RlQuads.ToRl(mat.Color);
        if (mirrored) Rlgl.SetCullFace(0);
        var t = Matrix4x4.Transpose(model);
        foreach (var p in parts) Raylib.DrawMesh(p, meshMaterial, t);
        if (mirrored) Rlgl.SetCullFace(1);
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var m = s.Transform.LocalToWorld;
        var hw = s.Size.X / 2; var hh = s.Size.Y / 2;
        var tl = Vector3.Transform(new Vector3(-hw, hh, 0), m);
        var bl = Vector3.Transform(new Vector3(-hw, -hh, 0), m);
        var br = Vector3.Transform(new Vector3(hw, -hh, 0), m);
        var tr = Vector3.Transform(new Vector3(hw, hh, 0), m);
        var color = RlQuads.ToRl(s.Color);
        if (s.Texture == null && s.CornerRadius > 0 && panel != null)
        {
            var w = Vector3.Distance(bl, br); var h = Vector3.Distance(bl, tl);
            var radius = Math.Clamp(s.CornerRadius, 0f, 0.5f) * MathF.Min(w, h);
            Flush();
            Raylib.BeginShaderMode(panel.Shader);
            panel.Set("size", new Vector2(w, h));
            panel.Set("radius", radius);
            RlQuads.Quad(Rlgl.GetTextureIdDefault(), tl, bl, br, tr, 0, 0, 1, 1, color);
            Flush();
            Raylib.EndShaderMode();
            return;
        }
        var id = s.Texture != null ? cache.TextureId(s.Texture) : Rlgl.GetTextureIdDefault();
        var uv = s.UvRect;
        RlQuads.Quad(id, tl, bl, br, tr, uv.X, uv.Y, uv.X + uv.Z, uv.Y + uv.W, color);
    }

    private void DrawLabel(TextLabel label)
    {
        var atlas = Font(label.Font);
        var lines = label.Text.Split('\n');
        var lh = atlas.LineHeight;
        var k = label.Size / lh;
        var world = label.Transform.LocalToWorld;
        if (label.Shadow)
        {
            var a = label.Color.A;
            EmitText(atlas, lines, label.Align, k, world, new Vector2(0.09f, 0.11f) * lh, new Color(0, 0, 0, 0.22f * a));
            EmitText(atlas, lines, label.Align, k, world, new Vector2(0.04f, 0.05f) * lh, new Color(0, 0, 0, 0.45f * a));
        }
        EmitText(atlas, lines, label.Align, k, world, Vector2.Zero, label.Color);
    }

    private void EmitText(FontAtlas atlas, string[] lines, TextAlign align, float k, Matrix4x4 world, Vector2 offset, Color color)
    {
        var lh = atlas.LineHeight;
        var half = lines.Length * lh / 2;
        var c = RlQuads.ToRl(color);
        for (var i = 0; i < lines.Length; i++)
        {
            var width = atlas.Measure(lines[i]);
            var x = align switch { TextAlign.Left => 0f, TextAlign.Right => -width, _ => -width / 2 };
            glyphs.Clear();
            atlas.Layout(lines[i], x + offset.X, glyphs);
            // Layout units, y down from the line's top, into the object's plane with the block centred on its origin.
            var place = Matrix4x4.CreateTranslation(0, i * lh + offset.Y - half, 0) * Matrix4x4.CreateScale(k, -k, 1) * world;
            RlQuads.Glyphs(atlas.TextureId, glyphs, place, c);
        }
    }

    // ---- the GUI pass and presenting -------------------------------------------------------

    public void GuiAndPresent(Action<IGuiPainter> gui)
    {
        if (disposed) return;
        BeginFrame();
        try
        {
            var f = EnsureFrame();
            if (!renderedThisFrame && asyncRequests.Count > 0) IssueCopies(f);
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
            if (windowCaptures.Count > 0) CaptureWindowNow(ww, wh);
            // Copies made at this frame's start are usually done by now; their conversion can run during the swap.
            readback?.Poll(frameIndex);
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
        if (disposed) throw new ObjectDisposedException(nameof(RaylibRenderBackend));
        return Read(EnsureFrame(), area);
    }

    /// <summary>The picture a camera drew into a render texture.</summary>
    public Image ReadPixels(RenderTexture texture)
    {
        if (disposed) throw new ObjectDisposedException(nameof(RaylibRenderBackend));
        return Read(cache.Target(texture), null);
    }

    private Image Read(GpuTarget t, RectInt? area)
    {
        Flush();
        var r = area ?? new RectInt(0, 0, t.Width, t.Height);
        int x0 = Math.Clamp(r.X, 0, t.Width), y0 = Math.Clamp(r.Y, 0, t.Height);
        int x1 = Math.Clamp(r.X + r.Width, 0, t.Width), y1 = Math.Clamp(r.Y + r.Height, 0, t.Height);
        if (x1 <= x0 || y1 <= y0) throw new ArgumentOutOfRangeException(nameof(area), $"{r} is outside the {t.Width}x{t.Height} frame");
        int w = x1 - x0, h = y1 - y0;
        if (readBuffer.Length < w * h * 4) readBuffer = new byte[w * h * 4];
        t.Resolve();
        Gl.BindFramebuffer(Gl.ReadFramebuffer, t.ResolvedFbo);
        Gl.PixelStorei(Gl.PackAlignment, 4);
        fixed (byte* p = readBuffer) Gl.ReadPixels(x0, y0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        return FramePixels.BottomUpRgbaToRgb(readBuffer, w, h);
    }

    /// <summary>
    /// Hands over the next window picture as shown, GUI pass included. It is read just before the
    /// picture is shown and waits for the GPU, so it is for screenshots and checks, not for every frame.
    /// </summary>
    public void CaptureWindow(Action<Image> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        windowCaptures.Add(done);
    }

    private void CaptureWindowNow(int w, int h)
    {
        var buf = new byte[w * h * 4];
        Gl.BindFramebuffer(Gl.ReadFramebuffer, 0);
        Gl.PixelStorei(Gl.PackAlignment, 4);
        fixed (byte* p = buf) Gl.ReadPixels(0, 0, w, h, Gl.Rgba, Gl.UnsignedByte, p);
        var image = FramePixels.BottomUpRgbaToRgb(buf, w, h);
        var receivers = windowCaptures.ToArray();
        windowCaptures.Clear();
        foreach (var r in receivers)
        {
            try { r(image); }
            catch (Exception ex) { log.Exception(ex, "window capture receiver"); }
        }
    }

    /// <summary>The copy is of the frame being rendered (or, asked for after rendering, of the next one).</summary>
    public void ReadPixelsAsync(Action<Image> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (disposed) return;
        asyncRequests.Add(done);
    }

    // The copy is made at the start of the next frame: the frame is finished by then (the
    // swap waited for it), so even a software renderer copies without stalling the frame.
    private void IssueCopies(GpuTarget f)
    {
        copyAtNextFrame.AddRange(asyncRequests);
        asyncRequests.Clear();
    }

    /// <summary>
    /// Waits for the copies of frames already drawn and hands them over now; for shutting down, so
    /// that a recording gets its last frames before its objects end.
    /// </summary>
    public void FinishFrameCopies()
    {
        if (readback == null) return;
        try
        {
            if (frame != null && copyAtNextFrame.Count > 0) readback.Issue(frame, copyAtNextFrame, frameIndex);
            readback.FinishAll();
        }
        catch (Exception ex) { log.Exception(ex, "finishing frame copies"); }
        copyAtNextFrame.Clear();
    }

    // ---- resources -------------------------------------------------------------------------

    internal uint TextureId(Texture texture) => cache.TextureId(texture);

    /// <summary>A font by file name under Fonts/, loaded once; raylib's own font when the file is missing.</summary>
    internal FontAtlas Font(string name)
    {
        if (!fonts.TryGetValue(name, out var atlas))
        {
            string? path = null;
            try { path = resources.FindFile("Fonts/" + name, ".ttf", ".otf"); }
            catch (ResourceNotFoundException) { }
            atlas = path == null ? null : FontAtlas.Load(path, fontPixelSize, FontAtlas.DefaultCodepoints(), mipmaps: true);
            if (atlas == null) log.Warning($"font \"{name}\" is not in {resources.Root}/Fonts; using the built-in font");
            fonts[name] = atlas;
        }
        return atlas ?? (defaultFont ??= FontAtlas.Default());
    }

    private ShaderUniforms? FilterShader(string path)
    {
        if (!filterShaders.TryGetValue(path, out var s)) filterShaders[path] = s = LoadShader(path);
        return s;
    }

    private ShaderUniforms? LoadShader(string path)
    {
        string? fsPath = null, vsPath = null;
        try
        {
            fsPath = resources.FindFile(path, ".fs");
            vsPath = resources.FindFile(path, ".vs");
        }
        catch (ResourceNotFoundException) { }
        if (fsPath == null)
        {
            log.Error($"shader {path}.fs is not under {resources.Root}");
            return null;
        }
        var fsCode = Marshal.StringToCoTaskMemUTF8(File.ReadAllText(fsPath));
        var vsCode = vsPath == null ? 0 : Marshal.StringToCoTaskMemUTF8(File.ReadAllText(vsPath));
        try
        {
            var shader = Raylib.LoadShaderFromMemory((sbyte*)vsCode, (sbyte*)fsCode);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                log.Error($"shader {path} did not compile (raylib's warnings above say why)");
                return null;
            }
            return new ShaderUniforms(shader);
        }
        finally
        {
            Marshal.FreeCoTaskMem(fsCode);
            if (vsCode != 0) Marshal.FreeCoTaskMem(vsCode);
        }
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

    private void SetCulling(bool on)
    {
        if (on == cullingOn) return;
        Flush();
        cullingOn = on;
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    private void State2D(bool blend)
    {
        Flush();
        Rlgl.DisableDepthTest();
        SetCulling(false);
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

    private void RecoverState()
    {
        Flush();
        Raylib.EndShaderMode();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Gl.DepthMask(1);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (inFrame) { Raylib.EndDrawing(); inFrame = false; }
        FinishFrameCopies();
        asyncRequests.Clear();
        readback?.Dispose();
        readback = null;
        cache.Dispose();
        frame?.Dispose();
        foreach (var (t, _) in scratch.Values) t.Dispose();
        scratch.Clear();
        foreach (var f in fonts.Values) f?.Dispose();
        fonts.Clear();
        foreach (var s in filterShaders.Values) if (s != null) Raylib.UnloadShader(s.Shader);
        if (lit != null) Raylib.UnloadShader(lit.Shader);
        if (panel != null) Raylib.UnloadShader(panel.Shader);
        Raylib.MemFree(meshMaterial.Maps);
    }
}
