/*
 * Builds the low-poly meshes for houses, ships, piers and props out of primitives, and keeps each
 * result so it is built once per key. A public property or method passes a key and a build
 * callback to Cached, which hands the callback a fresh MeshBuilder, turns the name it returns into
 * a finished Mesh and stores that. House and Roof skip the cache: they add geometry to the
 * caller's builder, so a callback can put a cottage first and its own details around it. Boat does
 * the same job for the four ships, with Hull supplying its outlines. The dictionary is the only
 * shared state, and it is guarded by a lock.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content.Meshes;

/// <summary>Buildings, piers and boats. Pivots on the ground (boats: at the waterline), fronts facing +Z.</summary>
public static class BuildingMeshes
{
    /// <summary>
    /// Finished meshes by key. Callers that ask for the same key receive the same Mesh instance, so
    /// a change made to it would show everywhere it is used. Entries are not removed here, so
    /// methods keyed by a free size, such as Pier or Fence, add one mesh for each distinct value
    /// they are given.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = new();

    // Buildings stand still on the ground (a gangway leans a few degrees), so their undersides are left out; boats
    // rock, and a pirate ship heels over as it sinks, so theirs stay.
    private static Mesh Cached(string key, Func<MeshBuilder, string> build, bool seenFromAbove = true)
    {
        // The lock covers the build as well as the lookup, so two threads asking for a new key
        // cannot both build it. The cost is that a slow build holds up requests for other keys
        // too. If the callback throws, nothing is stored and the next request tries again.
        lock (Cache)
        {
            // Only the key decides a hit. On a hit the callback and seenFromAbove are ignored, so
            // whatever changes the shape must be part of the key.
            if (!Cache.TryGetValue(key, out Mesh? m))
            {
                // Both settings are in place before the callback adds geometry to the builder.
                var b = new MeshBuilder { Jitter = 0.035f, SeenFromAbove = seenFromAbove };
                string name = build(b);
                m = b.Build(name);
                Cache[key] = m;
            }
            return m;
        }
    }

    /// <summary>A cottage: walls, gable roof, door and windows.</summary>
    public static void House(MeshBuilder b, Vector3 at, Vector3 size, Color32 wall, Color32 roof)
    {
        // Box takes its centre and full size, so a 0.16 high plinth centred at 0.08 stands exactly
        // on the ground at the given point. The 0.16 in the heights below is this plinth.
        b.Box(at + new Vector3(0, 0.08f, 0), new Vector3(size.X + 0.2f, 0.16f, size.Z + 0.2f), Palette.StoneLight);
        b.Box(at + new Vector3(0, 0.16f + size.Y / 2, 0), size, wall);
        // corner beams
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Box(at + new Vector3(sx * size.X / 2, 0.16f + size.Y / 2, sz * size.Z / 2), new Vector3(0.12f, size.Y, 0.12f), Palette.WoodDark);
        // Height of the wall tops, where the roof starts. Walls of 1.5 end at 1.66; with a depth
        // of 1.8 the roof adds 0.55 * 1.8 = 0.99, which puts the ridge at 2.65.
        float top = 0.16f + size.Y;
        // The roof is wider than the walls by 0.175 on each side and 0.225 at front and back,
        // which forms the eaves. Its height follows the depth, so deeper houses get taller roofs.
        Roof(b, at + new Vector3(0, top, 0), new Vector3(size.X + 0.35f, size.Z * 0.55f, size.Z + 0.45f), roof, wall.Scale(0.95f));
        // The door has a fixed size and runs from the plinth top at 0.16 up to 1.06. Its back
        // sinks 0.01 into the wall and its front stands 0.05 proud, so the two surfaces do not
        // share a plane and flicker.
        b.Box(at + new Vector3(0, 0.16f + 0.45f, size.Z / 2 + 0.02f), new Vector3(0.5f, 0.9f, 0.06f), Palette.WoodDark);
        b.Box(at + new Vector3(0.15f, 0.16f + 0.45f, size.Z / 2 + 0.06f), new Vector3(0.06f, 0.06f, 0.03f), Palette.Gold);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            // Windows sit at 30% of the width to either side of the middle. A house 2.2 wide puts
            // them at 0.66, so the frame's inner edge at 0.45 clears the door's edge at 0.25;
            // below a width of about 1.53 they would overlap.
            Vector3 w = at + new Vector3(sx * size.X * 0.3f, 0.16f + size.Y * 0.6f, size.Z / 2 + 0.02f);
            b.Box(w, new Vector3(0.42f, 0.42f, 0.05f), Palette.WoodDark);
            // The pane is 0.1 smaller than its frame, leaving a 0.05 border, and its front is
            // 0.015 further out so that it is not hidden inside the frame.
            b.Box(w + new Vector3(0, 0, 0.02f), new Vector3(0.32f, 0.32f, 0.04f), Palette.Window);
        }
    }

    /// <summary>
    /// A gable roof (ridge along X) that reads from above: shingle rows across both slopes, a dark ridge cap,
    /// darker eaves and a chimney, so it does not look like one flat coloured sheet from the game's camera.
    /// </summary>
    public static void Roof(MeshBuilder b, Vector3 baseCenter, Vector3 size, Color32 roof, Color32 gable)
    {
        b.Wedge(baseCenter, size, roof, gable);
        float half = size.Z / 2, h = size.Y;
        // The pitch angle and the length of one slope from eave to ridge. Shingle rows are tilted
        // by the first and sized by the second, so they follow the wedge whatever its proportions.
        float slope = MathF.Atan2(h, half), length = MathF.Sqrt(h * h + half * half);
        for (int side = -1; side <= 1; side += 2)
        {
            // Rows from the eave up; the first row is the eave itself, darkest.
            for (int row = 0; row < 4; row++)
            {
                // Fraction of the way from eave to ridge at the row's centre: 0.11, 0.33, 0.56 and
                // 0.78. Centres lie length / 4.5 apart while a row is only length / 4.8 deep, so a
                // thin line of the wedge shows between rows.
                float f = (row + 0.5f) / 4.5f;
                var c = baseCenter + new Vector3(0, f * h + 0.02f, side * half * (1 - f));
                // The matrices apply left to right: the row is tilted about its own centre first
                // and then moved onto the slope. Swapped, the tilt would swing it around the
                // origin. The sign of side makes the row fall toward +Z in front and toward -Z at
                // the back.
                b.Push(Matrix4x4.CreateRotationX(side * slope) * Matrix4x4.CreateTranslation(c));
                Color32 shade = row == 0 ? roof.Scale(0.78f) : roof.Scale(row % 2 == 0 ? 0.93f : 1.06f);
                b.Box(Vector3.Zero, new Vector3(size.X + 0.06f, 0.05f, length / 4.8f), shade);
                b.Pop();
            }
        }
        // The cap covers the crest where the two slopes meet; the top shingle rows stop at about
        // 88% of the way up.
        b.Box(baseCenter + new Vector3(0, h + 0.02f, 0), new Vector3(size.X + 0.1f, 0.1f, 0.16f), roof.Scale(0.7f));
        // At this Z the rear slope is at 0.55 of the roof height, so a chimney starting at 0.45 is
        // sunk into it and shows no gap beneath. Its top is 0.7 above that start, which clears the
        // ridge as long as the roof is lower than about 1.27.
        var chimney = baseCenter + new Vector3(size.X * 0.28f, h * 0.45f, -half * 0.45f);
        b.Box(chimney + new Vector3(0, 0.32f, 0), new Vector3(0.26f, 0.64f, 0.26f), Palette.StoneLight);
        b.Box(chimney + new Vector3(0, 0.66f, 0), new Vector3(0.32f, 0.08f, 0.32f), Palette.StoneDark);
    }

    /// <summary>
    /// A paved building plot, centred on its pivot. Both sizes are in the key, so each footprint
    /// gets its own mesh, while the mesh name is the same for all of them.
    /// </summary>
    public static Mesh SitePad(float width, float depth) => Cached($"site-{width}-{depth}", b =>
    {
        b.Box(new Vector3(0, 0.03f, 0), new Vector3(width, 0.06f, depth), Palette.Path);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.Box(new Vector3(sx * width / 2, 0.07f, 0), new Vector3(0.12f, 0.1f, depth), Palette.Plank);
            // Here sx serves as the sign along Z, so one loop lays the two side kerbs and the
            // front and back ones.
            b.Box(new Vector3(0, 0.07f, sx * depth / 2), new Vector3(width, 0.1f, 0.12f), Palette.Plank);
            for (int sz = -1; sz <= 1; sz += 2)
            {
                b.Box(new Vector3(sx * width / 2, 0.3f, sz * depth / 2), new Vector3(0.14f, 0.6f, 0.14f), Palette.WoodDark);
                b.Cone(new Vector3(sx * width / 2, 0.6f, sz * depth / 2), 0.1f, 0.12f, 4, Palette.RoofRed);
            }
        }
        return "SitePad";
    });

    public static Mesh Dock => Cached("dock", b =>
    {
        // A quay reaching out over the water (+Z) with a crate stack and bollards.
        b.Box(new Vector3(0, -0.05f, 2.2f), new Vector3(3.2f, 0.16f, 4.8f), Palette.Plank);
        // The strips are 0.02 wider than the deck and rise 0.015 above its surface at 0.03, so
        // they stay visible from above and at the edges.
        for (int i = 0; i < 8; i++)
            b.Box(new Vector3(0, 0.035f, 0.1f + i * 0.6f), new Vector3(3.22f, 0.02f, 0.05f), Palette.WoodDark);
        // Three pairs of piles at z = 0.6, 2.4 and 4.2 reach from 1.5 below the pivot to 0.25
        // above it, so their heads stick out over the deck.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int k = 0; k < 3; k++)
                b.Cylinder(new Vector3(sx * 1.5f, -1.5f, 0.6f + k * 1.8f), 0.14f, 0.14f, 1.75f, 6, Palette.WoodDark);
        b.Cylinder(new Vector3(1.3f, 0.03f, 4.3f), 0.14f, 0.1f, 0.35f, 6, Palette.Dark);
        b.Cylinder(new Vector3(-1.3f, 0.03f, 4.3f), 0.14f, 0.1f, 0.35f, 6, Palette.Dark);
        return "Dock";
    });

    public static Mesh Crate => Cached("crate", b =>
    {
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.7f), Palette.WoodLight);
        // The three bands are 0.04 wider than the crate, so they stand out 0.02 on each side
        // instead of lying in its faces.
        b.Box(new Vector3(0, 0.35f, 0), new Vector3(0.74f, 0.1f, 0.74f), Palette.WoodDark);
        b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.74f, 0.1f, 0.74f), Palette.WoodDark);
        b.Box(new Vector3(0, 0.66f, 0), new Vector3(0.74f, 0.08f, 0.74f), Palette.WoodDark);
        return "Crate";
    });

    public static Mesh Gangway => Cached("gangway", b =>
    {
        // The plank runs from z = 0 to 1.6, which leaves the pivot at one end, so tilting the mesh
        // keeps that end in place.
        b.Box(new Vector3(0, 0, 0.8f), new Vector3(0.8f, 0.06f, 1.6f), Palette.Plank);
        for (int i = 0; i < 5; i++) b.Box(new Vector3(0, 0.04f, 0.15f + i * 0.32f), new Vector3(0.82f, 0.03f, 0.05f), Palette.WoodDark);
        return "Gangway";
    });

    /// <summary>A boat facing +Z: hull, deck, a mast and sail, with its waterline at y = 0.</summary>
    public static Mesh Boat(string key, float length, Color32 hull, Color32 sail, Color32 trim, bool pirate) => Cached("boat-" + key, b =>
    {
        // The beam follows from the length, and most of the other sizes follow from these two. A
        // length of 3.6 gives a width of about 1.3 and a mast of 3.06.
        float w = length * 0.36f;
        Vector3[] top = Hull(w, length, 0.5f, 1f, 1f);
        // The keel outline has 55% of the deck's width and 80% of its length, so the sides flare
        // outward going up. With the loops at -0.5 and 0.5, the waterline lies halfway up the
        // hull.
        Vector3[] bottom = Hull(w, length, -0.5f, 0.55f, 0.8f);
        b.Prism(bottom, top, hull, pirate ? Color32.Hex("#7A5238") : Palette.Plank, capBottom: true);
        // Four outlines form a raised rail about 0.1 wide at the beam, from deck level at 0.5 up
        // to 0.62. Hull returns the same number of points in the same order each time, which lets
        // the loop below join them by index.
        Vector3[] rim = Hull(w + 0.08f, length + 0.06f, 0.5f, 1f, 1f);
        Vector3[] rimTop = Hull(w + 0.08f, length + 0.06f, 0.62f, 1f, 1f);
        Vector3[] inner = Hull(w - 0.12f, length - 0.2f, 0.62f, 1f, 1f);
        Vector3[] innerLow = Hull(w - 0.12f, length - 0.2f, 0.5f, 1f, 1f);
        for (int i = 0; i < rim.Length; i++)
        {
            // Wraps from the last point to the first, so the rail closes around the stern.
            int j = (i + 1) % rim.Length;
            b.Quad(rim[i], rimTop[i], rimTop[j], rim[j], trim);
            b.Quad(rimTop[i], inner[i], inner[j], rimTop[j], trim.Scale(1.05f));
            // The corners run the opposite way round from the outer wall, so this face looks
            // inward over the deck.
            b.Quad(innerLow[j], inner[j], inner[i], innerLow[i], trim.Scale(0.85f));
        }
        // stern cabin
        b.Box(new Vector3(0, 0.8f, -length * 0.3f), new Vector3(w * 0.8f, 0.7f, length * 0.2f), pirate ? Color32.Hex("#4A3024") : Palette.WallWarm);
        // A planked cabin roof inside a trim rim, and round windows on both sides.
        b.Box(new Vector3(0, 1.2f, -length * 0.3f), new Vector3(w * 0.9f, 0.1f, length * 0.24f), trim);
        // This panel is smaller than the trim slab but tops out at 1.27 against 1.25, so the slab
        // remains visible as a border around it.
        b.Box(new Vector3(0, 1.23f, -length * 0.3f), new Vector3(w * 0.78f, 0.08f, length * 0.19f), pirate ? Color32.Hex("#3A2418") : Palette.Plank);
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 2; k++)
            {
                // The rotation lays the upright cylinder along X before the translation moves it
                // to the cabin wall. The two windows on a side sit 0.045 of the length ahead of
                // and behind the cabin's centre.
                b.Push(Matrix4x4.CreateRotationZ(side * MathF.PI / 2) * Matrix4x4.CreateTranslation(side * w * 0.4f, 0.85f, -length * 0.3f + (k - 0.5f) * length * 0.09f));
                b.Cylinder(Vector3.Zero, 0.09f, 0.09f, 0.03f, 6, pirate ? Color32.Hex("#FFB347") : Palette.Window, trim);
                b.Pop();
            }
        float mastH = length * 0.85f;
        // The foot starts 0.05 under the deck, so no gap shows at the base.
        b.Cylinder(new Vector3(0, 0.45f, length * 0.05f), 0.09f, 0.07f, mastH, 6, Palette.WoodDark);
        b.Box(new Vector3(0, 0.45f + mastH * 0.85f, length * 0.05f), new Vector3(w * 1.4f, 0.07f, 0.07f), Palette.WoodDark);
        // A sail billowing forward: three bands, the middle one pushed out furthest.
        float sailBottom = 0.45f + mastH * 0.3f, band = mastH * 0.52f / 3;
        float[] bulge = [0.12f, 0.2f, 0.12f];
        for (int k = 0; k < 3; k++)
        {
            float y0 = sailBottom + k * band;
            // Each band's top width equals the next one's bottom width (1.5, 1.43, 1.36, 1.29
            // times the beam), so the edges form one line. The extra 0.02 of height makes
            // neighbouring bands overlap. Together they fill 30% to 82% of the mast, just under
            // the yard at 85%.
            float wb = w * (1.5f - 0.07f * k), wt = w * (1.5f - 0.07f * (k + 1));
            b.Push(new Vector3(0, y0, length * 0.09f + bulge[k]), Quaternion.Identity, Vector3.One);
            // A stripe in the hull's colour across the middle, so the sail reads as a sail even from above.
            Color32 cloth = !pirate && k == 1 ? Color32.Lerp(sail, hull, 0.6f) : sail;
            b.TaperedBox(Vector3.Zero, new Vector2(wb, 0.05f), new Vector2(wt, 0.05f), band + 0.02f, cloth);
            b.Pop();
        }
        b.Box(new Vector3(0, 0.45f + mastH * 0.92f, length * 0.05f), new Vector3(0.36f, 0.12f, 0.36f), Palette.WoodDark);
        if (pirate)
        {
            // skull on both faces of the sail and a black flag
            for (int side = -1; side <= 1; side += 2)
            {
                // Centred on the middle band. The 0.2 is that band's bulge and has to change with
                // it, or the emblem would float off the sail or sink into it. The cloth is 0.05
                // thick, so an offset of 0.045 leaves the shapes showing on each face.
                Vector3 c = new(0, sailBottom + band * 1.5f, length * 0.09f + 0.2f + side * 0.045f);
                b.Sphere(c, new Vector3(0.26f, 0.24f, 0.03f), 1, Palette.White);
                b.Box(c + new Vector3(0, -0.36f, 0), new Vector3(0.6f, 0.09f, 0.03f), Palette.White);
                b.Box(c + new Vector3(0.1f, 0.02f, side * 0.02f), new Vector3(0.09f, 0.09f, 0.02f), Palette.Dark);
                b.Box(c + new Vector3(-0.1f, 0.02f, side * 0.02f), new Vector3(0.09f, 0.09f, 0.02f), Palette.Dark);
            }
            b.Box(new Vector3(0.25f, 0.45f + mastH + 0.05f, length * 0.05f), new Vector3(0.5f, 0.3f, 0.03f), Palette.Dark);
            for (int sx = -1; sx <= 1; sx += 2)
                for (int k = 0; k < 2; k++)
                {
                    // The barrels lie crosswise at y = 0.2, where the flared hull is only about
                    // 0.43 of the beam to each side. Starting at 0.5 of the beam, they show for
                    // about 0.15 and the rest is hidden inside the hull.
                    b.Push(Matrix4x4.CreateRotationZ(sx * MathF.PI / 2) * Matrix4x4.CreateTranslation(sx * w * 0.5f, 0.2f, -0.3f + k * 0.9f));
                    b.Cylinder(Vector3.Zero, 0.1f, 0.1f, 0.35f, 6, Palette.Dark);
                    b.Pop();
                }
        }
        else
        {
            // The pennant's box starts at x = 0, so one edge touches the mast and the cloth flies
            // toward +X.
            b.Box(new Vector3(0.2f, 0.45f + mastH + 0.05f, length * 0.05f), new Vector3(0.4f, 0.22f, 0.03f), trim);
        }
        return key;
    }, seenFromAbove: false);

    /// <summary>
    /// Outline of a hull slice at height y: nine points from the flat stern along the +X side to
    /// the pointed bow and back along -X. The quads in Boat rely on this order to face the right
    /// way. The bow is at 0.5 of the length and the stern at -0.44, so the hull is slightly shorter
    /// than the length passed in.
    /// </summary>
    private static Vector3[] Hull(float w, float length, float y, float widthScale, float lengthScale)
    {
        float hw = w / 2 * widthScale, l = length * lengthScale;
        return
        [
            new(-hw * 0.85f, y, -l * 0.44f), new(hw * 0.85f, y, -l * 0.44f), new(hw, y, -l * 0.2f), new(hw, y, l * 0.12f),
            new(hw * 0.62f, y, l * 0.34f), new(0, y, l * 0.5f), new(-hw * 0.62f, y, l * 0.34f), new(-hw, y, l * 0.12f), new(-hw, y, -l * 0.2f),
        ];
    }

    /// <summary>
    /// Each ship needs a key of its own. Boat caches by that key alone, so a second ship reusing
    /// "ferry" with other sizes or colours would get this mesh back.
    /// </summary>
    public static Mesh FerryBoat => Boat("ferry", 3.6f, Color32.Hex("#4F8FD8"), Palette.Sail, Palette.White, false);
    public static Mesh CargoShip => Boat("cargo", 5.2f, Color32.Hex("#C0573E"), Palette.Sail, Palette.Gold, false);
    public static Mesh SellShip => Boat("sell", 5.6f, Color32.Hex("#3E7A5A"), Color32.Hex("#FFE9A8"), Palette.Gold, false);
    public static Mesh PirateShip => Boat("pirate", 6.2f, Palette.PirateHull, Palette.PirateSail, Color32.Hex("#B8902E"), true);

    public static Mesh Pier(float length) => Cached("pier-" + length, b =>
    {
        // The deck starts at the pivot and extends toward +Z, so length is how far it reaches.
        b.Box(new Vector3(0, 0.02f, length / 2), new Vector3(1.6f, 0.12f, length), Palette.Plank);
        // The cast drops the fraction: a length of 4 gives 8 strips, from z = 0.2 to 3.35. A pier
        // shorter than 0.45 gets none.
        int planks = (int)(length / 0.45f);
        for (int i = 0; i < planks; i++)
            b.Box(new Vector3(0, 0.085f, 0.2f + i * 0.45f), new Vector3(1.62f, 0.02f, 0.05f), Palette.WoodDark);
        // The bound is inclusive, so even a very short pier has one pair of posts. A length of 4
        // gives pairs at z = 0.4, 2.2 and 4.0.
        for (int k = 0; k <= (int)(length / 1.8f); k++)
            for (int sx = -1; sx <= 1; sx += 2)
            {
                float z = 0.4f + k * 1.8f;
                b.Cylinder(new Vector3(sx * 0.75f, -1.5f, z), 0.1f, 0.1f, 1.95f, 6, Palette.WoodDark);
                b.Cylinder(new Vector3(sx * 0.75f, 0.38f, z), 0.11f, 0.11f, 0.05f, 6, Palette.Rope);
            }
        // The rope runs at the height of the collars on the posts, along the two sides only, so
        // both ends stay open to walk through.
        b.Box(new Vector3(0.75f, 0.38f, length / 2), new Vector3(0.05f, 0.05f, length), Palette.Rope);
        b.Box(new Vector3(-0.75f, 0.38f, length / 2), new Vector3(0.05f, 0.05f, length), Palette.Rope);
        return "Pier";
    });

    /// <summary>
    /// The good picks the building. One without a case of its own gets the orchard, still cached
    /// under its own key.
    /// </summary>
    public static Mesh Production(AssetType good) => Cached("prod-" + good, b =>
    {
        switch (good)
        {
            case AssetType.Wood:
                House(b, new Vector3(0, 0, -0.3f), new Vector3(2.4f, 1.5f, 1.8f), Palette.WallWarm, Palette.RoofGreen);
                for (int i = 0; i < 3; i++)
                {
                    // The logs lie along X and are stacked 0.32 apart, slightly less than their
                    // 0.34 diameter, so they touch. The middle one is shifted 0.18 in Z, and each
                    // is 0.1 shorter than the one below.
                    b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(2.0f, 0.2f + i * 0.32f, -0.6f + (i % 2) * 0.18f));
                    b.Cylinder(new Vector3(0, 0, 0), 0.17f, 0.17f, 0.9f - i * 0.1f, 7, Palette.Bark, Palette.WoodLight);
                    b.Pop();
                }
                b.Cylinder(new Vector3(1.55f, 0.3f, 0.9f), 0.3f, 0.3f, 0.06f, 10, Palette.Iron);
                return "Sawmill";
            case AssetType.Ore:
                b.Sphere(new Vector3(0, 0.6f, -0.6f), new Vector3(1.9f, 1.5f, 1.4f), 1, Palette.Stone, 0.12f, 21, Palette.StoneDark);
                // The entrance is a solid dark box, not a hole; the timber frame stands 0.05 or
                // more in front of it, so it reads as an opening.
                b.Box(new Vector3(0, 0.6f, 0.55f), new Vector3(1.1f, 1.2f, 0.5f), Palette.Dark);
                b.Box(new Vector3(0, 1.25f, 0.7f), new Vector3(1.4f, 0.16f, 0.35f), Palette.WoodDark);
                b.Box(new Vector3(-0.6f, 0.6f, 0.75f), new Vector3(0.16f, 1.2f, 0.2f), Palette.WoodDark);
                b.Box(new Vector3(0.6f, 0.6f, 0.75f), new Vector3(0.16f, 1.2f, 0.2f), Palette.WoodDark);
                b.Box(new Vector3(0, 0.03f, 1.4f), new Vector3(0.6f, 0.06f, 1.6f), Palette.StoneDark);
                b.TaperedBox(new Vector3(1.4f, 0.15f, 1.1f), new Vector2(0.6f, 0.45f), new Vector2(0.75f, 0.55f), 0.4f, Palette.Iron);
                for (int sx = -1; sx <= 1; sx += 2)
                    b.Cylinder(new Vector3(1.4f + sx * 0.3f, 0.0f, 1.1f), 0.14f, 0.14f, 0.1f, 8, Palette.Dark);
                // The ore is centred just above the cart's rim at 0.55, so the lower part is
                // hidden and the rest looks like a heap.
                b.Sphere(new Vector3(1.4f, 0.6f, 1.1f), new Vector3(0.3f, 0.15f, 0.2f), 0, Palette.OrePurple, 0.2f, 4);
                return "Mine";
            case AssetType.Corn:
                House(b, new Vector3(-0.3f, 0, -0.2f), new Vector3(2.2f, 1.7f, 2.0f), Color32.Hex("#D9483B"), Palette.WallWarm);
                b.Box(new Vector3(-0.3f, 1.0f, 0.82f), new Vector3(0.9f, 0.06f, 0.03f), Palette.White);
                b.Cylinder(new Vector3(1.65f, 0, -0.4f), 0.6f, 0.6f, 2.6f, 10, Palette.Iron);
                // The dome is centred on the silo's top edge and is 0.02 wider, so it covers the
                // joint and forms a small lip.
                b.Sphere(new Vector3(1.65f, 2.6f, -0.4f), new Vector3(0.62f, 0.45f, 0.62f), 1, Palette.RoofRed);
                return "Barn";
            default:
                House(b, new Vector3(0, 0, -0.4f), new Vector3(2.2f, 1.4f, 1.7f), Palette.Wall, Palette.RoofOrange);
                // a market awning with crates of fruit in front
                b.TaperedBox(new Vector3(0, 1.3f, 0.75f), new Vector2(2.4f, 0.7f), new Vector2(2.4f, 0.1f), 0.35f, Palette.White);
                for (int i = 0; i < 3; i++)
                {
                    b.Box(new Vector3(-0.75f + i * 0.75f, 0.2f, 1.0f), new Vector3(0.6f, 0.4f, 0.5f), Palette.WoodLight);
                    for (int k = 0; k < 3; k++)
                        b.Sphere(new Vector3(-0.9f + i * 0.75f + k * 0.15f, 0.45f, 1.0f + (k % 2) * 0.1f), 0.12f, 0, i == 1 ? Palette.CornCob : Palette.Fruit);
                }
                return "Orchard";
        }
    });

    public static Mesh Shop => Cached("shop", b =>
    {
        House(b, new Vector3(0, 0, -0.3f), new Vector3(2.8f, 1.6f, 2.0f), Palette.Wall, Palette.RoofBlue);
        // striped awning and a counter
        for (int i = 0; i < 6; i++)
            b.TaperedBox(new Vector3(-1.25f + i * 0.5f, 1.45f, 0.95f), new Vector2(0.5f, 0.8f), new Vector2(0.5f, 0.1f), 0.3f, i % 2 == 0 ? Palette.RoofBlue : Palette.White);
        b.Box(new Vector3(0, 0.45f, 1.05f), new Vector3(2.6f, 0.9f, 0.4f), Palette.Plank);
        // the sign: crossed ax and pick
        b.Box(new Vector3(0, 2.95f, 0.65f), new Vector3(1.1f, 0.6f, 0.1f), Palette.WoodDark);
        // A turn of 0.7 radians, about 40 degrees, tips this tool toward -X from a foot at x =
        // 0.1. The other is mirrored, so the handles cross in front of the sign at x = 0.
        b.Push(Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(0.1f, 2.7f, 0.72f));
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.06f, 0.6f, 0.04f), Palette.WoodLight);
        b.Box(new Vector3(0.08f, 0.5f, 0), new Vector3(0.2f, 0.14f, 0.05f), Palette.Iron);
        b.Pop();
        b.Push(Matrix4x4.CreateRotationZ(-0.7f) * Matrix4x4.CreateTranslation(-0.1f, 2.7f, 0.72f));
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.06f, 0.6f, 0.04f), Palette.WoodLight);
        b.Box(new Vector3(0, 0.52f, 0), new Vector3(0.32f, 0.07f, 0.05f), Palette.Gold);
        b.Pop();
        return "Shop";
    });

    public static Mesh PetHouse => Cached("pethouse", b =>
    {
        House(b, new Vector3(0, 0, -0.2f), new Vector3(2.2f, 1.3f, 1.8f), Color32.Hex("#FFE0EC"), Palette.RoofPurple);
        // round door and a paw sign
        b.Cylinder(new Vector3(0, 0.15f, 0.72f), 0.45f, 0.45f, 0.1f, 10, Palette.WoodDark);
        b.Sphere(new Vector3(0, 2.55f, 0.55f), new Vector3(0.26f, 0.22f, 0.06f), 1, Palette.Cheek);
        for (int i = 0; i < 3; i++)
            b.Sphere(new Vector3(-0.2f + i * 0.2f, 2.85f, 0.55f), new Vector3(0.08f, 0.08f, 0.05f), 0, Palette.Cheek);
        b.Cylinder(new Vector3(1.5f, 0.02f, 0.6f), 0.3f, 0.26f, 0.15f, 10, Palette.RoofBlue, Color32.Hex("#8A5A3A"));
        return "PetHouse";
    });

    public static Mesh MissionBoard => Cached("mission", b =>
    {
        for (int sx = -1; sx <= 1; sx += 2)
            b.Box(new Vector3(sx * 0.9f, 0.9f, 0), new Vector3(0.14f, 1.8f, 0.14f), Palette.WoodDark);
        b.Box(new Vector3(0, 1.2f, 0), new Vector3(1.8f, 1.1f, 0.1f), Palette.Wood);
        b.Wedge(new Vector3(0, 1.78f, 0), new Vector3(2.1f, 0.35f, 0.45f), Palette.RoofRed);
        Color32[] notes = [Palette.Cloth, Color32.Hex("#FFF3A8"), Color32.Hex("#CFEFFF"), Palette.Cloth];
        for (int i = 0; i < 4; i++)
        {
            // The remainder gives the column and the integer division the row. The lower row is
            // shifted 0.2 to the right: the notes start at x = -0.55 and 0.35 above, -0.35 and
            // 0.55 below.
            var p = new Vector3(-0.55f + (i % 2) * 0.9f + (i / 2) * 0.2f, 1.45f - (i / 2) * 0.5f, 0.06f);
            b.Box(p, new Vector3(0.5f, 0.38f, 0.02f), notes[i]);
            b.Box(p + new Vector3(0, 0.15f, 0.015f), new Vector3(0.06f, 0.06f, 0.02f), Palette.RoofRed);
        }
        b.Box(new Vector3(0, 2.1f, 0.0f), new Vector3(0.3f, 0.3f, 0.08f), Palette.Gold);
        return "MissionBoard";
    });

    public static Mesh Barrel => Cached("barrel", b =>
    {
        // Two tapered halves meet at their widest, radius 0.32 at y = 0.35, which gives the barrel
        // its belly. The hoops have to be wider than the wood at their height, about 0.29 to 0.30,
        // or they would vanish inside it.
        b.Cylinder(Vector3.Zero, 0.28f, 0.32f, 0.35f, 8, Palette.Wood);
        b.Cylinder(new Vector3(0, 0.35f, 0), 0.32f, 0.28f, 0.35f, 8, Palette.Wood, Palette.WoodLight);
        b.Cylinder(new Vector3(0, 0.1f, 0), 0.305f, 0.315f, 0.05f, 8, Palette.Iron);
        b.Cylinder(new Vector3(0, 0.55f, 0), 0.305f, 0.3f, 0.05f, 8, Palette.Iron);
        return "Barrel";
    });

    public static Mesh Fence(float length) => Cached("fence" + length, b =>
    {
        // At least two posts, so the division by posts - 1 below cannot be by zero. A length of 3
        // gives 3 + 1 = 4 posts, 1.0 apart, from x = -1.5 to 1.5.
        int posts = Math.Max(2, (int)(length / 0.8f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float x = -length / 2 + i * length / (posts - 1);
            b.Box(new Vector3(x, 0.35f, 0), new Vector3(0.1f, 0.7f, 0.1f), Palette.Wood);
        }
        b.Box(new Vector3(0, 0.5f, 0), new Vector3(length, 0.08f, 0.05f), Palette.WoodLight);
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(length, 0.08f, 0.05f), Palette.WoodLight);
        return "Fence";
    });
}

