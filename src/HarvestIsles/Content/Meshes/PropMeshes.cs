/*
 * Builds the small prop meshes in code from boxes, cylinders, cones and spheres, and hands out one
 * shared instance of each. A public member names a key and a build lambda, and Cached runs that
 * lambda the first time the key is asked for, then returns the stored mesh. Within a lambda a
 * MeshBuilder collects shapes, with Push and Pop placing the ones between them. Callers such as
 * Models receive the same Mesh object again and again, so a change made to a returned mesh shows
 * wherever it is used.
 */
using System.Numerics;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content.Meshes;

/// <summary>
/// Small things: flying goods, the arrow, the reward box, flowers and pebbles. The island's decoration (flowers,
/// tufts, pebbles, shells, starfish, palms) lies still on the ground and leaves its undersides out; what flies or
/// tumbles keeps them.
/// </summary>
public static class PropMeshes
{
    /// <summary>
    /// Holds built meshes by key for the life of the process; nothing removes an entry. It is also
    /// the lock object for Cached.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// The key must be unique to the shape and carry every argument the lambda uses, as "pebble" +
    /// seed does; otherwise the first variant built would be returned for the others. The build
    /// runs inside the lock, so two threads asking at once still get one mesh, and a lambda that
    /// throws leaves no entry, so the next call tries again.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out Mesh? m))
            {
                m = build();
                // Island decoration is built from these (MeshBuilder.Append) whenever a level's island is made.
                m.KeepData = true;
                Cache[key] = m;
            }
            return m;
        }
    }

    public static Mesh Log => Cached("log", () =>
    {
        var b = new MeshBuilder { Jitter = 0.04f };
        // In a product of matrices the left one acts first: the turn lays the cylinder's +Y axis
        // along -X, then the shift centres it. The 0.9 long log so runs from x = 0.45 to x =
        // -0.45.
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.45f, 0, 0));
        b.Cylinder(Vector3.Zero, 0.22f, 0.22f, 0.9f, 7, Palette.Bark, Palette.WoodLight);
        b.Pop();
        b.Push(Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.45f, 0, 0));
        b.Cylinder(Vector3.Zero, 0.22f, 0.22f, 0.001f, 7, Palette.WoodLight, Palette.WoodLight);
        b.Pop();
        b.Box(new Vector3(0.1f, 0.2f, 0), new Vector3(0.12f, 0.06f, 0.08f), Palette.LeafGreen);
        return b.Build("Log");
    });

    /// <summary>A lump of grey rock with a crystal of each ore colour in it, as the goods icon draws it.</summary>
    public static Mesh OreChunk => Cached("orechunk", () =>
    {
        var b = new MeshBuilder { Jitter = 0.08f };
        b.Sphere(Vector3.Zero, new Vector3(0.34f, 0.24f, 0.3f), 0, Palette.Stone, 0.15f, 3, bottomColor: Palette.StoneDark);
        Crystal(b, new Vector3(0f, 0.1f, 0f), 0.1f, 0f, 0.12f, 0.3f, Palette.OrePurple);
        Crystal(b, new Vector3(-0.17f, 0.07f, 0f), 0.75f, 0.15f, 0.095f, 0.27f, Palette.OreBlack.Scale(1.6f));
        Crystal(b, new Vector3(0.17f, 0.07f, 0f), -0.75f, -0.15f, 0.095f, 0.27f, Palette.OreRed);
        return b.Build("OreChunk");
    });

    /// <summary>
    /// The shaft takes 0.6 of the height and the cone 0.45, so the tip lies at 1.05 times the
    /// height: for 0.3 the shaft ends at 0.18 and the tip at 0.315. A positive tiltZ leans the
    /// crystal towards -X, which is why the one at x = -0.17 gets +0.75 and its partner -0.75: both
    /// lean outwards.
    /// </summary>
    private static void Crystal(MeshBuilder b, Vector3 at, float tiltZ, float tiltX, float radius, float height, Color32 colour)
    {
        b.Push(Matrix4x4.CreateRotationZ(tiltZ) * Matrix4x4.CreateRotationX(tiltX) * Matrix4x4.CreateTranslation(at));
        b.Cylinder(Vector3.Zero, radius, radius, height * 0.6f, 5, colour);
        b.Cone(new Vector3(0, height * 0.6f, 0), radius, height * 0.45f, 5, colour.Scale(1.2f));
        b.Pop();
    }

    public static Mesh CornCob => Cached("corncob", () =>
    {
        var b = new MeshBuilder { Jitter = 0.05f };
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2));
        b.Sphere(Vector3.Zero, new Vector3(0.17f, 0.38f, 0.17f), 1, Palette.CornCob, 0.04f, 2);
        // The quarter turn sends -Y to +X, so the husk's wide end sits at x = 0.28 and it narrows
        // along the cob to x = -0.12.
        b.Cone(new Vector3(0, -0.28f, 0), 0.2f, 0.4f, 5, Palette.CornHusk);
        b.Pop();
        return b.Build("CornCob");
    });

    public static Mesh FruitGood => Cached("fruit", () =>
    {
        var b = new MeshBuilder { Jitter = 0.04f };
        b.Sphere(Vector3.Zero, new Vector3(0.3f, 0.28f, 0.3f), 1, Palette.Fruit);
        b.Cylinder(new Vector3(0, 0.24f, 0), 0.03f, 0.02f, 0.12f, 4, Palette.Twig);
        b.Push(Matrix4x4.CreateRotationZ(-0.8f) * Matrix4x4.CreateTranslation(0.04f, 0.32f, 0));
        b.TaperedBox(Vector3.Zero, new Vector2(0.05f, 0.12f), new Vector2(0.02f, 0.04f), 0.18f, Palette.FruitLeaf);
        b.Pop();
        return b.Build("FruitGood");
    });

    /// <summary>Arrow pointing along +Z with its tail at the origin.</summary>
    public static Mesh Arrow => Cached("arrow", () =>
    {
        var b = new MeshBuilder { Jitter = 0.02f };
        // Turns +Y into +Z, so the parts below can be placed by their height along the shaft. The
        // head starts at 0.76, just inside the 0.78 shaft, and ends at 0.93. Models.Arrow shifts
        // the mesh back by 0.45, which puts the tip at 0.48; a new length needs that offset
        // checked too.
        b.Push(Matrix4x4.CreateRotationX(MathF.PI / 2));
        b.Cylinder(Vector3.Zero, 0.022f, 0.022f, 0.78f, 5, Palette.WoodLight);
        b.Cone(new Vector3(0, 0.76f, 0), 0.06f, 0.17f, 5, Palette.Iron);
        for (int i = 0; i < 3; i++)
        {
            // Nested inside the outer turn, so this one spins a vane about the shaft's own axis,
            // by 0, 120 and 240 degrees.
            b.Push(Matrix4x4.CreateRotationY(i * MathF.Tau / 3));
            b.Wedge(new Vector3(0.04f, 0.02f, 0), new Vector3(0.08f, 0.16f, 0.01f), Palette.RoofRed);
            b.Pop();
        }
        b.Pop();
        return b.Build("Arrow");
    });

    /// <summary>A wooden chest with gold bands, pivot at its bottom centre.</summary>
    public static Mesh RewardBox => Cached("rewardbox", () =>
    {
        var b = new MeshBuilder { Jitter = 0.03f };
        Color32 wood = Color32.Hex("#B8763E");
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.64f), wood);
        // The lid is a barrel whose axis lies on the box's top edge height, 0.6. Its radius of
        // 0.32 is half the box's depth of 0.64, so the lower half is hidden in the box and the
        // upper half meets its front and back.
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.45f, 0.6f, 0));
        b.Cylinder(Vector3.Zero, 0.32f, 0.32f, 0.9f, 8, wood.Scale(1.08f));
        b.Pop();
        for (int side = -1; side <= 1; side += 2)
        {
            b.Box(new Vector3(side * 0.3f, 0.3f, 0), new Vector3(0.1f, 0.62f, 0.66f), Palette.Gold);
            // The turned cylinder grows towards -X, so it starts half its 0.1 width beyond the
            // band's centre: for side = 1 it runs from x = 0.35 to 0.25, in line with the box
            // band. The radius of 0.335 lifts it clear of the 0.32 lid.
            b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(side * 0.3f + 0.05f, 0.6f, 0));
            b.Cylinder(Vector3.Zero, 0.335f, 0.335f, 0.1f, 8, Palette.Gold);
            b.Pop();
        }
        b.Box(new Vector3(0, 0.58f, 0.33f), new Vector3(0.16f, 0.2f, 0.06f), Palette.Gold);
        b.Box(new Vector3(0, 0.55f, 0.36f), new Vector3(0.05f, 0.07f, 0.02f), Palette.Dark);
        return b.Build("RewardBox");
    });

    /// <summary>A cheap flower for scattering by the hundred: a stem and a flat five-petal head, about 20 triangles.</summary>
    public static Mesh SmallFlower(int colorIndex) => Cached("smallflower" + colorIndex, () =>
    {
        var b = new MeshBuilder { SeenFromAbove = true };
        // Wraps past the end of the list, so with five colours index 7 takes entry 2. The index
        // must not be negative, since the remainder would be negative too and the array access
        // would throw.
        Color32 c = Palette.Flowers[colorIndex % Palette.Flowers.Length];
        b.Cylinder(Vector3.Zero, 0.025f, 0.02f, 0.24f, 3, Palette.LeafGreen, capBottom: false);
        b.Cylinder(new Vector3(0, 0.22f, 0), 0.13f, 0.1f, 0.04f, 5, c, colorIndex == 1 ? Palette.White : c.Scale(1.08f), capBottom: false);
        b.Cylinder(new Vector3(0, 0.26f, 0), 0.045f, 0.03f, 0.02f, 4, Palette.Gold, capBottom: false);
        return b.Build("SmallFlower");
    });

    public static Mesh Pebble(int seed) => Cached("pebble" + seed, () =>
    {
        var b = new MeshBuilder { Jitter = 0.06f, SeenFromAbove = true };
        b.Sphere(new Vector3(0, 0.12f, 0), new Vector3(0.4f, 0.26f, 0.32f), 0, Palette.Stone, 0.2f, seed);
        // Even seeds get a second, smaller stone beside the first; seed + 3 gives it another shape
        // seed, so seed 4 uses 4 and 7.
        if (seed % 2 == 0) b.Sphere(new Vector3(0.35f, 0.07f, 0.1f), new Vector3(0.2f, 0.14f, 0.18f), 0, Palette.StoneLight, 0.2f, seed + 3);
        return b.Build("Pebble");
    });

    /// <summary>A scallop shell lying on the sand, in one of three soft colours.</summary>
    public static Mesh Shell(int colorIndex) => Cached("shell" + colorIndex, () =>
    {
        var b = new MeshBuilder { Jitter = 0.05f, SeenFromAbove = true };
        Color32 c = (colorIndex % 3) switch { 0 => Color32.Hex("#FFE3D6"), 1 => Color32.Hex("#FFC7B8"), _ => Color32.Hex("#FFF4E4") };
        // A fan of ridged wedges around the hinge.
        for (int i = 0; i < 5; i++)
        {
            // Spreads the five ribs from -1 to 1 radian in steps of 0.5, with the middle one at 0.
            float a = -1.0f + i * 0.5f;
            b.Push(Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateRotationY(a));
            b.TaperedBox(Vector3.Zero, new Vector2(0.03f, 0.02f), new Vector2(0.1f, 0.035f), 0.17f, i % 2 == 0 ? c : c.Scale(0.92f));
            b.Pop();
        }
        return b.Build("Shell");
    });

    /// <summary>A flat five-armed starfish.</summary>
    public static Mesh Starfish => Cached("starfish", () =>
    {
        var b = new MeshBuilder { Jitter = 0.05f, SeenFromAbove = true };
        Color32 c = Color32.Hex("#FF8A5C");
        for (int i = 0; i < 5; i++)
        {
            b.Push(Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateRotationY(i * MathF.Tau / 5));
            // The turn lays the arm flat along +X and sends -X to +Y, so the -0.02 here raises the
            // arm by 0.02 rather than moving it sideways.
            b.TaperedBox(new Vector3(-0.02f, 0, 0), new Vector2(0.05f, 0.08f), new Vector2(0.02f, 0.025f), 0.18f, c);
            b.Pop();
        }
        b.Cylinder(Vector3.Zero, 0.07f, 0.06f, 0.05f, 5, c.Scale(1.05f));
        return b.Build("Starfish");
    });

    public static Mesh GrassTuft => Cached("tuft", () =>
    {
        var b = new MeshBuilder { Jitter = 0.08f, SeenFromAbove = true };
        for (int i = 0; i < 5; i++)
        {
            // Steps of 1.26 radians are close to a fifth of a circle; the same angle sets both the
            // blade's root and the direction of its tilt.
            float a = i * 1.26f;
            b.Push(Matrix4x4.CreateRotationZ(0.35f * MathF.Cos(a)) * Matrix4x4.CreateRotationX(0.35f * MathF.Sin(a)));
            b.Cone(new Vector3(MathF.Cos(a) * 0.05f, 0, MathF.Sin(a) * 0.05f), 0.05f, 0.32f, 3, Palette.GrassDark.Scale(1.05f));
            b.Pop();
        }
        return b.Build("Tuft");
    });

    public static Mesh PalmTree => Cached("palm", () =>
    {
        var b = new MeshBuilder { Jitter = 0.05f, SeenFromAbove = true };
        Vector3 p = Vector3.Zero;
        for (int i = 0; i < 6; i++)
        {
            // Upright segments, each shifted by 0.08, make the trunk lean in steps. After six of
            // them p is (0.48, 3, 0), and the fronds and the two spheres below are placed from it,
            // so they follow a change to the trunk.
            var next = p + new Vector3(0.08f, 0.5f, 0);
            b.Cylinder(p, 0.17f - i * 0.012f, 0.15f - i * 0.012f, 0.5f, 6, i % 2 == 0 ? Palette.Bark : Palette.Wood);
            p = next;
        }
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            // Tips a frond 1.1 radians from upright, then turns it about the trunk, then moves it
            // to the top. In this order a 1.3 long frond reaches about 1.16 outwards and 0.59 up.
            b.Push(Matrix4x4.CreateRotationZ(1.1f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(p));
            b.TaperedBox(Vector3.Zero, new Vector2(0.06f, 0.34f), new Vector2(0.02f, 0.06f), 1.3f, Palette.LeafGreen.Scale(1f + 0.05f * (i % 2)));
            b.Pop();
        }
        b.Sphere(p + new Vector3(0.1f, -0.1f, 0.05f), 0.11f, 0, Palette.BarkDark);
        b.Sphere(p + new Vector3(-0.07f, -0.12f, -0.06f), 0.11f, 0, Palette.BarkDark);
        return b.Build("Palm");
    });
}
