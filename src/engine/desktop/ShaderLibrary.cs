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
    // Paths whose file failed once: their other variants are not compiled (nor reported) again.
    private readonly HashSet<string> failed = new();

    public ShaderLibrary(ResourceLoader resources, HostLog log)
    {
        this.resources = resources;
        this.log = log;
    }

    public ShaderUniforms? Get(string path) => Get(path, "");

    /// <summary>
    /// A variant of the shader with <paramref name="defines"/> (lines such as "#define LIGHTS 2")
    /// put after its #version line; each variant is compiled once.
    /// </summary>
    public ShaderUniforms? Get(string path, string defines)
    {
        var key = defines.Length == 0 ? path : path + "\n" + defines;
        if (shaders.TryGetValue(key, out var s)) return s;
        if (failed.Contains(path)) return shaders[key] = null;
        shaders[key] = s = Load(path, defines);
        if (s == null) failed.Add(path);
        return s;
    }

    private ShaderUniforms? Load(string path, string defines)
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
        string fsText, vsText = "";
        try
        {
            fsText = File.ReadAllText(fsPath);
            if (vsPath != null) vsText = File.ReadAllText(vsPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"shader {path} cannot be read ({ex.Message}); drawn without it");
            return null;
        }
        // An empty stage would be taken as raylib's default one and pass for a working shader.
        if (string.IsNullOrWhiteSpace(fsText) || (vsPath != null && string.IsNullOrWhiteSpace(vsText)))
        {
            log.Error($"shader {(string.IsNullOrWhiteSpace(fsText) ? fsPath : vsPath)} is empty; drawn without it");
            return null;
        }
        var fsCode = Marshal.StringToCoTaskMemUTF8(WithDefines(fsText, defines));
        var vsCode = vsPath == null ? 0 : Marshal.StringToCoTaskMemUTF8(WithDefines(vsText, defines));
        try
        {
            var shader = Raylib.LoadShaderFromMemory((sbyte*)vsCode, (sbyte*)fsCode);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                log.Error($"shader {fsPath}{(vsPath == null ? "" : " or its .vs")} did not compile (raylib's warnings above say why); drawn without it");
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

    private static string WithDefines(string code, string defines)
    {
        if (defines.Length == 0) return code;
        // GLSL wants #version first.
        var end = code.StartsWith("#version", StringComparison.Ordinal) ? code.IndexOf('\n') + 1 : 0;
        return code[..end] + defines + "\n" + code[end..];
    }

    public void Dispose()
    {
        foreach (var s in shaders.Values) if (s != null) Raylib.UnloadShader(s.Shader);
        shaders.Clear();
    }
}
