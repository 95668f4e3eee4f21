namespace Talvane;

/// <summary>One camera of the list the live camera service gives: its name to open it by, and which way it faces.</summary>
public sealed record CameraInfo(string Name, bool IsFrontFacing);
