using System.Numerics;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Tests.Rendering;

/// <summary>The island's ground and rim decoration leave out only what cannot be seen.</summary>
public class IslandGroundTests
{
    [Theory]
    [InlineData(16f, 20f, 3)]
    [InlineData(10.4f, 11.1f, 59)]
    [InlineData(6f, 7f, 9)]
    [InlineData(40f, 30f, 5)]
    public void TheGrassTopCoversTheIslandOnceWithoutHolesOrOverlaps(float halfX, float halfZ, int seed)
    {
        Mesh ground = IslandMeshes.Ground(halfX, halfZ, seed);
        ReadOnlySpan<Vector3> p = ground.Positions;
        var top = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        for (int i = 0; i < p.Length; i += 3)
        {
            // The grass top is the only part with all three corners at y = 0 (specks lie above it, the beach falls away).
            if (p[i].Y != 0 || p[i + 1].Y != 0 || p[i + 2].Y != 0) continue;
            top.Add((new(p[i].X, p[i].Z), new(p[i + 1].X, p[i + 1].Z), new(p[i + 2].X, p[i + 2].Z)));
        }
        int inside = 0;
        for (float x = -halfX * 1.1f; x <= halfX * 1.1f; x += 0.37f)
            for (float z = -halfZ * 1.1f; z <= halfZ * 1.1f; z += 0.37f)
            {
                var at = new Vector2(x, z);
                int covering = 0;
                bool onEdge = false;
                foreach ((Vector2 a, Vector2 b, Vector2 c) in top)
                {
                    float side = Math.Min(Cross(b - a, at - a), Math.Min(Cross(c - b, at - b), Cross(a - c, at - c)));
                    float most = Math.Max(Cross(b - a, at - a), Math.Max(Cross(c - b, at - b), Cross(a - c, at - c)));
                    // Both windings count (the world's handedness decides which one faces up).
                    float inward = Cross(b - a, c - a) > 0 ? side : -most;
                    if (MathF.Abs(inward) < 1e-4f) onEdge = true;
                    else if (inward > 0) covering++;
                }
                if (onEdge) continue;
                var q = new Vector2(x / halfX, z / halfZ);
                float outline = IslandMeshes.Outline(MathF.Atan2(q.Y, q.X), seed);
                if (q.Length() < outline * 0.98f)
                {
                    Assert.True(covering == 1, $"({x:0.00}, {z:0.00}) inside the grass edge is covered {covering} times");
                    inside++;
                }
                else
                {
                    Assert.True(covering <= 1, $"({x:0.00}, {z:0.00}) is covered {covering} times");
                    if (q.Length() > outline * 1.001f) Assert.True(covering == 0, $"({x:0.00}, {z:0.00}) outside the grass edge is grass");
                }
            }
        Assert.True(inside > 100);

        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
    }

    [Theory]
    // A box 0.2 m on a side: buried, at the rim (where the beach falls away) buried as deep, resting on the grass, lifted.
    [InlineData(0f, -0.15f, 0)]
    [InlineData(1f, -0.15f, 10)]
    [InlineData(0f, 0.1f, 10)]
    [InlineData(0f, 0.6f, 12)]
    public void DecorationLeavesOutOnlyFacesUnderTheGrassOrAgainstTheGround(float alongToRim, float centreY, int kept)
    {
        const float halfX = 10f, halfZ = 12f;
        const int seed = 4;
        var builder = new MeshBuilder();
        builder.Box(Vector3.Zero, new Vector3(0.2f), new Color32(200, 100, 50, 255));
        Mesh box = builder.Build("Box");
        float x = alongToRim * halfX * IslandMeshes.Outline(0f, seed);
        var b = new MeshBuilder();
        IslandMeshes.AppendSeen(b, box, Matrix4x4.CreateTranslation(x, centreY, 0), 0f, halfX, halfZ, seed);
        Assert.Equal(kept, b.VertexCount / 3);
    }
}
