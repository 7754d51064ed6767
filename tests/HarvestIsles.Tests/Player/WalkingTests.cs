/*
 * Steers the player straight at each palm of the home island in turn, aiming the drag anew every
 * frame. During the walk it checks that the player stands on walkable ground and records how near
 * it came to the trunk. The finger is lifted after each palm, so the next one starts with a fresh
 * gesture.
 */
using System.Numerics;
using HarvestIsles.Content;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Tests.Player;

public sealed class WalkingTests : PlayerFixture
{
    [Fact]
    public void Walking_into_a_beach_palm_stops_at_its_trunk_and_never_off_the_island()
    {
        StartGame();
        Transform home = Host.Scenes.ActiveScene.Find("HomeIsland")!.Transform;
        var palms = new List<Transform>();
        for (int i = 0; i < home.ChildCount; i++)
        {
            if (home.GetChild(i).SceneObject.Name == "Palm") palms.Add(home.GetChild(i));
        }
        // Without a palm the loop below would check nothing and the test would pass.
        Assert.NotEmpty(palms);
        NavigationWorld nav = Host.Services.Get<NavigationWorld>();
        foreach (Transform palm in palms)
        {
            // The start is three quarters of the way from the world origin: a palm at x = 8 puts
            // the player at x = 6.
            Vector3 p = palm.Position;
            // From the grass, straight at the trunk and on for two more seconds.
            Player.Transform.Position = Vector3.Lerp(Vector3.Zero, p with { Y = 0f }, 0.75f);
            Host.Pointer.Down(TouchPoint.X, TouchPoint.Y);
            Host.Step();
            float nearest = float.PositiveInfinity;
            for (float t = 0f; t < 4f; t += Host.FrameTime)
            {
                Vector3 d = p - Player.Transform.Position;
                var dir = Vector2.Normalize(new Vector2(d.X, d.Z));
                Host.Pointer.Drag(TouchPoint.X + dir.X * DragReach, TouchPoint.Y - dir.Y * DragReach);
                Host.Step();
                nearest = MathF.Min(nearest, FlatDistance(p, Player.Transform.Position));
                Vector3 at = Player.Transform.Position;
                // No surface under the player counts as having left the island, just like a
                // surface that is not walkable there.
                Assert.True(nav.SurfaceAt(at)?.IsWalkable(at) ?? false, $"the player left the island at {at}");
            }
            Host.Pointer.Up();
            Host.Step();
            Assert.True(nearest > Scenery.PalmTrunkRadius, $"the player walked into the palm at {p} (came within {nearest:0.00})");
        }
    }
}
