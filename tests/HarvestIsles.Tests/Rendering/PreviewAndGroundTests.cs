/*
 * Runs the game in its preview layouts, checks which layout names the command line accepts, and
 * measures the island's ground mesh. The preview tests install a layout through GameSetup into a
 * fresh HeadlessHost, advance it, then read the scene and renderer state left by the run. The
 * ground test creates no host: it builds a mesh and an island object directly and compares them
 * with the sea level and the shoreline's values.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Content.Meshes;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Effects;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Rendering;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Rendering;

/// <summary>The developer previews build and run, and the island ground keeps the shapes the sea and the designers rely on.</summary>
public class PreviewAndGroundTests
{
    [Fact]
    public void EveryPreviewLayoutBuildsAndRunsWithACamera()
    {
        foreach (string name in PreviewScene.Names)
        {
            // Camera.Main and RenderWorld.Current are static, so each layout gets its own host,
            // disposed before the next pass makes another.
            using var host = new HeadlessHost();
            GameSetup.Install(host, new GameOptions { Preview = name });
            host.RunFor(0.5f);
            Assert.True(GameSetup.IsGameReady(host), $"preview {name} is not running");
            Assert.NotNull(Camera.Main);
            // Only effects with live particles count, and a layout without an EffectsWorld adds 0
            // instead of failing.
            int effects = host.Services.Find<EffectsWorld>()?.Effects.Count(e => e.ParticleCount > 0) ?? 0;
            // The sum lets a layout made mostly of effects pass: 5 renderers and 16 live effects
            // give 21, while a sum of 20 fails.
            Assert.True(RenderWorld.Current!.MeshRendererCount + effects > 20, $"preview {name} draws almost nothing");
        }
    }

    [Fact]
    public void TheToolsPreviewShowsEachToolInAHand()
    {
        using var host = new HeadlessHost();
        GameSetup.Install(host, new GameOptions { Preview = "tools" });
        host.Step();
        var held = new HashSet<string>();
        foreach (SceneObject root in host.Scenes.ActiveScene.Roots)
        {
            if (root.Name != "Player") continue;
            foreach (ToolKind kind in Enum.GetValues<ToolKind>())
            {
                Transform holder = root.Transform.Find(PreviewScene.HolderPath(kind))!;
                if (holder.ChildCount > 0) held.Add(kind.ToString());
            }
        }
        // A set promises no order, so both sides are sorted before they are compared.
        Assert.Equal(Enum.GetNames<ToolKind>().Order(), held.Order());
    }

    [Theory]
    [InlineData("tools", true)]
    [InlineData("sideways", false)]
    [InlineData(null, true)]
    public void ThePreviewOptionTakesOnlyKnownLayouts(string? layout, bool accepted)
    {
        // A null layout means the option is left out, which is accepted and leaves Preview null.
        string[] args = layout == null ? [] : ["--preview", layout];
        GameOptions? o = CommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out int code);
        Assert.Equal(accepted, o != null);
        Assert.Equal(accepted ? 0 : CommandLine.BadUsage, code);
        if (o != null) Assert.Equal(layout, o.Preview);
    }

    [Fact]
    public void TheGrassIsFlatAndTheBeachMeetsTheSeaWhereTheFoamIsDrawn()
    {
        Mesh ground = IslandMeshes.Ground(16f, 20f, 3);
        // Nothing on the grass stands above a building pad, so sites can go anywhere.
        float highest = float.MinValue;
        foreach (Vector3 p in ground.Positions) highest = MathF.Max(highest, p.Y);
        Assert.InRange(highest, 0f, 0.03f);
        // The sea's resting level crosses the beach at the offset the shore foam is drawn from.
        float seaLevel = new RenderSettings().SeaLevel;
        Assert.InRange(IslandMeshes.Height(IslandMeshes.WaterlineOffset), seaLevel - 0.05f, seaLevel + 0.05f);
        SceneObject island = Scenery.Island("I", 16f, 20f, 3);
        Shoreline shore = island.GetComponent<Shoreline>()!;
        Assert.Equal((16f, 20f, 3, IslandMeshes.WaterlineOffset), (shore.RadiusX, shore.RadiusZ, shore.Seed, shore.WaterlineOffset));
    }
}
