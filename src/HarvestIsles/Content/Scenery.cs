using System.Numerics;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Content;

/// <summary>
/// Islands, piers, buildings and ships as templates. Child names are the ones the game's components look
/// up ("Model", "Ship", "WaterEffect", "Box", "Role", "Bridge", "Resource", "Check", "CreatePos", "Enemies",
/// "EnemiesPos", "BoomEffect", "FireEffect"); interface children (canvases, panels) are added by the game.
/// </summary>
public static class Scenery
{
    /// <summary>Radius of the solid trunk a beach palm blocks the player with.</summary>
    public const float PalmTrunkRadius = 0.25f;

    /// <summary>
    /// An island of half sizes <paramref name="halfX"/> × <paramref name="halfZ"/> (grass edge; the beach adds
    /// <see cref="IslandMeshes.BeachWidth"/> around it), with tufts, flowers and stones along the rim and
    /// shells on the sand for life, a few palms on the beach, and its shoreline for the sea. The grass top
    /// is at y = 0. Nothing is strewn within <see cref="IslandMeshes.KeepClearRadius"/> of the <paramref name="keepClear"/>
    /// points (island-local x, z), such as the foot of a pier.
    /// </summary>
    public static SceneObject Island(string name, float halfX, float halfZ, int seed, bool decorate = true, IReadOnlyList<Vector2>? keepClear = null)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        Tiled(root, "Ground", IslandMeshes.Ground(halfX, halfZ, seed));
        Shoreline shore = root.AddComponent<Shoreline>();
        shore.RadiusX = halfX;
        shore.RadiusZ = halfZ;
        shore.Seed = seed;
        shore.WaterlineOffset = IslandMeshes.WaterlineOffset;
        if (decorate) Decorate(root, halfX, halfZ, seed, keepClear);
        return root;
    }

    /// <summary>Side of the square pieces an island's ground and decoration are drawn in (world units).</summary>
    public const float GroundTileSize = 9f;

    // A large mesh as square pieces under one child, so the ones out of view are not drawn.
    private static void Tiled(SceneObject parent, string name, Mesh mesh)
    {
        SceneObject holder = Build.Child(parent, name);
        foreach (Mesh tile in MeshTiles.Split(mesh, GroundTileSize)) Build.Part(holder, "Tile", tile);
    }

    /// <summary>
    /// The rim decoration in a few pieces (a draw each), in a band along the grass edge and on the
    /// sand, leaving the middle free for what the designers place; palms stand on the beach.
    /// </summary>
    public static void Decorate(SceneObject island, float halfX, float halfZ, int seed, IReadOnlyList<Vector2>? keepClear = null)
    {
        Tiled(island, "Decor", IslandMeshes.RimDecor(halfX, halfZ, seed, keepClear));
        var rng = new Random(seed * 31 + 7);
        int palms = Math.Clamp((int)((halfX + halfZ) / 9), 1, 4);
        float start = (float)(rng.NextDouble() * MathF.Tau);
        for (int i = 0; i < palms; i++)
        {
            float a = start + i * MathF.Tau / palms + (float)(rng.NextDouble() - 0.5) * 0.6f;
            // Piers and ferries run along the island chain (±z): keep the palms on the other shores.
            float along = MathF.Abs(MathF.Sin(a));
            if (along > 0.8f) a += MathF.Cos(a) >= 0 ? -0.75f * MathF.Sign(MathF.Sin(a)) : 0.75f * MathF.Sign(MathF.Sin(a));
            float o = IslandMeshes.Outline(a, seed);
            var p = new Vector3(MathF.Cos(a) * (halfX * o + 0.75f), -0.2f, MathF.Sin(a) * (halfZ * o + 0.75f));
            if (IslandMeshes.IsKeptClear(p, keepClear)) continue;
            SceneObject palm = Build.Part(island, "Palm", PropMeshes.PalmTree, p, 0.9f);
            // Lean out over the water, the way palms grow.
            palm.Transform.LocalRotation = Quat.Euler(0, -a * 57.2958f, 0);
            palm.Transform.LocalScale = new Vector3(0.9f + (float)rng.NextDouble() * 0.3f);
            // The beach is walkable: without a solid trunk the player would walk straight through the palm.
            Colliders.AddNodeCollider(palm, PalmTrunkRadius, 1.6f);
        }
    }

    /// <summary>
    /// A pier reaching out along +Z from the shore, with its ferry in the child "Ship" (which carries the
    /// wake point "WaterEffect") moored at the end.
    /// </summary>
    public static SceneObject Pier(float length = 5f)
    {
        SceneObject root = SceneObject.CreateTemplate("Pier");
        Build.Part(root, "Model", BuildingMeshes.Pier(length), new Vector3(0, 0, 0));
        SceneObject ship = Build.Part(root, "Ship", BuildingMeshes.FerryBoat, new Vector3(2.1f, -0.35f, length - 1.2f), 0);
        Build.Attach(ship, EffectPresets.WaterWake(), "WaterEffect", new Vector3(0, 0.4f, -1.9f), active: false);
        Build.Child(root, "SwitchPos", new Vector3(2.1f, 0.2f, length - 1.2f));
        Build.Child(root, "PetPos", new Vector3(2.1f, 0.2f, length - 2.2f));
        return root;
    }

    /// <summary>A building site: the pad (child "Site") and the building's model (child "Model", hidden until built).</summary>
    public static SceneObject Building(string name, Mesh model, float padWidth, float padDepth)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        Build.Part(root, "Site", BuildingMeshes.SitePad(padWidth, padDepth));
        SceneObject m = Build.Part(root, "Model", model);
        _ = m;
        return root;
    }

    public static SceneObject Production(AssetType good)
    {
        SceneObject b = Building("Production" + good, BuildingMeshes.Production(good), 4.2f, 3.6f);
        SceneObject model = b.Transform.Find("Model")!.SceneObject;
        Mesh goodMesh = good switch
        {
            AssetType.Ore => PropMeshes.OreChunk,
            AssetType.Corn => PropMeshes.CornCob,
            AssetType.Fruit => PropMeshes.FruitGood,
            _ => PropMeshes.Log,
        };
        SceneObject res = Build.Part(model, "Resource", goodMesh, new Vector3(1.3f, 0.5f, 1.2f));
        res.Transform.LocalScale = new Vector3(0.7f);
        Build.Child(model, "Output", new Vector3(0, 3.2f, 0));
        return b;
    }

    public static SceneObject Shop() => Building("Shop", BuildingMeshes.Shop, 4.4f, 3.6f);

    public static SceneObject PetHouse() => Building("PetHouse", BuildingMeshes.PetHouse, 4f, 3.4f);

    public static SceneObject MissionBoard()
    {
        SceneObject b = Building("MissionBoard", BuildingMeshes.MissionBoard, 3f, 2f);
        Build.Child(b, "Check", new Vector3(0, 2.8f, 0));
        return b;
    }

    /// <summary>
    /// A conversion dock: the quay (the building's "Model" holds the ship, as the dock's code expects: "Box"
    /// the exchange crate, "Role" the sailor, "WaterEffect" the wake, "Canvas" the request panel's place) and
    /// the gangway "Bridge".
    /// </summary>
    public static SceneObject ConversionDock()
    {
        SceneObject root = SceneObject.CreateTemplate("ConversionDock");
        Build.Part(root, "Site", BuildingMeshes.SitePad(3.4f, 2.6f));
        Build.Part(root, "Quay", BuildingMeshes.Dock, new Vector3(0, 0, 0.6f));
        SceneObject model = Build.Part(root, "Model", BuildingMeshes.CargoShip, new Vector3(3.6f, -0.35f, 4.2f));
        model.Transform.LocalRotation = Quat.Euler(0, 0, 0);
        SceneObject box = Build.Part(model, "Box", BuildingMeshes.Crate, new Vector3(0, 0.5f, 0.9f));
        SceneObject boxBurst = EffectPresets.GetCoin();
        CopyEffect(boxBurst, box);
        SceneObject role = Build.Child(model, "Role", new Vector3(0, 0.5f, -0.4f));
        SceneObject sailor = SceneObject.Instantiate(Figures.Swordsman(), role.Transform);
        sailor.Name = "Sailor";
        Build.Attach(model, EffectPresets.WaterWake(), "WaterEffect", new Vector3(0, 0.4f, -2.6f), active: false);
        Build.Child(model, "Canvas", new Vector3(0, 4.6f, 0));
        SceneObject bridge = Build.Part(root, "Bridge", BuildingMeshes.Gangway, new Vector3(1.6f, 0.05f, 4.2f));
        bridge.Transform.LocalRotation = Quat.Euler(0, 90, 0);
        return root;
    }

    /// <summary>Puts the burst of <paramref name="effect"/> on <paramref name="target"/> itself (a component, not a child).</summary>
    private static void CopyEffect(SceneObject effect, SceneObject target)
    {
        var source = effect.GetComponent<ParticleEffect>()!;
        ParticleEffect e = target.AddComponent<ParticleEffect>();
        e.Settings = source.Settings.Clone();
        e.PlayOnEnable = false;
        for (int i = 0; i < effect.Transform.ChildCount; i++)
        {
            SceneObject child = Build.Attach(target, effect.Transform.GetChild(i).SceneObject, effect.Transform.GetChild(i).SceneObject.Name, Vector3.Zero);
            child.GetComponent<ParticleEffect>()!.PlayOnEnable = false;
        }
    }

    /// <summary>The sell ship: boat in "Ship", the sign point "Check" above it.</summary>
    public static SceneObject SellShip()
    {
        SceneObject root = SceneObject.CreateTemplate("SellShip");
        SceneObject ship = Build.Part(root, "Ship", BuildingMeshes.SellShip, new Vector3(0, -0.35f, 0));
        Build.Attach(ship, EffectPresets.WaterWake(), "WaterEffect", new Vector3(0, 0.4f, -2.8f), active: false);
        Build.Child(root, "Check", new Vector3(0, 4.8f, 0));
        return root;
    }

    /// <summary>
    /// A pirate ship: "Model" (the body, with "BoomEffect" and "FireEffect"), "CreatePos" where the reward
    /// box lands (in front of the bow, towards the island), "Enemies" (crew parent), "EnemiesPos" with
    /// three posts on deck, and "HitBox", the direct child for the ship's hit volume (layer 9, tag "Enemy").
    /// </summary>
    public static SceneObject PirateShip()
    {
        SceneObject root = SceneObject.CreateTemplate("PirateShip");
        SceneObject model = Build.Part(root, "Model", BuildingMeshes.PirateShip, new Vector3(0, -0.35f, 0));
        Build.Attach(model, EffectPresets.Explosion(), "BoomEffect", new Vector3(0, 1.2f, 0), active: false);
        Build.Attach(model, EffectPresets.Fire(), "FireEffect", new Vector3(0, 1.0f, -0.8f), active: false);
        Build.Child(root, "CreatePos", new Vector3(0, 0, 6.5f));
        Build.Child(root, "Enemies");
        SceneObject posts = Build.Child(root, "EnemiesPos");
        Build.Child(posts, "Pos0", new Vector3(0, 0.2f, 1.6f));
        Build.Child(posts, "Pos1", new Vector3(-0.6f, 0.2f, 0.2f));
        Build.Child(posts, "Pos2", new Vector3(0.6f, 0.2f, -0.6f));
        SceneObject hit = Build.Child(root, "HitBox", new Vector3(0, 0.6f, 0));
        hit.Layer = 9;
        hit.Tag = "Enemy";
        Colliders.AddTrigger(hit, 2.4f);
        Build.Child(root, "BarPoint", new Vector3(0, 6.2f, 0));
        return root;
    }
}
