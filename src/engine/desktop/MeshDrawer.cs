using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Meshes with the lit shader (or raylib's plain one when it is missing). The shader is compiled
/// for each count of directional, point and spot lights and each set of highlight-making lights it
/// meets, so that its light loops have a fixed length (software GL pays for every branch); the
/// lights are set once per camera. Each surface finish is a variant too, so a plain surface runs no noise.
/// </summary>
internal sealed unsafe class MeshDrawer : IRendererDrawer<MeshRenderer>, IDisposable
{
    private const int Counts = SceneLighting.MaxLights + 1, Masks = 1 << SceneLighting.MaxLights;
    private static readonly int Finishes = Enum.GetValues<SurfaceFinish>().Length;
    private static readonly int Variants = Counts * Counts * Counts * Masks * Finishes;

    private static readonly string[] PosNames = Names("lightPos"), DirNames = Names("lightDir"),
        ColorNames = Names("lightColor"), RangeNames = Names("lightRange"), ConeNames = Names("lightCone"), SpecularNames = Names("lightSpecular");

    private readonly ShaderLibrary shaders;
    private readonly ShaderUniforms?[] variants = new ShaderUniforms?[Variants];
    private readonly bool[] loaded = new bool[Variants];
    private readonly long[] lightsSetFor = new long[Variants];
    private readonly Shader plain;
    private Raylib_cs.Material material;

    public MeshDrawer(ShaderLibrary shaders)
    {
        this.shaders = shaders;
        material = Raylib.LoadMaterialDefault();
        plain = material.Shader;
        Array.Fill(lightsSetFor, -1);
    }

    private ShaderUniforms? Lit(SceneLighting l, SurfaceFinish finish, out int key)
    {
        key = (((l.DirectionalCount * Counts + l.PointCount) * Counts + l.SpotCount) * Masks + l.SpecularMask) * Finishes + (int)finish;
        if (!loaded[key])
        {
            loaded[key] = true;
            variants[key] = shaders.Get("Shaders/Lit",
                $"#define DIRECTIONAL_LIGHTS {l.DirectionalCount}\n#define POINT_LIGHTS {l.PointCount}\n#define SPOT_LIGHTS {l.SpotCount}\n#define SPECULAR_MASK {l.SpecularMask}\n#define FINISH {(int)finish}");
        }
        return variants[key];
    }

    private static string[] Names(string array)
    {
        var names = new string[SceneLighting.MaxLights];
        for (var i = 0; i < names.Length; i++) names[i] = $"{array}[{i}]";
        return names;
    }

    public void Draw(MeshRenderer r, DrawContext context)
    {
        var mat = r.Material!;
        var parts = context.Cache.MeshParts(r.Mesh!);
        var model = r.Transform.LocalToWorld;
        context.SetCulling(true);
        var lit = Lit(context.Lighting, mat.Lit ? mat.Finish : SurfaceFinish.Smooth, out var key);
        material.Shader = lit?.Shader ?? plain;
        if (lit != null)
        {
            if (lightsSetFor[key] != context.CameraPass)
            {
                lightsSetFor[key] = context.CameraPass;
                SetLights(lit, context);
            }
            lit.Set("lit", mat.Lit ? 1 : 0);
            lit.Set("specular", mat.Specular);
            lit.Set("shininess", mat.Shininess);
            lit.Set("emission", Rgb(mat.Emission));
            lit.Set("roughness", Math.Clamp(mat.Roughness, 0f, 1f));
            lit.Set("metallic", Math.Clamp(mat.Metallic, 0f, 1f));
            lit.Set("wearColor", Rgb(mat.WearColor));
            // Opaque surfaces cut out their see-through texels; blended ones only drop the invisible.
            lit.Set("alphaCutoff", context.TransparentPass ? 0.004f : 0.5f);
        }
        var tex = mat.MainTexture != null ? context.Cache.TextureId(mat.MainTexture) : Rlgl.GetTextureIdDefault();
        material.Maps[0].Texture = new Texture2D { Id = tex, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[0].Color = RlQuads.ToRl(mat.Color);
        // A mirrored object turns its triangles inside out.
        var mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(0);
        var t = Matrix4x4.Transpose(model);
        foreach (var p in parts) Raylib.DrawMesh(p, material, t);
        if (mirrored) Rlgl.SetCullFace(1);
    }

    private static void SetLights(ShaderUniforms lit, DrawContext context)
    {
        var l = context.Lighting;
        lit.Set("viewPos", context.EyePosition);
        for (var i = 0; i < l.Count; i++)
        {
            var d = l[i];
            lit.Set(PosNames[i], d.Position);
            lit.Set(DirNames[i], Vector3.Normalize(d.Direction));
            lit.Set(ColorNames[i], d.Color);
            lit.Set(RangeNames[i], d.Range);
            lit.Set(ConeNames[i], new Vector2(d.SpotCosOuter, d.SpotCosInner));
            lit.Set(SpecularNames[i], d.Specular);
        }
        lit.Set("skyColor", l.SkyColor);
        lit.Set("groundColor", l.GroundColor);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.MemFree(material.Maps);
}
