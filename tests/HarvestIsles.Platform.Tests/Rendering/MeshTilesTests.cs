using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Platform.Tests.Rendering;

public class MeshTilesTests
{
    [Theory]
    [InlineData(2f, 25)]    // a 10 x 10 field in 2-unit tiles
    [InlineData(3f, 16)]    // tiles that do not divide the field: the last row and column are narrower
    [InlineData(50f, 1)]    // one tile larger than the mesh
    public void Tiles_hold_every_triangle_once_unchanged_and_each_lies_in_its_own_square(float size, int expectedTiles)
    {
        var b = new MeshBuilder();
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 10; z++)
                b.Quad(new(x, 0, z), new(x, 0, z + 1), new(x + 1, 0, z + 1), new(x + 1, 0, z), new Color32((byte)(x * 20), (byte)(z * 20), 9));
        Mesh field = b.Build("field");

        List<Mesh> tiles = MeshTiles.Split(field, size);

        Assert.Equal(expectedTiles, tiles.Count);
        Assert.Equal(field.TriangleCount, tiles.Sum(t => t.TriangleCount));
        var original = new HashSet<(Vector3, Vector3, Vector3, Color32)>();
        for (int i = 0; i < field.VertexCount; i += 3) original.Add((field.Positions[i], field.Positions[i + 1], field.Positions[i + 2], field.Colors[i]));
        foreach (Mesh t in tiles)
        {
            for (int i = 0; i < t.VertexCount; i += 3)
                Assert.Contains((t.Positions[i], t.Positions[i + 1], t.Positions[i + 2], t.Colors[i]), original);
            // A tile reaches at most one cell past its square (triangles are whole).
            Assert.True(t.BoundsSize.X <= size + 1.001f && t.BoundsSize.Z <= size + 1.001f, $"{t.Name} spans {t.BoundsSize}");
        }
    }
}
