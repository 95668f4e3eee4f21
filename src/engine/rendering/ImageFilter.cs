namespace Tern;

/// <summary>
/// A full-screen filter on a camera: a GLSL 330 fragment shader under resources/Shaders that
/// reads the camera's picture as "texture0" and the uniforms the filter sets.
/// </summary>
public abstract class ImageFilter : Component
{
    /// <summary>Shader path under resources, without extension, e.g. "Shaders/Sepia".</summary>
    public abstract string ShaderPath { get; }

    /// <summary>Called before each use, to hand the shader its values.</summary>
    public virtual void SetUniforms(IShaderUniforms uniforms) { }
}
