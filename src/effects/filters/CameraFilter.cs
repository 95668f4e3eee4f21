using Tern;

namespace Talvane;

/// <summary>
/// An image filter of the effects menu: its shader is resources/Shaders/Filters/ + the class name,
/// and it works with the defaults its constructor declares from the moment it is attached.
/// </summary>
public abstract class CameraFilter : ImageFilter
{
    private string? shaderPath;

    // Asked for every frame by the renderer, so built once.
    public sealed override string ShaderPath => shaderPath ??= "Shaders/Filters/" + GetType().Name;
}
