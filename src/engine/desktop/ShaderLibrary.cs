using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tern;

/// <summary>
/// Shaders by resource path (without extension: "Shaders/Lit" finds Lit.fs and, when there, Lit.vs),
/// each compiled once. A missing or broken shader is logged in one line and stays null, so the
/// caller draws without it instead of asking again every frame.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private readonly ResourceLoader resources;
    private readonly HostLog log;
    private readonly Dictionary<string, ShaderUniforms?> shaders = new();

    public ShaderLibrary(ResourceLoader resources, HostLog log)
    {
        this.resources = resources;
        this.log = log;
    }

    public ShaderUniforms? Get(string path)
    {
        if (!shaders.TryGetValue(path, out var s)) shaders[path] = s = Load(path);
        return s;
    }

    private ShaderUniforms? Load(string path)
    {
        string? fsPath = null, vsPath = null;
        try { fsPath = resources.FindFile(path, ".fs"); }
        catch (ResourceNotFoundException) { }
        try { vsPath = resources.FindFile(path, ".vs"); }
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

    public void Dispose()
    {
        foreach (var s in shaders.Values) if (s != null) Raylib.UnloadShader(s.Shader);
        shaders.Clear();
    }
}
