/*
 * Checks the content templates against what is looked up on them: child paths, active flags,
 * layers, tags and components. Most tests inspect the templates directly. Only the shoe test runs
 * a host, because it needs a player instantiated in a loaded scene. The last checks go beyond
 * structure and compare node sizes from level to level and the painted share of each sprite.
 */
using HarvestIsles.Content;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Core;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Physics;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Rendering;

/// <summary>The templates carry the children, layers and components the game's code looks up by path.</summary>
public class ContentTemplateTests
{
    /// <summary>
    /// Paths are relative to the template's root, with a slash between levels. The first missing
    /// one fails the test and is named in the message, which a bare null from Find would not tell.
    /// </summary>
    private static void HasPaths(SceneObject template, params string[] paths)
    {
        foreach (string path in paths)
            Assert.True(template.Transform.Find(path) != null, $"{template.Name} has no child \"{path}\"");
    }

    [Fact]
    public void ThePlayerHasItsBonesHoldersPointsAndEffects()
    {
        SceneObject p = Figures.Player();
        Assert.Equal("Player", p.Tag);
        HasPaths(p, "Model", FigurePaths.Body, FigurePaths.Body + "/Head", FigurePaths.Body + "/ArmL", FigurePaths.Body + "/ArmR",
            FigurePaths.LegL, FigurePaths.LegR, FigurePaths.Ax, FigurePaths.Pick, FigurePaths.Shovel, FigurePaths.Sickle, FigurePaths.Sword,
            FigurePaths.Bow, FigurePaths.Bag, FigurePaths.PetPosition, FigurePaths.BarPoint);
        Assert.NotNull(p.Transform.Find(FigurePaths.Effect)!.SceneObject.GetComponent<ParticleEffect>());
        Assert.NotNull(p.Transform.Find(FigurePaths.RecoverEffect)!.SceneObject.GetComponent<ParticleEffect>());
        for (int i = 0; i < Figures.StageCount; i++)
        {
            // Only stage 0 of the bag and of both shoes starts visible; the higher stages must
            // exist but be switched off.
            bool shown = i == 0;
            Assert.Equal(shown, p.Transform.Find($"{FigurePaths.Bag}/Bag_{i}")!.SceneObject.ActiveSelf);
            Assert.Equal(shown, p.Transform.Find($"{FigurePaths.LegL}/Shoe_{i}")!.SceneObject.ActiveSelf);
            Assert.Equal(shown, p.Transform.Find($"{FigurePaths.LegR}/Shoe_{i}")!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void ShowingALeftShoeShowsItsRightTwin()
    {
        using var host = new HeadlessHost();
        // The scene's builder makes an instance of the template, so the switching below acts on a
        // live player found by name.
        host.Scenes.Register("T", _ => SceneObject.Instantiate(Figures.Player()));
        host.Scenes.LoadScene("T");
        host.Step();
        SceneObject player = host.Scenes.ActiveScene.Find("Player")!;
        SceneObject left2 = player.Transform.Find($"{FigurePaths.LegL}/Shoe_2")!.SceneObject;
        SceneObject right2 = player.Transform.Find($"{FigurePaths.LegR}/Shoe_2")!.SceneObject;
        SceneObject left0 = player.Transform.Find($"{FigurePaths.LegL}/Shoe_0")!.SceneObject;
        // Only left shoes are switched here. No step runs before the asserts, so the right shoe
        // has to follow within the SetActive call itself, both when hiding and when showing.
        left0.SetActive(false);
        left2.SetActive(true);
        Assert.True(right2.ActiveSelf);
        Assert.False(player.Transform.Find($"{FigurePaths.LegR}/Shoe_0")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NodeModelsExistForEveryLevelWithAColliderOnTheNodeLayer()
    {
        // One list per tree type and per ore type, plus corn and fruit. Going through the enums
        // means a newly added type is checked too.
        var lists = new List<List<SceneObject>>();
        foreach (TreeType t in Enum.GetValues<TreeType>()) lists.Add(Models.TreeLevels(t));
        foreach (OreType o in Enum.GetValues<OreType>()) lists.Add(Models.OreLevels(o));
        lists.Add(Models.CornLevels());
        lists.Add(Models.FruitLevels());
        foreach (List<SceneObject> list in lists)
        {
            // The index in the list is the level, from the depleted 0 up to MaxLevel, hence one
            // more entry than MaxLevel.
            Assert.Equal(NodeMeshes.MaxLevel + 1, list.Count);
            // Starts below any possible volume, so level 0 passes whatever its size.
            float previous = -1;
            for (int level = 0; level < list.Count; level++)
            {
                SceneObject m = list[level];
                Assert.True(m.IsTemplate);
                Assert.Equal(Models.NodeLayer, m.Layer);
                Assert.NotNull(m.GetComponent<Collider>());
                System.Numerics.Vector3 size = m.GetComponent<MeshRenderer>()!.Mesh!.BoundsSize;
                // The measure is the box around the mesh, not the mesh itself: 1 x 1 x 1 gives 1,
                // and 1.2 on each side gives about 1.73. Equal boxes fail, because the comparison
                // is strict.
                float volume = size.X * size.Y * size.Z;
                // A fuller node takes visibly more room; the depleted look (level 0) is the smallest.
                Assert.True(volume > previous, $"{m.Name} is not bigger than the level below");
                previous = volume;
            }
        }
    }

    [Fact]
    public void ShipsDocksAndPiersHaveTheChildrenTheirComponentsFind()
    {
        SceneObject pirate = Scenery.PirateShip();
        HasPaths(pirate, "Model", "Model/BoomEffect", "Model/FireEffect", "CreatePos", "Enemies", "EnemiesPos", "EnemiesPos/Pos0", "HitBox");
        SceneObject hit = pirate.Transform.Find("HitBox")!.SceneObject;
        // Compared as a pair, so a failure shows the layer and the tag together.
        Assert.Equal((9, "Enemy"), (hit.Layer, hit.Tag));
        Assert.NotNull(hit.GetComponent<Collider>());
        // The explosion has to be present but switched off on a fresh ship.
        Assert.False(pirate.Transform.Find("Model/BoomEffect")!.SceneObject.ActiveSelf);

        SceneObject dock = Scenery.ConversionDock();
        HasPaths(dock, "Model", "Model/Role", "Model/WaterEffect", "Model/Canvas", "Bridge");
        Assert.NotNull(dock.Transform.Find("Model/Box")!.SceneObject.GetComponent<ParticleEffect>());

        HasPaths(Scenery.Pier(), "Ship", "Ship/WaterEffect");
        HasPaths(Scenery.SellShip(), "Ship", "Ship/WaterEffect", "Check");
        foreach (AssetType good in new[] { AssetType.Wood, AssetType.Ore, AssetType.Corn, AssetType.Fruit })
            HasPaths(Scenery.Production(good), "Model", "Model/Resource");
        HasPaths(Models.Arrow(), "Trail");
        Assert.NotNull(Models.Arrow().Transform.Find("Trail")!.SceneObject.GetComponent<TrailRenderer>());
    }

    [Fact]
    public void EveryToolHasAModelForEachIndexAndEachSpriteIsPainted()
    {
        foreach (ToolKind kind in Enum.GetValues<ToolKind>())
        {
            List<SceneObject> list = Models.ToolList(kind);
            Assert.Equal(ToolMeshes.ModelCount, list.Count);
            // The player tests expect pool names of this form, such as Sword_0, so the first
            // model's name is part of the contract.
            Assert.Equal($"{kind}_0", list[0].Name);
        }
        SpriteLibrary sprites = SpriteLibrary.Create();
        Assert.Equal(6, sprites.AssetIcons.Count);
        // A copy, so adding the equipment and pet icons leaves the library's own list as it was.
        var all = new List<Platform.UI.Sprite>(sprites.AssetIcons);
        foreach (EquipmentType kind in Enum.GetValues<EquipmentType>())
        {
            Assert.Equal(SpriteLibrary.Stages, sprites.Equipment(kind).Count);
            all.AddRange(sprites.Equipment(kind));
        }
        all.AddRange(sprites.PetIcons());
        foreach (Platform.UI.Sprite s in all)
        {
            int covered = 0;
            byte[] px = s.Pixels;
            // Each pixel takes four bytes with alpha last, so the walk starts at 3 and moves by 4.
            // A pixel counts as painted when it is more than about half opaque.
            for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) covered++;
            double share = covered / (double)(s.Width * s.Height);
            // Rejects a nearly blank sprite as well as a solid square with no outline. For a 64 x
            // 64 sprite of 4096 pixels, between 410 and 4014 must be painted.
            Assert.True(share is > 0.1 and < 0.98, $"{s.Name} covers {share:P0} of its square");
        }
    }
}
