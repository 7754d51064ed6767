using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

/// <summary>The stars, confetti and scale punch that mark a good moment, and that they never outstay it.</summary>
public sealed class CelebrationTests : GameSceneFixture
{
    private static Celebration Party => Celebration.Instance!;

    private static int Shown() => Party.sparks.Count(s => s.SceneObject.ActiveSelf);

    [Fact]
    public void A_claimed_reward_bursts_sparks_swells_its_counter_as_it_lands_and_all_is_back_at_rest_within_a_second_of_each()
    {
        StartGame();
        Transform money = MenuManager.Instance!.moneyAsset!.Transform;
        Vector3 rest = money.LocalScale;

        MenuManager.Instance.AddAssetAnim(Vector2.Zero, AssetType.Money, 40);
        Assert.True(Shown() > 0);
        Assert.Equal(Shown(), Party.ActiveSparks);
        // Sparks take no taps: the player can act at once.
        Assert.All(Party.sparks, s => Assert.False(s.RaycastTarget));

        // The first coin lands at 0.9 s and the counter swells past its size, then settles.
        Host.RunFor(0.95f);
        Assert.Equal(0, Shown());
        Assert.True(money.LocalScale.X > rest.X * 1.05f, $"the counter is at {money.LocalScale}");
        Host.RunFor(Celebration.PunchSeconds + 0.05f);
        Assert.Equal(rest, money.LocalScale);
        Assert.Equal(0, Party.ActivePunches);
    }

    [Fact]
    public void Bursts_beyond_the_pool_reuse_the_oldest_sparks_and_an_island_clear_is_over_within_a_second()
    {
        StartGame();
        int made = Party.sparks.Count;
        for (int i = 0; i < 5; i++) Gm.IslandClearDone(isBranch: true);
        Assert.Equal(made, Party.sparks.Count);
        Assert.Equal(made, Shown());
        Assert.Equal(made, Party.ActiveSparks);

        Host.RunFor(Celebration.Seconds + 0.05f);
        Assert.Equal(0, Shown());
        Assert.Equal(0, Party.ActiveSparks);
    }
}
