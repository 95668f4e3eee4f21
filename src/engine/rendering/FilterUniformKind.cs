namespace Tern;

public enum FilterUniformKind { Float, Vector2, Vector3, Vector4 }
