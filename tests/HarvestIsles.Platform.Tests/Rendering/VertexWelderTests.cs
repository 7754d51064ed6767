using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Platform.Tests.Rendering;

public class VertexWelderTests
{
    [Fact]
    public void Shared_corners_are_merged_only_where_position_normal_and_colour_all_agree_and_the_triangles_come_back_unchanged()
    {
        var red = new Color32(200, 30, 30);
        var b = new MeshBuilder();
        // A flat quad of one colour (two corners shared), a second quad beside it in another colour (nothing
        // shared with the first), and a box whose faces meet at edges with different normals (nothing shared
        // across faces).
        b.Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Color32.White);
        b.Quad(new(1, 0, 0), new(1, 0, 1), new(2, 0, 1), new(2, 0, 0), red);
        b.Box(new Vector3(5, 0, 0), Vector3.One, Color32.White);
        Mesh m = b.Build("welded");

        var welder = new VertexWelder();
        int unique = welder.Weld(m);

        Assert.Equal(4 + 4 + 6 * 4, unique);
        ReadOnlySpan<int> index = welder.Indices, source = welder.Sources;
        for (int i = 0; i < m.VertexCount; i++)
        {
            int s = source[index[i]];
            Assert.Equal(m.Positions[i], m.Positions[s]);
            Assert.Equal(m.Normals[i], m.Normals[s]);
            Assert.Equal(m.Colors[i], m.Colors[s]);
        }
        // The buffers are reused: a smaller mesh next gives only its own vertices.
        Assert.Equal(4, welder.Weld(new MeshBuilder().Quad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), red).Build("q")));
        Assert.Equal(6, welder.Indices.Length);
    }
}
