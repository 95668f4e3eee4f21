using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>Sets a raylib shader's uniforms by name, remembering the locations.</summary>
internal sealed class ShaderUniforms : IShaderUniforms
{
    private readonly Dictionary<string, int> locations = new();

    public ShaderUniforms(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out var loc)) locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
        return loc;
    }

    public void Set(string name, float value) => Put(name, value, ShaderUniformDataType.Float);
    public void Set(string name, Vector2 value) => Put(name, value, ShaderUniformDataType.Vec2);
    public void Set(string name, Vector3 value) => Put(name, value, ShaderUniformDataType.Vec3);
    public void Set(string name, Vector4 value) => Put(name, value, ShaderUniformDataType.Vec4);
    public void Set(string name, int value) => Put(name, value, ShaderUniformDataType.Int);

    /// <summary>By a location from <see cref="Location"/>, for values set every frame.</summary>
    public void SetAt(int location, float value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    public void SetAt(int location, Vector2 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
    public void SetAt(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    public void SetAt(int location, Vector4 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);

    private void Put<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        var loc = Location(name);
        // A uniform the shader does not use (or the compiler dropped) is not an error.
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, type);
    }
}
