using System.Numerics;

namespace HarvestIsles.Platform.Rendering;

/// <summary>
/// Cuts a large mesh (an island's ground, its rim decoration) into square tiles on the ground plane, so the
/// renderer's culling drops the tiles out of view instead of drawing the whole mesh whenever a corner shows.
/// A triangle goes to the tile its middle lies in, whole and unchanged, so the tiles together draw exactly
/// the same picture.
/// </summary>
public static class MeshTiles
{
    /// <summary>The tiles of <paramref name="mesh"/>, in rows along +Z then columns along +X; empty tiles are left out.</summary>
    public static List<Mesh> Split(Mesh mesh, float tileSize)
    {
        if (!(tileSize > 0f)) throw new ArgumentOutOfRangeException(nameof(tileSize), tileSize, "tile size must be positive");
        ReadOnlySpan<Vector3> p = mesh.Positions, n = mesh.Normals;
        ReadOnlySpan<Color32> c = mesh.Colors;
        Vector3 min = mesh.BoundsMin;
        int columns = Math.Max(1, (int)MathF.Ceiling((mesh.BoundsMax.X - min.X) / tileSize));
        int rows = Math.Max(1, (int)MathF.Ceiling((mesh.BoundsMax.Z - min.Z) / tileSize));
        var counts = new int[columns * rows];
        var tileOf = new int[mesh.TriangleCount];
        for (int t = 0; t < tileOf.Length; t++)
        {
            Vector3 middle = (p[t * 3] + p[t * 3 + 1] + p[t * 3 + 2]) / 3f;
            int x = Math.Clamp((int)((middle.X - min.X) / tileSize), 0, columns - 1);
            int z = Math.Clamp((int)((middle.Z - min.Z) / tileSize), 0, rows - 1);
            tileOf[t] = z * columns + x;
            counts[tileOf[t]]++;
        }
        var tiles = new List<Mesh>();
        for (int tile = 0; tile < counts.Length; tile++)
        {
            if (counts[tile] == 0) continue;
            int v = counts[tile] * 3;
            var tp = new Vector3[v];
            var tn = new Vector3[v];
            var tc = new Color32[v];
            int k = 0;
            for (int t = 0; t < tileOf.Length; t++)
            {
                if (tileOf[t] != tile) continue;
                for (int corner = t * 3; corner < t * 3 + 3; corner++, k++)
                {
                    tp[k] = p[corner];
                    tn[k] = n[corner];
                    tc[k] = c[corner];
                }
            }
            tiles.Add(new Mesh($"{mesh.Name}/{tiles.Count}", tp, tn, tc));
        }
        return tiles;
    }
}
