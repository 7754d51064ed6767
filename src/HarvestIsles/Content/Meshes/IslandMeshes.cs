using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content.Meshes;

/// <summary>
/// Island ground: a flat grass top at y = 0 inside a wavy ellipse, a rounded grass lip, a sandy beach
/// sloping into the sea and a skirt below the water line. The grass carries broad patches of lighter and
/// darker green and small flat specks (clover, petals) so a large island does not read as one flat
/// colour from a close camera; nothing on the top stands higher than a building's pad, so the ground
/// can lie under anything the designers place.
/// </summary>
public static class IslandMeshes
{
    /// <summary>How far the beach reaches past the grass edge (dry sand, then wet sand into the water).</summary>
    public const float BeachWidth = 2f;

    /// <summary>Where along the beach the sea's resting level meets the sand, from the grass edge.</summary>
    public const float WaterlineOffset = BeachWidth * 0.72f;

    public static float Outline(float angle, int seed) => Shoreline.Outline(angle, seed);

    /// <summary>The beach profile outward from the grass edge: (distance, height).</summary>
    private static readonly Vector2[] Profile =
    [
        new(0f, 0f), new(0.07f, -0.05f), new(0.2f, -0.15f), new(BeachWidth * 0.5f, -0.24f),
        new(BeachWidth * 0.85f, -0.42f), new(BeachWidth * 1.25f, -0.95f), new(BeachWidth * 1.25f + 0.8f, -2.4f),
    ];

