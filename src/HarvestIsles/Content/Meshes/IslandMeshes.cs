using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content.Meshes;

/// <summary>
/// Island ground: a flat grass top at y = 0 with a wavy outline, a sandy beach sloping down into the
/// sea and a cliff skirt below the water line. The island is an ellipse of the given half sizes.
/// </summary>
public static class IslandMeshes
{
    /// <summary>How far the beach reaches past the grass edge (where it passes the waterline).</summary>
    public const float BeachWidth = 1.5f;

    public static float Outline(float angle, int seed)
    {
        return 1f + 0.045f * MathF.Sin(angle * 3 + seed) + 0.03f * MathF.Sin(angle * 5 + seed * 1.7f) + 0.02f * MathF.Sin(angle * 9 + seed * 0.3f);
    }

    public static Mesh Ground(float halfX, float halfZ, int seed)
    {
        var b = new MeshBuilder();
        int n = Math.Clamp((int)((halfX + halfZ) * 2.2f), 24, 72);
        var rng = new Random(seed);
        int rings = 6;
        var grid = new Vector3[rings + 1, n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float o = Outline(a, seed);
            for (int r = 0; r <= rings; r++)
            {
                float f = r / (float)rings;
                float wob = r == 0 || r == rings ? 0 : (float)(rng.NextDouble() - 0.5) * 0.6f / Math.Max(halfX, halfZ);
                grid[r, i] = new Vector3(MathF.Cos(a) * halfX * o * (f + wob), 0, MathF.Sin(a) * halfZ * o * (f + wob));
            }
        }
        // Grass top as rings of quads; each face a slightly different green.
        for (int r = 0; r < rings; r++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Vector3 a0 = grid[r, i], a1 = grid[r, j], b0 = grid[r + 1, i], b1 = grid[r + 1, j];
                Color32 c1 = Grass(rng), c2 = Grass(rng);
                if (r == 0)
                {
                    b.Triangle(Vector3.Zero, b1, b0, c1);
                    continue;
                }
                b.Triangle(a0, a1, b1, c1);
                b.Triangle(a0, b1, b0, c2);
            }
        }
        // Grass lip, beach slope and the skirt under the water.
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vector3 g0 = grid[rings, i], g1 = grid[rings, j];
            Vector3 d0 = Vector3.Normalize(new Vector3(g0.X / halfX, 0, g0.Z / halfZ)), d1 = Vector3.Normalize(new Vector3(g1.X / halfX, 0, g1.Z / halfZ));
            Vector3 l0 = g0 + new Vector3(0, -0.14f, 0) + d0 * 0.08f, l1 = g1 + new Vector3(0, -0.14f, 0) + d1 * 0.08f;
            b.Quad(g0, g1, l1, l0, Palette.GrassDark.Scale(0.92f));
            Vector3 s0 = l0 + d0 * (BeachWidth * 0.55f) + new Vector3(0, -0.2f, 0), s1 = l1 + d1 * (BeachWidth * 0.55f) + new Vector3(0, -0.2f, 0);
            Vector3 w0 = s0 + d0 * (BeachWidth * 0.7f) + new Vector3(0, -0.45f, 0), w1 = s1 + d1 * (BeachWidth * 0.7f) + new Vector3(0, -0.45f, 0);
            Vector3 k0 = w0 + d0 * 0.6f + new Vector3(0, -1.6f, 0), k1 = w1 + d1 * 0.6f + new Vector3(0, -1.6f, 0);
            Color32 sand = Color32.Lerp(Palette.Sand, Palette.SandDark, (float)rng.NextDouble() * 0.35f);
            b.Quad(l0, l1, s1, s0, sand);
            b.Quad(s0, s1, w1, w0, Palette.SandDark);
            b.Quad(w0, w1, k1, k0, Palette.Cliff.Scale(0.85f));
        }
        return b.Build($"Island{seed}");
    }

    /// <summary>Distance from the centre to the waterline along a direction, used for the sea's shore rim.</summary>
    public static float WaterlineFactor(float halfSize) => (halfSize + 0.08f + BeachWidth * 0.8f) / halfSize;

    private static Color32 Grass(Random rng)
    {
        // Only a faint spread: strong contrast between the big ground faces reads as a star pattern.
        return Palette.Grass.Scale(0.975f + (float)rng.NextDouble() * 0.05f);
    }

    /// <summary>A path or patch of packed sand lying just above the grass.</summary>
    public static Mesh Patch(float halfX, float halfZ, Color32 color, int seed)
    {
        var b = new MeshBuilder { Jitter = 0.03f };
        int n = 14;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            float o0 = Outline(a0, seed + 5) * 0.95f, o1 = Outline(a1, seed + 5) * 0.95f;
            var p0 = new Vector3(MathF.Cos(a0) * halfX * o0, 0.015f, MathF.Sin(a0) * halfZ * o0);
            var p1 = new Vector3(MathF.Cos(a1) * halfX * o1, 0.015f, MathF.Sin(a1) * halfZ * o1);
            b.Triangle(new Vector3(0, 0.015f, 0), p1, p0, color);
        }
        return b.Build("Patch");
    }
}
