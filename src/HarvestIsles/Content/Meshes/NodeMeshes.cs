using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content.Meshes;

/// <summary>
/// Meshes of the resource nodes, one per node level: level 0 is the depleted look, and every level above
/// adds visible mass (another crown tier, crystal, cob or fruit) so a full node stands out from a half
/// harvested one. Pivots sit on the ground at the node's centre. Nodes stand upright (a hit shakes them by a few
/// degrees at most), so their undersides are left out.
/// </summary>
public static class NodeMeshes
{
    /// <summary>Levels 0..MaxLevel have their own model.</summary>
    public const int MaxLevel = 5;

    private static readonly Dictionary<string, Mesh> Cache = new();

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out Mesh? m))
            {
                m = build();
                Cache[key] = m;
            }
            return m;
        }
    }

    public static Mesh Tree(TreeType color, int level) =>
        Cached($"tree-{color}-{level}", () => BuildTree(color, Math.Clamp(level, 0, MaxLevel)));

    public static Mesh Ore(OreType color, int level) =>
        Cached($"ore-{color}-{level}", () => BuildOre(color, Math.Clamp(level, 0, MaxLevel)));

    public static Mesh Corn(int level) => Cached($"corn-{level}", () => BuildCorn(Math.Clamp(level, 0, MaxLevel)));

    public static Mesh Fruit(int level) => Cached($"fruit-{level}", () => BuildFruit(Math.Clamp(level, 0, MaxLevel)));

    private static Mesh BuildTree(TreeType color, int level)
    {
        var b = new MeshBuilder { Jitter = 0.05f, SeenFromAbove = true };
        Color32 leaf = Palette.Tree(color);
        if (level == 0)
        {
            // Stump with a pale cut face and a couple of roots.
            b.Cylinder(Vector3.Zero, 0.42f, 0.36f, 0.42f, 7, Palette.Bark, Palette.WoodLight);
            b.Cylinder(new Vector3(0, 0.42f, 0), 0.26f, 0.2f, 0.01f, 7, Palette.Wood, Palette.Wood);
            for (int i = 0; i < 3; i++)
            {
                float a = i * 2.1f + 0.4f;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                b.Push(Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(d * 0.38f));
                b.TaperedBox(Vector3.Zero, new Vector2(0.34f, 0.16f), new Vector2(0.08f, 0.1f), 0.14f, Palette.BarkDark);
                b.Pop();
            }
            Chips(b, 5, 0.8f, Palette.WoodLight);
            return b.Build($"Tree{color}_0");
        }
        float s = 0.72f + level * 0.1f;
        float trunkH = 0.7f + 0.12f * level;
        b.Cylinder(Vector3.Zero, 0.26f * s, 0.18f * s, trunkH + 0.3f, 7, Palette.Bark);
        bool round = color is TreeType.Orange or TreeType.Purple;
        if (!round)
        {
            // Stacked skirts of branches, one tier per level (capped at four), widest at the bottom. The
            // tiers are flat enough that each shows as its own ring from the game's high camera.
            int tiers = Math.Min(level, 4);
            float y = trunkH * 0.85f;
            float w = 1.0f * s;
            for (int t = 0; t < tiers; t++)
            {
                float r = w * (1f - t * 0.17f);
                float h = 0.72f * s * (1f - t * 0.08f);
                Color32 c = leaf.Scale(t % 2 == 0 ? 1f + t * 0.04f : 1.1f + t * 0.04f);
                b.Cylinder(new Vector3(0, y, 0), r, r * 0.3f, h, 8, c, c, twistDegrees: t * 22f);
                y += h * 0.66f;
            }
            b.Cone(new Vector3(0, y, 0), 0.38f * s, 0.6f * s, 7, leaf.Scale(1.16f));
            if (level >= 5)
                Baubles(b, 6, new Vector3(0, trunkH + 0.6f * s, 0), 0.85f * s, Palette.Gold);
        }
        else
        {
            // Lumpy round crown built from blobs; more levels, more blobs.
            var centre = new Vector3(0, trunkH + 0.55f * s, 0);
            b.Sphere(centre, new Vector3(0.85f, 0.75f, 0.85f) * s, 1, leaf, 0.12f, (int)color * 11 + level);
            int blobs = Math.Min(level, 4) + 1;
            for (int i = 1; i < blobs; i++)
            {
                float a = i * 2.4f;
                var p = centre + new Vector3(MathF.Cos(a) * 0.6f * s, 0.25f * s * (i % 2) + 0.1f, MathF.Sin(a) * 0.6f * s);
                b.Sphere(p, new Vector3(0.55f) * s, 1, leaf.Scale(1f + 0.06f * i), 0.12f, i * 31 + level);
            }
            if (level >= 3)
                b.Sphere(centre + new Vector3(0, 0.65f * s, 0), new Vector3(0.5f) * s, 1, leaf.Scale(1.12f), 0.1f, 77);
            if (level >= 5)
                Baubles(b, 6, centre, 0.95f * s, Palette.Gold);
        }
        return b.Build($"Tree{color}_{level}");
    }

    private static Mesh BuildOre(OreType color, int level)
    {
        var b = new MeshBuilder { Jitter = 0.06f, SeenFromAbove = true };
        Color32 ore = Palette.Ore(color);
        Color32 rock = color == OreType.Black ? Palette.StoneLight : Palette.Stone;
        if (level == 0)
        {
            // Rubble: a few flat pebbles in the rock's own light greys, round a low stump of rock with a chip of
            // ore on it, so a mined-out node reads as broken stone rather than a dark stain on the grass.
            b.Sphere(new Vector3(0f, 0.08f, 0f), new Vector3(0.36f, 0.16f, 0.32f), 0, rock, 0.12f, (int)color, bottomColor: Palette.Stone);
            b.Push(new Vector3(0.06f, 0.16f, -0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), Vector3.One);
            b.Cone(Vector3.Zero, 0.09f, 0.2f, 5, ore.Scale(1.15f));
            b.Pop();
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.25f + 0.4f, r = 0.42f + (i % 2) * 0.14f;
                var p = new Vector3(MathF.Cos(a) * r, 0.05f, MathF.Sin(a) * r);
                b.Sphere(p, new Vector3(0.15f, 0.08f, 0.13f) * (0.8f + (i % 3) * 0.2f), 0, i % 2 == 0 ? Palette.StoneLight : rock, 0.15f, i);
            }
            return b.Build($"Ore{color}_0");
        }
        float s = 0.72f + 0.09f * level;
        b.Sphere(new Vector3(0, 0.3f * s, 0), new Vector3(0.95f, 0.5f, 0.85f) * s, 1, rock, 0.16f, (int)color * 5 + level,
            bottomColor: Palette.StoneDark);
        if (level >= 3)
            b.Sphere(new Vector3(0.62f * s, 0.2f * s, -0.35f * s), new Vector3(0.45f, 0.38f, 0.4f) * s, 1, Palette.Stone, 0.15f, 9);
        if (level >= 4)
            b.Sphere(new Vector3(-0.6f * s, 0.18f * s, 0.3f * s), new Vector3(0.4f, 0.32f, 0.36f) * s, 1, rock, 0.15f, 12);
        // Crystals stand out of the rock: one per level around a tall central one.
        int n = level + 1;
        for (int i = 0; i < n; i++)
        {
            float a = i * 2.39f + 0.3f;
            float tilt = 0.45f + (i % 3) * 0.12f;
            float h = (0.75f + 0.15f * (i % 3)) * s;
            float r = 0.2f * s;
            var basePos = new Vector3(MathF.Cos(a) * 0.42f * s, 0.35f * s, MathF.Sin(a) * 0.36f * s);
            if (i == 0) { basePos = new Vector3(0, 0.4f * s, 0); tilt = 0.08f; h *= 1.35f; r *= 1.3f; }
            Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a))), tilt);
            b.Push(basePos, q, Vector3.One);
            Color32 c = ore.Scale(1f + 0.12f * (i % 2));
            b.Cylinder(Vector3.Zero, r, r, h * 0.62f, 5, c);
            b.Cone(new Vector3(0, h * 0.62f, 0), r, h * 0.4f, 5, c.Scale(1.18f));
            b.Pop();
        }
        return b.Build($"Ore{color}_{level}");
    }

    private static Mesh BuildCorn(int level)
    {
        var b = new MeshBuilder { Jitter = 0.05f, SeenFromAbove = true };
        b.Cylinder(new Vector3(0, -0.02f, 0), 0.72f, 0.66f, 0.08f, 9, Palette.Dirt);
        // A fuller bed has more stalks: the stubs of a cut bed, then one more stalk per level.
        int stalks = level == 0 ? 4 : Math.Min(2 + level, 6);
        for (int i = 0; i < stalks; i++)
        {
            float a = i * MathF.Tau / stalks + 0.5f;
            float ring = level >= 5 && i == stalks - 1 ? 0f : 0.4f;
            var p = new Vector3(MathF.Cos(a) * ring, 0.05f, MathF.Sin(a) * ring);
            if (level == 0)
            {
                // Cut stalks: short straw stubs.
                b.Cylinder(p, 0.06f, 0.05f, 0.22f + 0.04f * (i % 2), 5, Palette.Straw, Palette.WoodLight);
                continue;
            }
            float h = 0.75f + 0.2f * level + 0.1f * (i % 2);
            b.Cylinder(p, 0.1f, 0.07f, h, 5, Palette.CornStalk);
            // Leaves: thin wedges leaning out.
            for (int l = 0; l < 3; l++)
            {
                float la = a + l * 2.1f + i;
                var dir = new Vector3(MathF.Cos(la), 0, MathF.Sin(la));
                b.Push(Matrix4x4.CreateRotationZ(-1.0f) * Matrix4x4.CreateRotationY(-la) * Matrix4x4.CreateTranslation(p + new Vector3(0, h * (0.25f + 0.22f * l), 0)));
                b.TaperedBox(Vector3.Zero, new Vector2(0.06f, 0.26f), new Vector2(0.02f, 0.04f), 0.7f, Palette.CornLeaf.Scale(1f + 0.06f * l));
                b.Pop();
                _ = dir;
            }
            b.Cone(p + new Vector3(0, h, 0), 0.09f, 0.2f, 4, Palette.Straw);
            // Cobs: more of them as the plant fills up.
            int cobs = level >= 4 ? 2 : (level >= 2 ? 1 : (i % 2 == 0 ? 1 : 0));
            for (int c = 0; c < cobs; c++)
            {
                float ca = a + 1.2f + c * 3.1f;
                var off = new Vector3(MathF.Cos(ca) * 0.12f, h * (0.45f + 0.2f * c), MathF.Sin(ca) * 0.12f);
                Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(-MathF.Sin(ca), 0, MathF.Cos(ca))), 0.4f);
                b.Push(p + off, q, Vector3.One);
                b.Sphere(new Vector3(0, 0.2f, 0), new Vector3(0.13f, 0.27f, 0.13f), 1, Palette.CornCob, 0.05f, c + i);
                b.Cone(new Vector3(0, -0.02f, 0), 0.15f, 0.3f, 5, Palette.CornHusk);
                b.Pop();
            }
        }
        return b.Build($"Corn_{level}");
    }

    private static Mesh BuildFruit(int level)
    {
        var b = new MeshBuilder { Jitter = 0.05f, SeenFromAbove = true };
        if (level == 0)
        {
            // Bare bush: a tuft of twigs on a mound.
            b.Sphere(new Vector3(0, 0.08f, 0), new Vector3(0.55f, 0.16f, 0.55f), 1, Palette.Dirt, 0.1f, 4);
            for (int i = 0; i < 6; i++)
            {
                float a = i * 1.05f;
                Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(MathF.Sin(a), 0, -MathF.Cos(a))), 0.55f);
                b.Push(new Vector3(0, 0.15f, 0), q, Vector3.One);
                b.Cylinder(Vector3.Zero, 0.04f, 0.015f, 0.55f + 0.1f * (i % 2), 4, Palette.Twig);
                b.Pop();
            }
            b.Sphere(new Vector3(0.2f, 0.35f, 0.1f), new Vector3(0.12f), 0, Palette.BushDark.Scale(0.9f), 0.1f, 3);
            return b.Build("Fruit_0");
        }
        float s = 0.68f + 0.13f * level;
        var c0 = new Vector3(0, 0.55f * s, 0);
        b.Sphere(c0, new Vector3(0.85f, 0.68f, 0.85f) * s, 1, Palette.Bush, 0.12f, level);
        b.Sphere(c0 + new Vector3(0.45f, -0.1f, 0.3f) * s, new Vector3(0.5f) * s, 1, Palette.BushDark.Scale(1.1f), 0.12f, 7);
        b.Sphere(c0 + new Vector3(-0.45f, -0.12f, -0.25f) * s, new Vector3(0.48f) * s, 1, Palette.Bush.Scale(1.08f), 0.12f, 8);
        // Fruit count grows with the level, spread over the outside of the bush.
        int fruits = 2 + level * 2;
        for (int i = 0; i < fruits; i++)
        {
            float a = i * 2.399f;
            float y = 0.15f + 0.7f * ((i * 0.618f) % 1f);
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), y - 0.3f, MathF.Sin(a)));
            Vector3 p = c0 + dir * new Vector3(0.85f, 0.7f, 0.85f) * s;
            b.Sphere(p, new Vector3(0.15f), 1, Palette.Fruit.Scale(0.95f + 0.1f * (i % 2)), 0.04f, i);
            b.Box(p + new Vector3(0, 0.15f, 0), new Vector3(0.1f, 0.04f, 0.05f), Palette.FruitLeaf);
        }
        return b.Build($"Fruit_{level}");
    }

    private static void Chips(MeshBuilder b, int n, float radius, Color32 c)
    {
        for (int i = 0; i < n; i++)
        {
            float a = i * 1.3f + 0.2f, r = radius * (0.7f + 0.3f * (i % 2));
            b.Push(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r));
            b.Box(Vector3.Zero, new Vector3(0.14f, 0.04f, 0.07f), c);
            b.Pop();
        }
    }

    private static void Baubles(MeshBuilder b, int n, Vector3 centre, float radius, Color32 c)
    {
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            b.Sphere(centre + new Vector3(MathF.Cos(a) * radius, (i % 2) * 0.35f, MathF.Sin(a) * radius), 0.11f, 0, c);
        }
    }
}
