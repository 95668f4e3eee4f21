using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>One draw call of a rifle: the meshes of one material within one moving group, joined.</summary>
/// <param name="GroupPivot">where the group's object sits in the rifle; the mesh is relative to it</param>
public sealed record RiflePiece(string Group, Vector3 GroupPivot, Mesh Mesh, Material Material);
