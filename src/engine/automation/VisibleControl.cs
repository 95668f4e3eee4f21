using System.Numerics;

namespace Tern;

/// <summary>A control a touch can reach: its object's name and the screen point of its centre.</summary>
public readonly record struct VisibleControl(string Name, Vector2 Centre);
