/*
 * Launches reward animations through MenuManager and checks when the wallet, the store and the
 * labels change compared with the icons on screen. An asset burst credits at once and its icons
 * are only for show, a harvest hit credits on arrival, and an island is counted beforehand but its
 * label waits for the icon. Icons and pop-ups come from ObjectPool and go back by being
 * deactivated, so active objects are the ones in flight and the pool's size tells whether objects
 * were reused.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform.Audio;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.UI;

/// <summary>The icon bursts and the island flight through which rewards reach the wallet.</summary>
public sealed class RewardFlightTests : GameSceneFixture
{
    private MenuManager Menu => MenuManager.Instance!;

    /// <summary>
    /// The pool has no entry until something has been taken from it, so a missing key counts as no
    /// icons. Otherwise this is the pool's own list, resting icons included.
    /// </summary>
    private static List<SceneObject> Icons() =>
        ObjectPool.Instance.poolsDict.TryGetValue(MenuManager.AssetIconPool, out List<SceneObject>? icons) ? icons : new List<SceneObject>();

    private static int Flying() => Icons().Count(i => i.ActiveSelf);

    /// <summary>
    /// A copy taken at the moment of the call, so it keeps its icons after they land and are
    /// deactivated.
    /// </summary>
    private static List<SceneObject> InFlight() => Icons().Where(i => i.ActiveSelf).ToList();

    /// <summary>
    /// The last row passes the value 9, which has no counter of its own here and must be treated as
    /// money.
    /// </summary>
    public static TheoryData<AssetType, string> Kinds => new()
    {
        { AssetType.Money, "money" },
        { AssetType.Wood, "wood" },
        { AssetType.Ore, "ore" },
        { AssetType.Corn, "corn" },
        { AssetType.Fruit, "fruit" },
        { (AssetType)9, "money" },
    };

    /// <summary>
    /// Reads the wallet field for a kind; a name without an arm falls through to money, as in
    /// CounterOf below.
    /// </summary>
    private static int Held(string kind) => kind switch
    {
        "wood" => LocalData.wood,
        "ore" => LocalData.ore,
        "corn" => LocalData.corn,
        "fruit" => LocalData.fruit,
        _ => LocalData.money,
    };

    /// <summary>
    /// Joins what belongs to one kind: its store key, the object its icons fly to and its label.
    /// Needs a started scene, since the last two come from the HUD.
    /// </summary>
    private (string Key, SceneObject Landing, Platform.UI.Text Label) CounterOf(string kind) => kind switch
    {
        "wood" => (Data.Wood, Menu.woodIconPos!, Menu.woodResourceText!),
        "ore" => (Data.Ore, Menu.oreIconPos!, Menu.oreResourceText!),
        "corn" => (Data.Corn, Menu.cornIconPos!, Menu.cornResourceText!),
        "fruit" => (Data.Fruit, Menu.fruitIconPos!, Menu.fruitResourceText!),
        _ => (Data.Money, Menu.moneyIconPos!, Menu.moneyText!),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_burst_credits_and_stores_at_once_then_eight_icons_land_on_the_matching_counter(AssetType type, string kind)
    {
        StartGame();
        (string key, SceneObject landing, Platform.UI.Text label) = CounterOf(kind);

        Menu.AddAssetAnim(Vector2.Zero, type, 25);

        // Nothing has run since the call, so wallet, store and label must already agree. A game
        // closed during the flight would then lose nothing.
        Assert.Equal(25, Held(kind));
        Assert.Equal(25, GameState.Store.GetInt(key));
        Assert.Equal("25", label.Value);
        // Money takes no room in the bag; 25 of a good fills 25 places.
        Assert.Equal(kind == "money" ? 0 : 25, LocalData.bagCurCapacity);
        Assert.Equal(8, Flying());
        Assert.True(AudioManager.Instance!.lotReward!.IsPlaying);
        // Each icon takes its asset's sprite.
        Platform.UI.Sprite expected = Menu.assetIcons[kind switch { "wood" => 1, "ore" => 2, "corn" => 3, "fruit" => 4, _ => 0 }];
        Assert.All(InFlight(), i => Assert.Same(expected, i.GetComponent<Platform.UI.Image>()!.Sprite));
        // Picked out while the icons are in the air, because once icon 0 has landed it can no
        // longer be found among the active ones.
        SceneObject first = InFlight().Single(i => i.GetComponent<IconFlight>()!.Index == 0);

        // The first icon lands after its scatter and its flight (0.25 + 0.25 + 0.4 s), the last 0.35 s later.
        Host.RunFor(0.85f);
        // Icon 0 is due at 0.9 s. At 0.85 s it is still flying but close to the counter, at 0.92 s
        // it is gone and seven remain, and at 1.32 s the last, due at 0.9 + 0.35 = 1.25 s, has
        // landed too.
        Assert.Equal(8, Flying());
        Vector3 icon0 = first.Transform.Position;
        Assert.True(Vector3.Distance(icon0, landing.Transform.Position) < 40f, $"icon 0 is at {icon0}, the counter at {landing.Transform.Position}");
        Host.RunFor(0.07f);
        Assert.Equal(7, Flying());
        Host.RunFor(0.4f);
        Assert.Equal(0, Flying());
    }

    [Fact]
    public void Bursts_share_the_pool_credit_zero_too_and_the_first_landing_redraws_the_wallet_as_it_stands()
    {
        StartGame();
        Menu.AddAssetAnim(Vector2.Zero, AssetType.Money, 10);
        // An amount of zero still sends its eight icons, making 16 in the air, while the wallet
        // stays at 10.
        Menu.AddAssetAnim(Vector2.Zero, AssetType.Money, 0);
        Assert.Equal(16, Flying());
        Assert.Equal(10, LocalData.money);
        Assert.Equal("10", Menu.moneyText!.Value);

        // Changed behind the HUD's back: the landing of icon 0 shows it.
        LocalData.money = 77;
        Host.RunFor(1f);
        Assert.Equal("77", Menu.moneyText.Value);
        Assert.Equal("77", Menu.moneyTextShadow!.Value);
        Host.RunFor(0.5f);
        Assert.Equal(0, Flying());

        Menu.AddAssetAnim(Vector2.Zero, AssetType.Ore, 3);
        // The 16 icons are back in the pool by now, so a new burst of eight must reuse them and
        // not add to the count.
        Assert.Equal(16, Icons().Count);
        Assert.Equal(8, Flying());
    }

    /// <summary>
    /// A source that is still playing cannot start the same sound again without cutting it off, so
    /// overlapping landings call for more sources on the same object.
    /// </summary>
    [Fact]
    public void Coin_landings_that_overlap_each_get_a_money_source_and_keep_them_for_later()
    {
        StartGame();
        AudioSource money = AudioManager.Instance!.money!;
        for (int i = 0; i < 3; i++) Menu.AddAssetAnim(Vector2.Zero, AssetType.Money, 1);
        Host.RunFor(1.5f);
        var sources = new List<AudioSource>();
        money.SceneObject.GetComponents(sources);
        // Three bursts land together; each plays the coin sound on its icons 0, 2, 4 and 6.
        Assert.True(sources.Count >= 5, $"{sources.Count} sources");
        Assert.All(sources, s => Assert.Same(AudioManager.Instance.moneyClip, s.Clip));
        int grown = sources.Count;
        // The pause lets the coin sounds run out. The next burst must then find free sources among
        // those already made, leaving their number unchanged.
        Host.RunFor(2f);
        Menu.AddAssetAnim(Vector2.Zero, AssetType.Money, 1);
        Host.RunFor(1.5f);
        sources.Clear();
        money.SceneObject.GetComponents(sources);
        Assert.Equal(grown, sources.Count);
    }

    [Fact]
    public void A_harvest_hit_pops_its_amount_up_and_credits_the_good_only_when_it_reaches_the_player()
    {
        StartGame();
        // The hit is placed a short way from the player, so the flight takes time and the moments
        // before and after arrival can be told apart.
        Vector3 node = Player.Transform.Position + new Vector3(2f, 0f, 3f);
        Menu.AddResourceAnim(node, 1, AssetType.Wood);

        SceneObject popup = ObjectPool.Instance.poolsDict[MenuManager.AddNumPool].Single(p => p.ActiveSelf);
        int made = ObjectPool.Instance.poolsDict[MenuManager.AddNumPool].Count;
        Assert.True(popup.ActiveSelf);
        Assert.True(popup.GetComponent<Platform.Animation.Animator>()!.Enabled);
        Assert.Same(Menu.AssetAnimParent, popup.Transform.Parent);
        // Unlike a burst, the hit has credited nothing yet: the wood row stays hidden until the
        // icon arrives.
        Assert.Equal(0, LocalData.wood);
        Assert.False(Menu.woodResource!.ActiveSelf);

        // The arrival time is not fixed here, only that it comes within 3 s. The wallet, store,
        // label, row and bag are then checked at that same moment.
        Assert.True(Host.RunUntil(() => LocalData.wood == 1, 3f));
        Assert.Equal(1, GameState.Store.GetInt(Data.Wood));
        Assert.Equal("1", Menu.woodResourceText!.Value);
        Assert.True(Menu.woodResource.ActiveSelf);
        Assert.Equal("1/200", Menu.bagText!.Value);

        // The pop-up's clip ends by handing it back to the pool with its animator off.
        Host.RunFor(AddNumPopup.Seconds);
        Assert.False(popup.ActiveSelf);
        Assert.False(popup.GetComponent<Platform.Animation.Animator>()!.Enabled);
        Menu.AddResourceAnim(node, 1, AssetType.Ore);
        // The same pop-up object must serve the second hit, with no new one made, and its animator
        // must be on again or it would appear without moving.
        Assert.Equal(made, ObjectPool.Instance.poolsDict[MenuManager.AddNumPool].Count);
        Assert.Same(popup, ObjectPool.Instance.poolsDict[MenuManager.AddNumPool].Single(p => p.ActiveSelf));
        Assert.True(popup.GetComponent<Platform.Animation.Animator>()!.Enabled);
    }

    [Fact]
    public void The_island_counter_changes_when_its_icon_arrives_three_and_three_quarter_seconds_later()
    {
        StartGame();
        // The island is counted before the animation starts, so the label showing 0 is
        // deliberately behind the wallet until the icon lands.
        LocalData.HandleIsland(1);
        Menu.AddIslandAnim();
        Assert.Equal("0", Menu.islandText!.Value);
        Assert.Equal(1, Flying());
        Assert.Same(Menu.assetIcons[5], InFlight().Single().GetComponent<Platform.UI.Image>()!.Sprite);
        // Sampled at 3.7 s and 3.8 s, on either side of the 3.75 s arrival. The label and its
        // shadow change, the icon returns to the pool and the coin sound plays.
        Host.RunFor(3.7f);
        Assert.Equal("0", Menu.islandText.Value);
        Host.RunFor(0.1f);
        Assert.Equal("1", Menu.islandText.Value);
        Assert.Equal("1", Menu.islandTextShadow!.Value);
        Assert.Equal(0, Flying());
        Assert.True(AudioManager.Instance!.money!.IsPlaying);
    }
}
