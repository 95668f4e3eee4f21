using System.Numerics;

namespace Tern;

/// <summary>A named value of a filter's shader, with the value it starts with.</summary>
public sealed class FilterUniform
{
    internal FilterUniform(string name, FilterUniformKind kind, Vector4 value)
    {
        Name = name;
        Kind = kind;
        Default = value;
        Value = value;
    }

    public string Name { get; }
    public FilterUniformKind Kind { get; }
    /// <summary>Only the first components count for the smaller kinds.</summary>
    public Vector4 Default { get; }
    public Vector4 Value { get; internal set; }
    /// <summary>For a texture: the picture's resource path ("Pictures/GlassNormal"), loaded by the renderer on first use.</summary>
    public string? TexturePath { get; internal set; }
    internal string? DefaultTexturePath;

    // The back-end remembers where the uniform sits in the shader it last used.
    internal uint ShaderId;
    internal int Location = -1;
    // The picture loaded for TexturePath (null when it could not be), and the path it was loaded for.
    internal Texture? Loaded;
    internal string? LoadedPath;
}
