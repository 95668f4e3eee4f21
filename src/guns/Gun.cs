namespace Talvane;

/// <summary>One rifle of the catalogue: its id (its place in the chooser) and its name, exact case.</summary>
public sealed record Gun(int id, string name);