    public static Mesh Ground(float halfX, float halfZ, int seed)
    {
        var b = new MeshBuilder();
        float maxHalf = Math.Max(halfX, halfZ);
        int n = Math.Clamp((int)(MathF.PI * (halfX + halfZ) / 1.1f), 32, 160);
        int rings = Math.Clamp((int)MathF.Ceiling(maxHalf / 1.4f), 4, 24);
        var noise = new GroundNoise(seed);
        var grid = new Vector3[rings + 1, n];
        var rng = new Random(seed);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float o = Outline(a, seed);
            for (int r = 0; r <= rings; r++)
            {
                float f = r / (float)rings;
                // Inner rings wobble a little so the polar grid does not show as circles.
                float wob = r == 0 || r == rings ? 0 : (float)(rng.NextDouble() - 0.5) * 0.45f / rings;
                grid[r, i] = new Vector3(MathF.Cos(a) * halfX * o * (f + wob), 0, MathF.Sin(a) * halfZ * o * (f + wob));
            }
        }
        // Grass top: colours come from smooth noise of the position, so neighbouring faces agree and
        // the triangulation never shows. Each ring keeps about the rim's spacing between its corners (a
        // subset of the grid's columns, fewer towards the middle) instead of all n, so the inner rings are
        // not thin slivers that cost as much to draw as full-size faces for the same colours.
        int[] inner = [];
        for (int r = 1; r <= rings; r++)
        {
            int count = r == rings ? n : Math.Clamp((int)MathF.Ceiling(n * r / (float)rings), 6, n);
            var columns = new int[count];
            for (int k = 0; k < count; k++) columns[k] = (int)((long)k * n / count);
            if (r == 1)
            {
                for (int k = 0; k < count; k++)
                {
                    Vector3 b0 = grid[1, columns[k]], b1 = grid[1, columns[(k + 1) % count]];
                    b.Triangle(Vector3.Zero, b1, b0, noise.Grass(Vector3.Zero), noise.Grass(b1), noise.Grass(b0));
                }
            }
            else
            {
                Stitch(b, grid, r - 1, inner, columns, n, noise);
            }
            inner = columns;
        }
        Beach(b, grid, rings, n, halfX, halfZ, noise);
        Specks(b, halfX, halfZ, seed, noise);
        return b.Build($"Island{seed}");
    }

    /// <summary>
    /// Joins ring <paramref name="r"/> (corners at the grid columns <paramref name="inner"/>) to ring r + 1
    /// (columns <paramref name="outer"/>) with triangles going once round, always stepping along the ring
    /// whose next corner comes first.
    /// </summary>
    private static void Stitch(MeshBuilder b, Vector3[,] grid, int r, int[] inner, int[] outer, int n, GroundNoise noise)
    {
        int p = 0, q = 0;
        while (p < inner.Length || q < outer.Length)
        {
            int nextInner = p + 1 < inner.Length ? inner[p + 1] : inner[0] + n;
            int nextOuter = q + 1 < outer.Length ? outer[q + 1] : outer[0] + n;
            Vector3 a0 = grid[r, inner[p % inner.Length]], b0 = grid[r + 1, outer[q % outer.Length]];
            if (q >= outer.Length || (p < inner.Length && nextInner <= nextOuter))
            {
                Vector3 a1 = grid[r, nextInner % n];
                b.Triangle(a0, a1, b0, noise.Grass(a0), noise.Grass(a1), noise.Grass(b0));
                p++;
            }
            else
            {
                Vector3 b1 = grid[r + 1, nextOuter % n];
                b.Triangle(a0, b1, b0, noise.Grass(a0), noise.Grass(b1), noise.Grass(b0));
                q++;
            }
        }
    }

    private static void Beach(MeshBuilder b, Vector3[,] grid, int rings, int n, float halfX, float halfZ, GroundNoise noise)
    {
        var ring = new Vector3[Profile.Length, n];
        for (int i = 0; i < n; i++)
        {
            Vector3 g = grid[rings, i];
            Vector3 d = Vector3.Normalize(new Vector3(g.X / (halfX * halfX), 0, g.Z / (halfZ * halfZ)));
            for (int k = 0; k < Profile.Length; k++)
                ring[k, i] = g + d * Profile[k].X + new Vector3(0, Profile[k].Y, 0);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // The last band, the skirt from 0.95 m down, lies under the sea's lowest trough (0.49 m down) and the
            // opaque water is always drawn over it, so it is left out.
            for (int k = 0; k + 2 < Profile.Length; k++)
            {
                Vector3 p0 = ring[k, i], p1 = ring[k, j], q0 = ring[k + 1, i], q1 = ring[k + 1, j];
                b.Triangle(p0, p1, q1, noise.Shore(p0, k), noise.Shore(p1, k), noise.Shore(q1, k + 1));
                b.Triangle(p0, q1, q0, noise.Shore(p0, k), noise.Shore(q1, k + 1), noise.Shore(q0, k + 1));
            }
        }
    }

    /// <summary>Flat specks lying just above the grass: clover leaves, fallen petals and short dark strokes.</summary>
    private static void Specks(MeshBuilder b, float halfX, float halfZ, int seed, GroundNoise noise)
    {
        var rng = new Random(seed * 7 + 3);
        const float cell = 1.35f;
        for (float x = -halfX; x <= halfX; x += cell)
            for (float z = -halfZ; z <= halfZ; z += cell)
            {
                var p = new Vector3(x + (float)rng.NextDouble() * cell, 0.012f, z + (float)rng.NextDouble() * cell);
                double kind = rng.NextDouble();
                float a = (float)rng.NextDouble() * MathF.Tau;
                var q = new Vector2(p.X / halfX, p.Z / halfZ);
                float o = Outline(MathF.Atan2(q.Y, q.X), seed);
                if (q.Length() > o * 0.96f) continue;
                Color32 under = noise.Grass(p);
                if (kind < 0.5)
                {
                    // A short blade stroke, darker than the grass under it.
                    Color32 c = under.Scale(0.8f);
                    Vector3 dir = new(MathF.Cos(a), 0, MathF.Sin(a)), side = new(-dir.Z, 0, dir.X);
                    b.UpTriangle(p - side * 0.05f, p + dir * 0.28f, p + side * 0.05f, c);
                    b.UpTriangle(p + side * 0.05f + dir * 0.08f, p + side * 0.16f + dir * 0.3f, p + side * 0.1f + dir * 0.06f, c);
                }
                else if (kind < 0.72)
                {
                    // Clover: three light round leaves.
                    Color32 c = Color32.Lerp(under, Palette.GrassLight, 0.8f).Scale(1.06f);
                    for (int k = 0; k < 3; k++)
                    {
                        float la = a + k * MathF.Tau / 3;
                        Leaf(b, p + new Vector3(MathF.Cos(la), 0, MathF.Sin(la)) * 0.08f, 0.08f, c);
                    }
                }
                else if (kind < 0.86)
                {
                    Color32 c = Palette.Flowers[rng.Next(Palette.Flowers.Length)];
                    for (int k = 0; k < 5; k++)
                    {
                        float la = a + k * MathF.Tau / 5;
                        Leaf(b, p + new Vector3(MathF.Cos(la), 0.002f, MathF.Sin(la)) * 0.07f, 0.055f, c);
                    }
                    Leaf(b, p + new Vector3(0, 0.004f, 0), 0.035f, Palette.Gold);
                }
            }
    }

    /// <summary>
    /// Tufts, flowers and stones in a band inside the grass edge, shells, starfish and pebbles on the dry
    /// sand: all of an island's small decoration in one mesh.
    /// </summary>
    public static Mesh RimDecor(float halfX, float halfZ, int seed, IReadOnlyList<Vector2>? keepClear = null)
    {
        var b = new MeshBuilder();
        var rng = new Random(seed * 31 + 11);
        float perimeter = MathF.PI * (halfX + halfZ);
        int grass = (int)(perimeter * 1.3f), sand = (int)(perimeter * 0.45f);
        for (int i = 0; i < grass + sand; i++)
        {
            bool onSand = i >= grass;
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float o = Outline(a, seed);
            var dir = new Vector3(MathF.Cos(a) * halfX * o, 0, MathF.Sin(a) * halfZ * o);
            Vector3 p;
            if (onSand)
            {
                float t = 0.3f + (float)rng.NextDouble() * (BeachWidth * 0.45f);
                p = dir + Vector3.Normalize(dir) * t;
                p.Y = Height(t) + 0.01f;
            }
            else
            {
                // Denser right at the edge, thinning towards the middle.
                float r = 0.97f - 0.16f * (float)Math.Pow(rng.NextDouble(), 1.6);
                p = dir * r;
            }
            float scale = 0.8f + (float)rng.NextDouble() * 0.6f;
            if (IsKeptClear(p, keepClear)) continue;
            double kind = rng.NextDouble();
            // Stones stay small: a boulder on the sand would look like it blocks a pier or a path.
            bool stone = onSand ? kind >= 0.65 : kind >= 0.85;
            if (stone) scale *= 0.6f;
            Matrix4x4 place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY((float)(rng.NextDouble() * MathF.Tau)) * Matrix4x4.CreateTranslation(p);
            Mesh prop = onSand
                ? (kind < 0.45 ? PropMeshes.Shell(rng.Next(3)) : kind < 0.65 ? PropMeshes.Starfish : PropMeshes.Pebble(rng.Next(4)))
                : (kind < 0.4 ? PropMeshes.SmallFlower(rng.Next(Palette.Flowers.Length)) : kind < 0.85 ? PropMeshes.GrassTuft : PropMeshes.Pebble(rng.Next(4)));
            AppendSeen(b, prop, place, p.Y, halfX, halfZ, seed);
        }
        return b.Build($"IslandDecor{seed}");
    }

    /// <summary>
    /// Adds <paramref name="prop"/> placed by <paramref name="place"/>, leaving out the faces no camera above
    /// the island sees: those wholly sunk into the flat grass (half of a pebble, the feet of the tuft's
    /// blades) and those facing the ground they rest on (bottoms of shells, starfish and tufts, within a
    /// few centimetres of the prop's foot at <paramref name="footY"/>).
    /// </summary>
    internal static void AppendSeen(MeshBuilder b, Mesh prop, in Matrix4x4 place, float footY, float halfX, float halfZ, int seed)
    {
        ReadOnlySpan<Vector3> p = prop.Positions;
        ReadOnlySpan<Color32> c = prop.Colors;
        for (int i = 0; i < p.Length; i += 3)
        {
            Vector3 p0 = Vector3.Transform(p[i], place), p1 = Vector3.Transform(p[i + 1], place), p2 = Vector3.Transform(p[i + 2], place);
            float top = MathF.Max(p0.Y, MathF.Max(p1.Y, p2.Y));
            if (top < 0f && OnFlatGrass(p0, halfX, halfZ, seed) && OnFlatGrass(p1, halfX, halfZ, seed) && OnFlatGrass(p2, halfX, halfZ, seed)) continue;
            Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
            // Facing the ground within about 20 degrees and lying within a few centimetres of it: a back face
            // from the game's camera, which looks down more steeply, and only a ray skimming the ground could
            // get under it anyway.
            if (n.Y < -0.93f * n.Length() && top < footY + 0.04f) continue;
            b.Triangle(p0, p1, p2, c[i]);
        }
    }

    // Inside the grass top's outer ring, where the ground is flat at y = 0: the ring's straight edges cut at
    // most a few centimetres inside the wavy outline, so a point 15 cm inside it is on the flat top.
    private static bool OnFlatGrass(Vector3 p, float halfX, float halfZ, int seed)
    {
        var q = new Vector2(p.X / halfX, p.Z / halfZ);
        return q.Length() < Outline(MathF.Atan2(q.Y, q.X), seed) - 0.15f / Math.Min(halfX, halfZ);
    }

    /// <summary>How far from a kept-clear point (a pier's foot) no decoration stands.</summary>
    public const float KeepClearRadius = 2.2f;

    public static bool IsKeptClear(Vector3 p, IReadOnlyList<Vector2>? keepClear)
    {
        if (keepClear == null) return false;
        for (int i = 0; i < keepClear.Count; i++)
        {
            if (Vector2.Distance(new Vector2(p.X, p.Z), keepClear[i]) < KeepClearRadius) return true;
        }
        return false;
    }

    /// <summary>Height of the beach at <paramref name="t"/> past the grass edge.</summary>
    public static float Height(float t)
    {
        for (int k = 0; k + 1 < Profile.Length; k++)
        {
            if (t <= Profile[k + 1].X)
            {
                float f = (t - Profile[k].X) / Math.Max(1e-4f, Profile[k + 1].X - Profile[k].X);
                return Profile[k].Y + (Profile[k + 1].Y - Profile[k].Y) * f;
            }
        }
        return Profile[^1].Y;
    }

    /// <summary>A small flat diamond facing up: at this size it reads as a dot, at two triangles.</summary>
    private static void Leaf(MeshBuilder b, Vector3 c, float r, Color32 color)
    {
        Vector3 x = new(r, 0, 0), z = new(0, 0, r * 0.9f);
        b.UpTriangle(c - x, c + z, c + x, color);
        b.UpTriangle(c - x, c + x, c - z, color);
    }

    /// <summary>Smooth colour fields of one island: broad grass patches and the sand's shading.</summary>
    private sealed class GroundNoise(int seed)
    {
        private static readonly Color32 Meadow = Color32.Hex("#AEDB5E");
        private static readonly Color32 Shade = Color32.Hex("#56A842");
        private static readonly Color32 WetSand = Color32.Hex("#D9B77C");
        private static readonly Color32 DeepSand = Color32.Hex("#C9A46C");

        private readonly float ox = seed * 17.13f % 97f, oz = seed * 29.71f % 89f;

        public Color32 Grass(Vector3 p)
        {
            float broad = Value(p.X * 0.11f + ox, p.Z * 0.11f + oz);
            float fine = Value(p.X * 0.32f - oz, p.Z * 0.32f + ox);
            // Value noise rarely reaches its ends; stretch it so the patches really differ.
            float t = Math.Clamp((broad * 0.7f + fine * 0.3f - 0.5f) * 1.7f + 0.5f, 0f, 1f);
            Color32 c = t < 0.5f ? Color32.Lerp(Shade, Palette.Grass, Smooth(t * 2)) : Color32.Lerp(Palette.Grass, Meadow, Smooth(t * 2 - 1) * 0.85f);
            return c;
        }

        /// <summary>Colour of ring <paramref name="k"/> of the beach profile at <paramref name="p"/>.</summary>
        public Color32 Shore(Vector3 p, int k)
        {
            float v = Value(p.X * 0.5f + oz, p.Z * 0.5f - ox) - 0.5f;
            Color32 c = k switch
            {
                0 => Grass(p),
                1 => Grass(p).Scale(0.9f),
                2 => Palette.Sand.Scale(1.02f),
                3 => Palette.Sand,
                4 => WetSand,
                _ => DeepSand,
            };
            return k >= 2 ? c.Scale(1f + v * 0.06f) : c;
        }

        private static float Smooth(float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return t * t * (3 - 2 * t);
        }

        /// <summary>Value noise in 0..1 with smooth steps between lattice points.</summary>
        private static float Value(float x, float z)
        {
            int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
            float fx = Smooth(x - xi), fz = Smooth(z - zi);
            float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
            return a + (b - a) * fx + (c - a) * fz + (a - b - c + d) * fx * fz;
        }

        private static float Hash(int x, int z)
        {
            uint h = (uint)(x * 374761393 + z * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
