using Raylib_cs;

namespace Tern;

/// <summary>
/// The GPU copies of meshes, textures and render textures, made when first drawn and kept in
/// the objects' BackendHandle. A handle remembers which cache made it, so objects that outlive
/// a window are uploaded again into the next one. Copies whose objects were collected are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private sealed class MeshHandle
    {
        public required GpuCache Owner;
        public required Raylib_cs.Mesh[] Parts;
    }

    private sealed class TextureHandle
    {
        public required GpuCache Owner;
        public uint Id;
        public int Width, Height, Version, Levels, QualityApplied = -1;
        public long LastDrawn;
        public bool SmoothApplied;
        public PixelFormat Format;
    }

    private sealed class TargetHandle
    {
        public required GpuCache Owner;
        public GpuTarget? Target;
    }

    private readonly List<(WeakReference owner, Action free)> tracked = new();
    private int sweepCountdown;

    public int QualityLevel { get; set; } = 2;
    /// <summary>Uploads streamed textures; without it they draw as the default texture.</summary>
    public StreamingUpload? Streaming { get; set; }
    /// <summary>Counts drawn frames, so a stream is uploaded at most once in each.</summary>
    public long Frame { get; private set; }
    public int Samples { get; set; } = 1;
    /// <summary>The driver's most anisotropy; 1 where it has none.</summary>
    public int MaxAnisotropy { get; set; } = 4;
    /// <summary>GPU objects held for engine objects, for tests of the freeing.</summary>
    public int LiveCount => tracked.Count;
    /// <summary>
    /// A big picture not drawn for this many frames gives its GPU copy back; it is uploaded again
    /// when next drawn. A cached picture shown once (a rifle's scope) then holds no GPU memory for good.
    /// </summary>
    public long IdleFrames { get; set; } = 1800;
    /// <summary>Whether this picture holds a GPU copy now.</summary>
    public bool HasCopy(Texture texture) => texture.BackendHandle is TextureHandle h && h.Owner == this && h.Id != 0;
    /// <summary>Pictures of at least this many pixels are given back when idle; smaller ones cost little to keep.</summary>
    public const int IdlePixels = 512 * 512;

    // raylib meshes index with 16 bits, so big meshes go up in parts.
    internal const int MaxPartVertices = 65535;

    public Raylib_cs.Mesh[] MeshParts(Mesh mesh) =>
        mesh.BackendHandle is MeshHandle h && h.Owner == this ? h.Parts : UploadParts(mesh);

    // Apart from the lookup: the closure below would otherwise be allocated on every call.
    private Raylib_cs.Mesh[] UploadParts(Mesh mesh)
    {
        var parts = Split(mesh.Positions.Length, mesh.Indices).Select(p => Upload(mesh, p.vertices, p.indices)).ToArray();
        mesh.BackendHandle = new MeshHandle { Owner = this, Parts = parts };
        Track(mesh, () => { foreach (var p in parts) Raylib.UnloadMesh(p); });
        return parts;
    }

    /// <summary>Groups triangles into parts of at most <see cref="MaxPartVertices"/> vertices each.</summary>
    internal static List<(int[] vertices, int[] indices)> Split(int vertexCount, int[] indices, int maxVertices = MaxPartVertices)
    {
        var parts = new List<(int[] vertices, int[] indices)>();
        if (vertexCount <= maxVertices)
        {
            parts.Add((Enumerable.Range(0, vertexCount).ToArray(), indices));
            return parts;
        }
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<int>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (verts.Count + 3 > maxVertices)
            {
                parts.Add((verts.ToArray(), idx.ToArray()));
                map.Clear(); verts.Clear(); idx.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (!map.TryGetValue(v, out var local)) { local = verts.Count; map[v] = local; verts.Add(v); }
                idx.Add(local);
            }
        }
        if (idx.Count > 0) parts.Add((verts.ToArray(), idx.ToArray()));
        return parts;
    }

    private static Raylib_cs.Mesh Upload(Mesh src, int[] vertices, int[] indices)
    {
        var m = new Raylib_cs.Mesh(vertices.Length, indices.Length / 3);
        // raylib frees these with its own allocator when the mesh is unloaded.
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var p = src.Positions[v]; var n = src.Normals[v]; var uv = src.Uvs[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>The GL texture for a picture, uploaded again after its pixels changed.</summary>
    public uint TextureId(Texture texture)
    {
        if (texture.Stream != null) return StreamTextureId(texture);
        if (texture.RenderSource != null) return RenderedTextureId(texture.RenderSource);
        if (texture.BackendHandle is not TextureHandle h || h.Owner != this)
        {
            h = new TextureHandle { Owner = this, Version = texture.Version - 1 };
            texture.BackendHandle = h;
            var handle = h;
            Track(texture, () => { if (handle.Id != 0) Rlgl.UnloadTexture(handle.Id); handle.Id = 0; });
        }
        h.LastDrawn = Frame;
        if (h.Version != texture.Version || h.Id == 0) Upload(texture, h);
        if (h.QualityApplied != QualityLevel || h.SmoothApplied != texture.Smooth) ApplyFilter(texture, h);
        return h.Id;
    }

    // What a camera drew last into a render texture (resolved as that camera finished, so no
    // frame buffer changes in the middle of another camera's drawing).
    private uint RenderedTextureId(RenderTexture rt) => Target(rt).Texture;

    private uint StreamTextureId(Texture texture)
    {
        if (Streaming == null) return Rlgl.GetTextureIdDefault();
        if (texture.BackendHandle is not StreamingUpload.Handle h || h.Owner != this)
        {
            h = Streaming.NewHandle(this, texture.Stream!);
            texture.BackendHandle = h;
            Track(texture, h.Free);
        }
        return Streaming.TextureId(texture.Stream!, h, Frame, texture.Smooth);
    }

    private static void Upload(Texture texture, TextureHandle h)
    {
        var img = texture.Pixels;
        var format = img.Channels == 4 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedR8G8B8;
        Gl.PixelStorei(Gl.UnpackAlignment, 1);
        fixed (byte* data = img.Data)
        {
            if (h.Id != 0 && h.Width == img.Width && h.Height == img.Height && h.Format == format && h.Levels <= 1 && !texture.Mipmaps)
                Rlgl.UpdateTexture(h.Id, 0, 0, img.Width, img.Height, format, data);
            else
            {
                if (h.Id != 0) Rlgl.UnloadTexture(h.Id);
                h.Id = Rlgl.LoadTexture(data, img.Width, img.Height, format, 1);
                h.Levels = 1;
                h.QualityApplied = -1;
            }
        }
        if (texture.Mipmaps && h.Id != 0)
        {
            var levels = 1;
            Rlgl.GenTextureMipmaps(h.Id, img.Width, img.Height, format, &levels);
            h.Levels = levels;
        }
        h.Width = img.Width; h.Height = img.Height; h.Format = format;
        h.Version = texture.Version;
    }

    private void ApplyFilter(Texture texture, TextureHandle h)
    {
        h.QualityApplied = QualityLevel;
        h.SmoothApplied = texture.Smooth;
        if (h.Id == 0) return;
        var mips = h.Levels > 1 && QualityLevel >= 1;
        Gl.BindTexture(Gl.Texture2D, h.Id);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, (int)(texture.Smooth ? Gl.Linear : Gl.Nearest));
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, (int)(!texture.Smooth ? Gl.Nearest : mips ? Gl.LinearMipmapLinear : Gl.Linear));
        if (MaxAnisotropy > 1) Gl.TexParameteri(Gl.Texture2D, Gl.TextureMaxAnisotropy, TextureFiltering.Anisotropy(QualityLevel, mips, MaxAnisotropy));
        Gl.BindTexture(Gl.Texture2D, 0);
    }

    /// <summary>The off-screen target behind a render texture, remade when the quality changes its sampling.</summary>
    public GpuTarget Target(RenderTexture rt)
    {
        if (rt.BackendHandle is not TargetHandle h || h.Owner != this)
        {
            h = new TargetHandle { Owner = this };
            rt.BackendHandle = h;
            var handle = h;
            Track(rt, () => { handle.Target?.Dispose(); handle.Target = null; });
        }
        if (h.Target == null || !h.Target.Matches(rt.Width, rt.Height, Samples))
        {
            h.Target?.Dispose();
            h.Target = new GpuTarget(rt.Width, rt.Height, Samples);
        }
        return h.Target;
    }

    /// <summary>Starts a drawn frame: streams may upload again, and collected objects are freed now and then.</summary>
    public void BeginFrame()
    {
        Frame++;
        Streaming?.BeginFrame(Frame);
        Sweep();
    }

    /// <summary>Frees the copies of collected objects; cheap enough to call every frame.</summary>
    public void Sweep(bool now = false)
    {
        if (!now && --sweepCountdown > 0) return;
        sweepCountdown = 120;
        for (var i = tracked.Count - 1; i >= 0; i--)
        {
            if (tracked[i].owner.Target is Texture { BackendHandle: TextureHandle h } && h.Owner == this && h.Id != 0
                && Frame - h.LastDrawn > IdleFrames && h.Width * h.Height >= IdlePixels)
            {
                Rlgl.UnloadTexture(h.Id);
                h.Id = 0;
            }
            if (tracked[i].owner.IsAlive) continue;
            tracked[i].free();
            tracked.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, free) in tracked) free();
        tracked.Clear();
        Streaming?.Dispose();
    }

    private void Track(object owner, Action free) => tracked.Add((new WeakReference(owner), free));
}
