namespace Tern;

/// <summary>A factor on the start size at a point of a particle's life, 0 at birth and 1 at death.</summary>
public readonly record struct SizeKey(float Time, float Scale);
