namespace Talvane;

/// <summary>Every colour inverted.</summary>
public sealed class Negative : CameraFilter;
