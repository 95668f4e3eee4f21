namespace Talvane;

/// <summary>Where a child sits in the room its container gives it: start is left or top.</summary>
public enum LayoutAlign { Start, Center, End }
