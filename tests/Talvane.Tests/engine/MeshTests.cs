/*
 * Checks what combining meshes does to winding and normals. One helper compares the geometric
 * normal of a triangle with the stored one; it runs on the source parts first, so a failure after
 * the combine points at the combine and not at the primitives.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine;

public class MeshTests
{
    /// <summary>Front faces wind counter-clockwise: their geometric normal agrees with the vertex normals.</summary>
    private static void AssertFacesOutward(Mesh m)
    {
        for (var i = 0; i < m.Indices.Length; i += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so its winding cannot be
            // judged.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i]]) > 0, $"triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// A scale of -1 on one axis has a negative determinant and turns counter-clockwise triangles
    /// clockwise, so the combine must swap the index order for such parts. The +1 case guards
    /// against swapping when nothing is mirrored.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void CombinedPartsKeepTheirFacesOutwardEvenWhenMirrored(float sx)
    {
        var parts = new[]
        {
            (Primitives.Box(new Vector3(1, 2, 3)), Matrix4x4.CreateScale(sx, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0)),
            (Primitives.Cylinder(0.2f, 0.1f, 1f), Matrix4x4.CreateScale(sx, 1, 1)),
        };
        foreach (var (mesh, _) in parts) AssertFacesOutward(mesh);
        AssertFacesOutward(Mesh.Combine(parts));
    }

    [Fact]
    public void ADegenerateNormalBecomesAUnitOneInsteadOfNaN()
    {
        // The first normal is zero, and dividing it by its length would give NaN. The other two
        // show that good normals come through the scale of 2 still one unit long and unturned.
        var flat = new Mesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitZ },
            new Vector2[3], new[] { 0, 1, 2 });
        var joined = Mesh.Combine(new[] { (flat, Matrix4x4.CreateScale(2f)) });
        Assert.All(joined.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Equal(Vector3.UnitZ, joined.Normals[1]);
    }
}
