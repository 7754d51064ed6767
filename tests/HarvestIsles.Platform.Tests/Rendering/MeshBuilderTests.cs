using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "tapered", "cylinder", "cone", "sphere", "rough sphere", "wedge", "prism" };

    private static Mesh Build(string shape)
    {
        var b = new MeshBuilder { Jitter = 0.05f };
        Vector3 c = new(1, 2, 3);
        switch (shape)
        {
            case "box": b.Box(c, new Vector3(1, 2, 3), Color32.White); break;
            case "tapered": b.TaperedBox(c, new Vector2(2, 1), new Vector2(0.5f, 0.5f), 2, Color32.White); break;
            case "cylinder": b.Cylinder(c, 1, 0.7f, 2, 7, Color32.White); break;
            case "cone": b.Cone(c, 1, 2, 6, Color32.White); break;
            case "sphere": b.Sphere(c, new Vector3(1, 0.6f, 0.8f), 1, Color32.White); break;
            case "rough sphere": b.Sphere(c, 1, 2, Color32.White, roughness: 0.15f, seed: 4); break;
            case "wedge": b.Wedge(c, new Vector3(2, 1, 1), Color32.White); break;
            case "prism":
                Vector3[] bottom = [c + new Vector3(-1, 0, -1), c + new Vector3(1, 0, -1), c + new Vector3(1, 0, 1), c + new Vector3(-1, 0, 1)];
                Vector3[] top = [c + new Vector3(-0.5f, 1, -0.5f), c + new Vector3(0.5f, 1, -0.5f), c + new Vector3(0.5f, 1, 0.5f), c + new Vector3(-0.5f, 1, 0.5f)];
                // Ordered by increasing angle about +Y, as the builder expects.
                b.Prism(bottom, top, Color32.White, capBottom: true);
                break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardsAndAreFlatShaded(string shape)
    {
        Mesh m = Build(shape);
        Assert.True(m.TriangleCount >= 4);
        Vector3 centre = m.BoundsCenter;
        ReadOnlySpan<Vector3> p = m.Positions, n = m.Normals;
        for (int i = 0; i < p.Length; i += 3)
        {
            // One normal per face, and it agrees with the winding and points away from the solid's middle.
            Assert.Equal(n[i], n[i + 1]);
            Assert.Equal(n[i], n[i + 2]);
            Vector3 wound = Vector3.Normalize(Vector3.Cross(p[i + 1] - p[i], p[i + 2] - p[i]));
            Assert.True(Vector3.Dot(wound, n[i]) > 0.999f, $"{shape}: face {i / 3} normal disagrees with its winding");
            Vector3 faceCentre = (p[i] + p[i + 1] + p[i + 2]) / 3;
            Assert.True(Vector3.Dot(n[i], faceCentre - centre) > -1e-4f, $"{shape}: face {i / 3} points inwards");
        }
    }

    [Fact]
    public void TransformsPlaceShapesAndBoundsFollow()
    {
        var b = new MeshBuilder();
        b.Push(Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(10, 0, 0));
        b.Box(Vector3.Zero, Vector3.One, Color32.White);
        b.Pop();
        b.Box(Vector3.Zero, Vector3.One, Color32.White);
        Mesh m = b.Build("two boxes");
        Assert.Equal(24, m.TriangleCount);
        Assert.Equal(new Vector3(-0.5f, -1f, -1f), m.BoundsMin);
        Assert.Equal(new Vector3(11f, 1f, 1f), m.BoundsMax);
    }

    [Fact]
    public void MismatchedVertexDataIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[2], new Color32[3]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[4], new Vector3[4], new Color32[4]));
        Assert.Throws<FormatException>(() => Color32.Hex("#12345"));
        Assert.Equal(new Color32(0x12, 0x34, 0x56, 0x78), Color32.Hex("#12345678"));
    }
}
