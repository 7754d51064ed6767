/*
 * Checks the step that turns a flat-shaded mesh, with three separate corners per triangle, into an
 * indexed one that shares vertices. Shape builds small meshes, the indexer processes them, and the
 * test follows each index back to a source corner to compare positions, normals and colours.
 * Sharing works because only a triangle's last vertex has to carry the face's normal and colour.
 * That holds only for meshes whose faces are flat, which FacesAreFlat reports and the tests check
 * first.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Platform.Tests.Rendering;

public class FaceIndexerTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinders", "quads" };

    private static Mesh Shape(string name)
    {
        var b = new MeshBuilder { Jitter = 0.05f };
        switch (name)
        {
            case "box":
                b.Box(Vector3.Zero, Vector3.One, Color32.White, new Color32(40, 200, 40));
                break;
            case "sphere":
                b.Sphere(Vector3.Zero, 0.5f, 2, new Color32(200, 30, 30), 0.1f);
                break;
            case "cylinders":
                // Two stalks touching at a shared ring: corners of different shapes at one position.
                b.Cylinder(Vector3.Zero, 0.2f, 0.1f, 1f, 5, Color32.White);
                b.Cylinder(Vector3.UnitY, 0.1f, 0.05f, 1f, 5, new Color32(30, 30, 200));
                break;
            default:
                b.Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Color32.White);
                // Shares the edge at x = 1 with the first quad but has another colour, so
                // positions can be shared there while the face data must stay apart.
                b.Quad(new(1, 0, 0), new(1, 0, 1), new(2, 0, 1), new(2, 0, 0), new Color32(200, 30, 30));
                break;
        }
        return b.Build(name);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_comes_back_with_its_corners_in_winding_order_and_its_face_data_on_the_last_one(string shape)
    {
        Mesh m = Shape(shape);
        Assert.True(FaceIndexer.FacesAreFlat(m));
        var indexer = new FaceIndexer();

        int vertices = indexer.Index(m);

        Assert.True(vertices < m.VertexCount, $"{vertices} vertices for {m.VertexCount} corners");
        // Two lookups lead back: an entry in Indices picks a shared vertex, and Sources gives the
        // mesh corner that vertex was taken from.
        ReadOnlySpan<int> index = indexer.Indices, source = indexer.Sources;
        Assert.Equal(m.VertexCount, index.Length);
        for (int t = 0; t < m.VertexCount; t += 3)
        {
            Vector3 p0 = m.Positions[source[index[t]]], p1 = m.Positions[source[index[t + 1]]], p2 = m.Positions[source[index[t + 2]]];
            // The same three corners, at most turned round (which keeps the winding and so the front face).
            bool same = false;
            // Tries the three turns of the triangle: corners 1, 2, 0 pass, while 0, 2, 1 would be
            // mirrored and match none.
            for (int r = 0; r < 3 && !same; r++)
                same = p0 == m.Positions[t + r] && p1 == m.Positions[t + (r + 1) % 3] && p2 == m.Positions[t + (r + 2) % 3];
            Assert.True(same, $"triangle {t / 3} of {shape} changed");
            // The last corner's source may belong to another triangle, so its normal and colour
            // are compared with this face's own.
            int carrier = source[index[t + 2]];
            Assert.Equal(m.Normals[t], m.Normals[carrier]);
            Assert.Equal(m.Colors[t], m.Colors[carrier]);
        }
    }

    [Fact]
    public void A_mesh_whose_corners_differ_within_a_face_is_not_flat()
    {
        // Only the third colour differs. The normals are all equal, so colour alone must be enough
        // to refuse the mesh.
        var c = new[] { Color32.White, Color32.White, Color32.Black };
        var mesh = new Mesh("blend", new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, c);
        Assert.False(FaceIndexer.FacesAreFlat(mesh));
    }
}
