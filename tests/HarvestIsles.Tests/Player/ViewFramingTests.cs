using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Player;

/// <summary>What the player must reach is in view and clear of the see-through HUD, at home and on a combat island.</summary>
public sealed class ViewFramingTests : PlayerFixture
{
    private const float Height = 960f;

    /// <summary>Window rows (from the top) the counters and the level bar cover.</summary>
    private static float HudBottom => Height - ((RectTransform)MenuManager.Instance!.levelProgress!.Transform.Parent!.Parent!).WorldRect.Y;

    /// <summary>Window row of the top of the joystick's resting ring.</summary>
    private float JoystickTop
    {
        get
        {
            var ring = (RectTransform)Gm.playerDrag!.GetComponentInChildren<HarvestIsles.Actors.DragBgController>()!.remoteBg!.Transform;
            return Height - ring.WorldRect.YMax;
        }
    }

    private static float Row(Vector3 world) => Camera.Main!.WorldToScreenPoint(world).Y;

    [Fact]
    public void At_the_start_the_pier_and_its_ferry_stand_below_the_counters()
    {
        StartGame();
        Host.Step(2);
        Transform pier = Host.Scenes.ActiveScene.Find("CombatPier")!.Transform;
        Transform ship = pier.Find("Ship")!;
        float hud = HudBottom;
        // The pier's foot, its far end, and the ferry from its hull to the top of its mast.
        foreach (Vector3 p in new[] { pier.Position, pier.Position - pier.Forward * MainSceneBuilder.PierLength, ship.Position, ship.Position + new Vector3(0f, 3.6f, 0f) })
        {
            float row = Row(p);
            Assert.True(row > hud + 10f && row < Height, $"{p} shows at row {row:0}, under the HUD (down to row {hud:0}) or off the screen");
        }
        Assert.True(Row(Player.Transform.Position + new Vector3(0f, 1.8f, 0f)) > hud && Row(Player.Transform.Position) < JoystickTop);
    }

    [Fact]
    public void On_a_combat_island_the_island_fills_the_lower_third_and_the_player_stands_above_the_joystick()
    {
        StartGame(options: new GameOptions { StartInCombat = true });
        Host.Step(2);
        IslandGround ground = FindAll<IslandGround>(Gm.curCombatLevel!).Single();
        Vector3 root = Gm.curCombatLevel!.Position;
        Camera cam = Camera.Main!;
        // Down the middle of the lower third, the ground seen is the island's, down to two thirds of the way.
        for (float row = Height * 2f / 3f; row <= Height * 0.83f; row += 20f)
        {
            Platform.Physics.Ray ray = cam.ScreenPointToRay(new Vector2(270f, row));
            Vector3 hit = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
            Assert.True(IslandReach.OnGround(ground.shape, new Vector2(hit.X - root.X, hit.Z - root.Z)), $"row {row:0} shows ({hit.X:0.#}, {hit.Z:0.#}), off the island");
        }
        float feet = Row(Player.Transform.Position);
        Assert.True(feet < JoystickTop, $"the player's feet at row {feet:0} are on the joystick (from row {JoystickTop:0})");
        Assert.True(Row(Player.Transform.Position + new Vector3(0f, 1.8f, 0f)) > HudBottom);
    }
}
