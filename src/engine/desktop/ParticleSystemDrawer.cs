using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Draws a particle system in one draw call: its quads go into a dynamic vertex buffer shared by
/// every system (positions, uvs and colours updated per draw; the indices never change), drawn
/// unlit with the system's texture or a soft dot, alpha or additive, in the blended pass: depth
/// tested, depth not written, so particles neither hide each other nor punch holes in what follows.
/// </summary>
internal sealed unsafe class ParticleSystemDrawer : IRendererDrawer<ParticleSystem>, IDisposable
{
    private readonly Texture softDot = new(SoftDot.Create(64), "soft dot");
    private Raylib_cs.Material material;
    private Raylib_cs.Mesh mesh;
    private int quadCapacity;
    private bool disposed;

    public ParticleSystemDrawer() => material = Raylib.LoadMaterialDefault();

    public void Draw(ParticleSystem ps, DrawContext context)
    {
        if (disposed) return;
        var n = ps.BuildQuads(BillboardView.From(context.Camera));
        if (n == 0) return;
        Ensure(n);
        var q = ps.Quads;
        fixed (float* pos = q.Positions)
        fixed (float* uv = q.TexCoords)
        fixed (byte* col = q.Colors)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, pos, n * 12 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 1, uv, n * 8 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(mesh, 3, col, n * 16, 0);
        }
        var tex = context.Cache.TextureId(ps.Texture ?? softDot);
        material.Maps[0].Texture = new Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[0].Color = new Raylib_cs.Color(255, 255, 255, 255);

        // A mirrored local space turns the quads' winding; they are meant to be seen anyway.
        context.SetCulling(false);
        context.Flush();
        Gl.DepthMask(0);
        var additive = ps.Blend == ParticleBlend.Additive;
        if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
        var m = mesh;
        m.TriangleCount = n * 2;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        if (additive) RestoreBlend();
        if (!context.TransparentPass) Gl.DepthMask(1);
    }

    /// <summary>The back-end's blending: straight alpha for colour, coverage added up in alpha.</summary>
    private static void RestoreBlend()
    {
        Rlgl.SetBlendFactorsSeparate((int)Gl.SrcAlpha, (int)Gl.OneMinusSrcAlpha, (int)Gl.One, (int)Gl.OneMinusSrcAlpha, (int)Gl.FuncAdd, (int)Gl.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private void Ensure(int quads)
    {
        if (quads <= quadCapacity) return;
        var cap = 256;
        while (cap < quads) cap *= 2;
        cap = Math.Min(cap, ParticleQuads.MaxCapacity);
        if (quadCapacity > 0) Raylib.UnloadMesh(mesh);
        var m = new Raylib_cs.Mesh(cap * 4, cap * 2);
        // raylib frees these with its own allocator when the mesh is unloaded.
        m.AllocVertices(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        for (var q = 0; q < cap; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            m.Indices[i] = v; m.Indices[i + 1] = (ushort)(v + 1); m.Indices[i + 2] = (ushort)(v + 2);
            m.Indices[i + 3] = v; m.Indices[i + 4] = (ushort)(v + 2); m.Indices[i + 5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref m, true);
        mesh = m;
        quadCapacity = cap;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (quadCapacity > 0) Raylib.UnloadMesh(mesh);
        quadCapacity = 0;
        // The default material shares raylib's default shader and texture; free only its map array.
        Raylib.MemFree(material.Maps);
    }
}
