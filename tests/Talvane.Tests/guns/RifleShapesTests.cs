/*
 * Checks the meshes RifleShapes builds by measuring them instead of comparing vertices. Each test
 * builds a solid with Extrude, Lathe or Box and passes it to FacingArea, which adds up the
 * triangles facing one way, or to Volume, which adds up signed tetrahedra; the result is compared
 * with a figure from plain geometry or from a second mesh. Both measures depend on winding, so a
 * flipped triangle shows up as a wrong number.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Guns;

public class RifleShapesTests
{
    /// <summary>
    /// Each case is an outline and its holes as x, y pairs: a square, a concave L of area 6, a
    /// rectangle with one hole, then rows of six and of four holes. The one-hole case expects 4 * 2
    /// - 1 = 7 on each face.
    /// </summary>
    public static TheoryData<float[][], float[][][]> Outlines => new()
    {
        { new[] { new[] { 0f, 0f }, new[] { 1f, 0f }, new[] { 1f, 1f }, new[] { 0f, 1f } }, Array.Empty<float[][]>() },
        { new[] { new[] { 0f, 0f }, new[] { 4f, 0f }, new[] { 4f, 1f }, new[] { 1f, 1f }, new[] { 1f, 3f }, new[] { 0f, 3f } }, Array.Empty<float[][]>() },
        { new[] { new[] { 0f, 0f }, new[] { 4f, 0f }, new[] { 4f, 2f }, new[] { 0f, 2f } },
            new[] { new[] { new[] { 1f, 0.5f }, new[] { 2f, 0.5f }, new[] { 2f, 1.5f }, new[] { 1f, 1.5f } } } },
        { new[] { new[] { 0f, 0f }, new[] { 10f, 0f }, new[] { 10f, 2f }, new[] { 0f, 2f } },
            Enumerable.Range(0, 6).Select(i => new[] { new[] { 1f + i * 1.4f, 0.4f }, new[] { 1.8f + i * 1.4f, 0.4f }, new[] { 1.8f + i * 1.4f, 1.6f }, new[] { 1f + i * 1.4f, 1.6f } }).ToArray() },
        { new[] { new[] { 0f, 0f }, new[] { 10f, 0.5f }, new[] { 10f, 2.2f }, new[] { 0f, 2f } },
            Enumerable.Range(0, 4).Select(i => new[] { new[] { 1f + i * 2f, 0.6f + i * 0.05f }, new[] { 2f + i * 2f, 0.6f + i * 0.05f }, new[] { 2f + i * 2f, 1.6f }, new[] { 1.5f + i * 2f, 1.8f } }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void ExtrudedFacesCoverTheOutlineLessItsHoles(float[][] outline, float[][][] holes)
    {
        var mesh = RifleShapes.Extrude(Points(outline), holes.Select(Points).ToList(), width: 0.5f);
        var expected = Area(Points(outline)) - holes.Sum(h => Area(Points(h)));
        // Each face is counted once per side; triangles that face away or overlap would change the sum.
        Assert.Equal(expected, FacingArea(mesh, Vector3.UnitX), 3);
        Assert.Equal(expected, FacingArea(mesh, -Vector3.UnitX), 3);
    }

    [Fact]
    public void LatheOfACylinderIsClosedAndFacesOut()
    {
        // Profile points are position along the axis and radius. Starting and ending at radius 0
        // closes both ends, giving a cylinder of radius 0.5 and length 2.
        var mesh = RifleShapes.Lathe(new[] { new Vector2(-1, 0), new Vector2(-1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0) }, segments: 64);
        // A closed surface wound outward encloses a positive volume, here that of the cylinder.
        Assert.Equal(MathF.PI * 0.25f * 2, Volume(mesh), 1);
        Assert.Equal(MathF.PI * 0.25f, FacingArea(mesh, -Vector3.UnitZ), 1);
    }

    [Fact]
    public void FlutesTakeMaterialOut()
    {
        var plain = RifleShapes.Lathe(new[] { new Vector2(-1, 0), new Vector2(-1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0) }, 48);
        var fluted = RifleShapes.Lathe(new[] { new Vector2(-1, 0), new Vector2(-1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0) }, 48, flutes: 6, fluteDepth: 0.1f);
        Assert.InRange(Volume(fluted), Volume(plain) * 0.7f, Volume(plain) * 0.97f);
    }

    [Fact]
    public void ChamferedBoxIsClosedWithTheCornersCut()
    {
        var mesh = RifleShapes.Box(new Vector3(1, 1, 2), chamfer: 0.25f);
        // Only the four edges along the length of 2 are cut. Each loses a triangle of 0.5 * 0.25 *
        // 0.25 = 0.03125 in section, so the volume is 2 * 0.875 = 1.75.
        Assert.Equal(2 * (1 - 4 * 0.5f * 0.25f * 0.25f), Volume(mesh), 3);
    }

    private static List<Vector2> Points(float[][] p) => p.Select(v => new Vector2(v[0], v[1])).ToList();

    private static float Area(List<Vector2> loop)
    {
        var a = 0f;
        for (var i = 0; i < loop.Count; i++) a += loop[i].X * loop[(i + 1) % loop.Count].Y - loop[(i + 1) % loop.Count].X * loop[i].Y;
        return MathF.Abs(a / 2);
    }

    private static float FacingArea(Mesh mesh, Vector3 direction)
    {
        var sum = 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            // Half the cross product has the triangle's area as its length and takes its direction
            // from the winding. The 0.999 below allows about 2.5 degrees off the wanted direction.
            var n = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 2]] - mesh.Positions[mesh.Indices[i]]) / 2;
            if (Vector3.Dot(Vector3.Normalize(n), direction) > 0.999f) sum += n.Length();
        }
        return sum;
    }

    private static float Volume(Mesh mesh)
    {
        var v = 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
            v += Vector3.Dot(mesh.Positions[mesh.Indices[i]], Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]])) / 6;
        return v;
    }
}
