using System.Numerics;

namespace Tern;

/// <summary>
/// A full-screen filter on a camera: a GLSL 330 fragment shader under resources/Shaders that reads
/// the camera's picture as "texture0", plus the named uniforms the filter declares with their
/// defaults. Every pass also sets "time" (seconds of the scene's clock) and "resolution" (pixels).
/// A camera's enabled filters run in the order they were attached, one full-screen pass each.
/// A new filter is a shader file and a small class:
/// <code>
/// public sealed class Vignette : ImageFilter
/// {
///     public Vignette() { Declare("strength", 0.6f); Declare("tint", Color.Black); }
///     public override string ShaderPath => "Shaders/Vignette";
/// }
/// </code>
/// and is tuned at run time with <c>Set("strength", 0.9f)</c>. A filter that needs a second picture
/// (a normal map, a palette) declares it with <c>DeclareTexture("normalMap", "Pictures/GlassNormal")</c>;
/// a soft one can shade fewer pixels with <see cref="Resolution"/>.
/// </summary>
public abstract class ImageFilter : Component
{
    private readonly List<FilterUniform> uniforms = new();

    /// <summary>Shader path under resources, without extension, e.g. "Shaders/Sepia".</summary>
    public abstract string ShaderPath { get; }

    public IReadOnlyList<FilterUniform> Uniforms => uniforms;

    /// <summary>
    /// The share of the picture's width and height the shader runs at, 0.25 to 1. Below 1 the pass
    /// shades a smaller picture, which is then stretched over the target: for soft filters
    /// (blurs, glows) whose look survives it, at a fraction of the cost. "resolution" stays the
    /// target's size, so offsets in pixels keep their look.
    /// </summary>
    public float Resolution
    {
        get => resolution;
        set
        {
            if (!(value >= 0.25f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "between 0.25 and 1");
            resolution = value;
        }
    }

    private float resolution = 1f;

    protected void Declare(string name, float value) => Add(name, FilterUniformKind.Float, new Vector4(value, 0, 0, 0));
    protected void Declare(string name, Vector2 value) => Add(name, FilterUniformKind.Vector2, new Vector4(value, 0, 0));
    protected void Declare(string name, Vector3 value) => Add(name, FilterUniformKind.Vector3, new Vector4(value, 0));
    protected void Declare(string name, Vector4 value) => Add(name, FilterUniformKind.Vector4, value);
    /// <summary>A colour is a vec4 in the shader: red, green, blue, alpha.</summary>
    protected void Declare(string name, Color value) => Declare(name, new Vector4(value.R, value.G, value.B, value.A));
    /// <summary>A second picture for the shader (a sampler2D), by resource path; texture0 stays the camera's picture.</summary>
    protected void DeclareTexture(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Add(name, FilterUniformKind.Texture, Vector4.Zero);
        var u = uniforms[^1];
        u.TexturePath = u.DefaultTexturePath = path;
    }

    public void Set(string name, float value) => Find(name, FilterUniformKind.Float).Value = new Vector4(value, 0, 0, 0);
    public void Set(string name, Vector2 value) => Find(name, FilterUniformKind.Vector2).Value = new Vector4(value, 0, 0);
    public void Set(string name, Vector3 value) => Find(name, FilterUniformKind.Vector3).Value = new Vector4(value, 0);
    public void Set(string name, Vector4 value) => Find(name, FilterUniformKind.Vector4).Value = value;
    public void Set(string name, Color value) => Set(name, new Vector4(value.R, value.G, value.B, value.A));
    public void SetTexture(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Find(name, FilterUniformKind.Texture).TexturePath = path;
    }

    public float GetFloat(string name) => Find(name, FilterUniformKind.Float).Value.X;
    public Vector4 GetVector(string name) => Find(name, null).Value;
    public string GetTexture(string name) => Find(name, FilterUniformKind.Texture).TexturePath!;

    /// <summary>Every uniform back to its declared value.</summary>
    public void ResetUniforms()
    {
        foreach (var u in uniforms)
        {
            u.Value = u.Default;
            u.TexturePath = u.DefaultTexturePath;
        }
    }

    private void Add(string name, FilterUniformKind kind, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name is "time" or "resolution" or "texture0")
            throw new ArgumentException($"\"{name}\" is set by the renderer on every pass", nameof(name));
        if (IndexOf(name) >= 0) throw new ArgumentException($"{GetType().Name} declares \"{name}\" twice", nameof(name));
        uniforms.Add(new FilterUniform(name, kind, value));
    }

    private FilterUniform Find(string name, FilterUniformKind? kind)
    {
        var i = IndexOf(name);
        if (i < 0) throw new KeyNotFoundException($"{GetType().Name} has no uniform \"{name}\"");
        var u = uniforms[i];
        if (kind != null && u.Kind != kind) throw new ArgumentException($"\"{name}\" of {GetType().Name} is a {u.Kind}, not a {kind}", nameof(name));
        return u;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < uniforms.Count; i++)
            if (uniforms[i].Name == name) return i;
        return -1;
    }
}
