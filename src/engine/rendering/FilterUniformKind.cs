namespace Tern;

/// <summary>The shader type of a filter's uniform; a Texture is a sampler2D on a unit of its own.</summary>
public enum FilterUniformKind { Float, Vector2, Vector3, Vector4, Texture }
