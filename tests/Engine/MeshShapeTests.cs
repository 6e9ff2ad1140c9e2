using System.Numerics;
using Stackrun.Engine.Rendering;

namespace Stackrun.Tests.Engine;

public class MeshShapeTests
{
    [Theory]
    [InlineData(12, 18)]
    [InlineData(4, 6)]
    [InlineData(2, 3)]
    public void A_sphere_has_no_triangle_without_area_and_faces_out(int rings, int segments)
    {
        var m = Mesh.Sphere(rings, segments);
        // Two triangles a cell, but one at each pole cell, where the cell's top or bottom edge is a point.
        Assert.Equal(2 * rings * segments - 2 * segments, m.Triangles.Length / 3);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Triangles[i]], b = m.Vertices[m.Triangles[i + 1]], c = m.Vertices[m.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"triangle {i / 3} has no area");
            Assert.True(Vector3.Dot(face, a + b + c) > 0f, $"triangle {i / 3} faces in");
        }
    }
}
