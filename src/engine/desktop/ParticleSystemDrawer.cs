using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Draws a particle system in one draw call: its quads go into a dynamic vertex buffer shared by
/// every system (positions, uvs and colours updated per draw; the indices never change), drawn
/// unlit with the system's texture or a soft dot, alpha or additive, in the blended pass: depth
/// tested, depth not written, so particles neither hide each other nor punch holes in what follows.
/// Small billboards go as point sprites instead, one vertex each: a software renderer pays per
/// triangle, and two triangles a particle cost far more than one point.
/// </summary>
internal sealed unsafe class ParticleSystemDrawer : IRendererDrawer<ParticleSystem>, IDisposable
{
    private readonly Texture softDot = new(SoftDot.Create(64), "soft dot");
    private Raylib_cs.Material material;
    private Raylib_cs.Mesh mesh;
    private int quadCapacity;
    private bool disposed;
    // Part of the drawer, not of an app's resources: every host that draws particles has it.
    private const string PointVertexCode = """
        #version 330
        // One vertex a particle: xyz in the world, w its width in pixels.
        in vec4 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition.xyz, 1.0);
            gl_PointSize = vertexPosition.w;
            fragColor = vertexColor;
        }
        """;
    private const string PointFragmentCode = """
        #version 330
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
        #ifdef SOFT_DOT
            // The soft dot's own falloff, (1 - r^2)^2, worked out instead of looked up.
            vec2 d = gl_PointCoord * 2.0 - 1.0;
            float k = max(1.0 - dot(d, d), 0.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * k * k);
        #else
            finalColor = texture(texture0, gl_PointCoord) * fragColor;
        #endif
        }
        """;
    // [0] samples the system's texture, [1] works out the soft dot.
    private readonly Shader[] pointShaders = new Shader[2];
    private readonly int[] pointMvp = [-1, -1];
    private readonly bool[] pointShaderTried = new bool[2];
    private const uint ProgramPointSize = 0x8642, Points = 0x0000, FloatType = 0x1406;
    private uint pointVao, pointPositions, pointColors;
    private int pointCapacity;

    public ParticleSystemDrawer() => material = Raylib.LoadMaterialDefault();

    public void Draw(ParticleSystem ps, DrawContext context)
    {
        if (disposed) return;
        var view = BillboardView.From(context.Camera);
        if (ps.DrawAsPoints && Gl.Loaded && PointShader(ps.Texture == null, context.Log) is { } pointShader)
        {
            // Pixels a metre wide a metre away: half the viewport's height times the projection's y scale.
            var vp = stackalloc int[4];
            Gl.GetIntegerv(Gl.Viewport, vp);
            var proj = Rlgl.GetMatrixProjection();
            var points = ps.BuildPoints(view, 0.5f * vp[3] * proj.M22);
            if (points >= 0)
            {
                if (points > 0) DrawPoints(ps, context, pointShader.Shader, pointShader.Mvp, points);
                if (ps.WideCount > 0) DrawQuads(ps, context, ps.BuildWideQuads(view));
                return;
            }
        }
        DrawQuads(ps, context, ps.BuildQuads(view));
    }

    private void DrawQuads(ParticleSystem ps, DrawContext context, int n)
    {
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

    private void DrawPoints(ParticleSystem ps, DrawContext context, Shader shader, int mvpLocation, int n)
    {
        EnsurePoints(n);
        context.Flush();
        var p = ps.Points;
        fixed (float* pos = p.Positions)
        fixed (byte* col = p.Colors)
        {
            Rlgl.UpdateVertexBuffer(pointPositions, pos, n * 4 * sizeof(float), 0);
            Rlgl.UpdateVertexBuffer(pointColors, col, n * 4, 0);
        }
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Gl.DepthMask(0);
        var additive = ps.Blend == ParticleBlend.Additive;
        if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(context.Cache.TextureId(ps.Texture ?? softDot));
        var sizeWasOn = Gl.IsEnabled(ProgramPointSize) != 0;
        if (!sizeWasOn) Gl.Enable(ProgramPointSize);
        Rlgl.EnableVertexArray(pointVao);
        Gl.DrawArrays(Points, 0, n);
        Rlgl.DisableVertexArray();
        if (!sizeWasOn) Gl.Disable(ProgramPointSize);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (additive) RestoreBlend();
        if (!context.TransparentPass) Gl.DepthMask(1);
    }

    /// <summary>Compiled on first use; null (quads from then on) when the driver will not take it.</summary>
    private (Shader Shader, int Mvp)? PointShader(bool softDot, HostLog log)
    {
        var v = softDot ? 1 : 0;
        if (!pointShaderTried[v])
        {
            pointShaderTried[v] = true;
            var fsCode = softDot ? PointFragmentCode.Replace("#version 330\n", "#version 330\n#define SOFT_DOT\n") : PointFragmentCode;
            var vs = Marshal.StringToCoTaskMemUTF8(PointVertexCode);
            var fs = Marshal.StringToCoTaskMemUTF8(fsCode);
            Shader shader;
            try { shader = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs); }
            finally { Marshal.FreeCoTaskMem(vs); Marshal.FreeCoTaskMem(fs); }
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                log.Error("the particle point shader did not compile; particles are drawn as quads");
            else
            {
                pointShaders[v] = shader;
                pointMvp[v] = Raylib.GetShaderLocation(shader, "mvp");
            }
        }
        return pointShaders[v].Id == 0 ? null : (pointShaders[v], pointMvp[v]);
    }

    private void EnsurePoints(int points)
    {
        if (points <= pointCapacity) return;
        var cap = 256;
        while (cap < points) cap *= 2;
        cap = Math.Min(cap, ParticleQuads.MaxCapacity);
        FreePoints();
        pointVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(pointVao);
        // raylib binds vertexPosition to 0 and vertexColor to 3 in every shader it loads.
        pointPositions = Rlgl.LoadVertexBuffer(null, cap * 4 * sizeof(float), true);
        Rlgl.SetVertexAttribute(0, 4, (int)FloatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        pointColors = Rlgl.LoadVertexBuffer(null, cap * 4, true);
        Rlgl.SetVertexAttribute(3, 4, (int)Gl.UnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        pointCapacity = cap;
    }

    private void FreePoints()
    {
        if (pointCapacity == 0) return;
        Rlgl.UnloadVertexBuffer(pointPositions);
        Rlgl.UnloadVertexBuffer(pointColors);
        Rlgl.UnloadVertexArray(pointVao);
        pointCapacity = 0;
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
        FreePoints();
        foreach (var sh in pointShaders)
            if (sh.Id != 0) Raylib.UnloadShader(sh);
        // The default material shares raylib's default shader and texture; free only its map array.
        Raylib.MemFree(material.Maps);
    }
}
