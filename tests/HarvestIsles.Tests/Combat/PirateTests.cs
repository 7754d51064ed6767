/*
 * Plays pirate fights on a headless host: sinking a ship, its crew, the reward box it throws
 * ashore, a main ship's return, and the refusal of badly placed ships in level data. Fights begin
 * with StartOn, which loads a level in combat and hands back its ships; a ship is then sunk by
 * arrows or by direct Hurt calls, ActiveBox fetches the thrown box, and LocalData is compared
 * before and after the claim. Game time moves as a test runs the host, so each RunFor is part of
 * the scenario and each RunUntil carries a deadline. GameTime.TimeScale and LocalData are static,
 * so gains are measured against values read at the start.
 */
using System.Numerics;
using HarvestIsles.Actors;
using HarvestIsles.Ads;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Tests.Player;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Combat;

public sealed class PirateTests : PlayerFixture
{
    /// <summary>The first island with a pirate ship (an ordinary one, off its east shore).</summary>
    private const int ShipLevel = 4;

    /// <summary>The first island with a main ship.</summary>
    private const int MainShipLevel = 5;

    /// <summary>
    /// The sword is unlocked either way, so bow: false leaves the player with the sword alone. The
    /// flags are set after StartGame because they sit on the player of the started game.
    /// </summary>
    private List<PirateController> StartOn(int level, bool bow = true)
    {
        StartGame(options: new GameOptions { StartLevel = level, StartInCombat = true });
        Player.CharacterStats.IsUnlockBow = bow;
        Player.CharacterStats.IsUnlockSword = true;
        // The landing's clouds clear before the player may walk.
        Assert.True(RunUntil(() => !Gm.isSwitchScene, 5f));
        Host.RunFor(0.5f);
        // The island's guards are another fight: sent away, so only the ships' crews are about.
        foreach (EnemyController guard in FindAll<EnemyController>(Gm.curCombatLevel!))
        {
            // A crew member hangs two levels below its ship: the enemy, the deck holder, then the
            // object with the PirateController. A guard has no such grandparent, so the lookup
            // gives null and it is switched off.
            if (guard.Transform.Parent?.Parent?.SceneObject.GetComponent<PirateController>() == null) guard.SceneObject.SetActive(false);
        }
        return FindAll<PirateController>(Gm.curCombatLevel!);
    }

    /// <summary>The player put down at a spot (nodes stand between the landing and the north shore) and standing still there.</summary>
    private void StandAt(Vector3 at)
    {
        Player.Agent!.Warp(at);
        Tap();
    }

    /// <summary>
    /// The list follows the deck's child order, so index 1 is the second post; the archer check
    /// relies on that. A sunk ship's deck is emptied, so read the crew while the ship is afloat.
    /// </summary>
    private static List<EnemyController> Crew(PirateController ship)
    {
        var crew = new List<EnemyController>();
        Transform deck = ship.enemies!.Transform;
        for (int i = 0; i < deck.ChildCount; i++) crew.Add(deck.GetChild(i).SceneObject.GetComponent<EnemyController>()!);
        return crew;
    }

    /// <summary>
    /// Single throws unless exactly one active box lies under the resource parent. Call it after a
    /// ship has sunk and before the box is claimed, since a fully claimed box is switched off and
    /// no longer found.
    /// </summary>
    private BoxController ActiveBox() => FindAll<BoxController>(Gm.resourceParent!, includeInactive: false).Single();

    [Fact]
    public void Standing_in_bow_range_the_player_s_arrows_burn_sink_and_wreck_a_ship_which_throws_its_box_ashore()
    {
        // Single is also a check: the test fails here if the level has no ship or more than one.
        PirateController ship = StartOn(ShipLevel).Single();
        Assert.False(ship.isMain);
        Assert.Equal(PirateController.MaxHealth, ship.currentHealth);
        List<EnemyController> crew = Crew(ship);
        Assert.Equal(3, crew.Count);
        // The list names two posts; the third post's enemy is a swordsman.
        Assert.Equal(new[] { false, true, false }, crew.Select(e => e.isArcher).ToArray());
        Host.RunFor(1.5f);
        foreach (EnemyController e in crew)
        {
            Assert.True(Vector3.Distance(e.Transform.Position, e.GuardPos) < 0.01f, "the crew must hold its posts on deck");
        }

        // The deckhands fall to arrows first (they stand nearer); here they are already down.
        foreach (EnemyController e in crew) e.Hurt(1000);
        // Read before the sinking, so the later distance check compares the box with a fixed spot
        // even if the ship's parts move.
        Vector3 landing = ship.createPos!.Transform.Position;
        StandAt(landing);
        // Waits for the first loss of health only, because the fire must still be off at that
        // moment. The next wait goes down to FireHealth, where it must be on.
        Assert.True(RunUntil(() => ship.currentHealth < PirateController.MaxHealth, 20f), "no arrow hit the ship");
        Assert.False(ship.fireEffect!.ActiveSelf);
        Assert.True(RunUntil(() => ship.currentHealth <= PirateController.FireHealth, 30f));
        Assert.True(ship.fireEffect.ActiveSelf);
        Assert.True(RunUntil(() => ship.currentHealth == 0, 30f));

        Assert.False(ship.checkColl!.Enabled);
        Assert.True(ship.boomEffect!.ActiveSelf);
        // No frame is run between the last hit and this lookup, so the box must already exist when
        // health reads 0. The second that follows is for its flight ashore.
        BoxController box = ActiveBox();
        // isReceive is true while goods wait in the box and turns false once they have been paid
        // out, which the claim tests below depend on.
        Assert.True(box.isReceive);
        Assert.Equal(2, box.rewardInfo.Select(r => r.assetType).Distinct().Count());
        // Both ends count as inside, so 30 and 119 pass while 29 and 120 fail.
        Assert.All(box.rewardInfo, r => Assert.InRange(r.rewardNum, 30, 119));
        Host.RunFor(1f);
        Assert.True(Vector3.Distance(box.Transform.Position, landing) < 0.05f, "the box did not land ashore");
        Host.RunFor(4f);
        // Either sign of sinking will do: the model is more than 5 units under, or it has already
        // been switched off.
        Assert.True(ship.model!.Transform.Position.Y < -5f || !ship.model.ActiveSelf, "the wreck did not sink");
        Assert.Equal(0, ship.enemies!.Transform.ChildCount);
        // An ordinary ship stays sunk.
        Host.RunFor(5f);
        Assert.Equal(0, ship.currentHealth);
    }

    [Fact]
    public void Sword_swings_never_reach_a_ship_and_an_arrow_aimed_at_it_takes_one_health()
    {
        PirateController ship = StartOn(ShipLevel, bow: false).Single();
        StandAt(ship.createPos!.Transform.Position);
        // Four seconds at the landing spot, where the other test's arrows reach the ship, leave
        // time for swings; with no bow, unchanged health shows that the sword does not count.
        Host.RunFor(4f);
        Assert.Equal(PirateController.MaxHealth, ship.currentHealth);

        // An arrow flown into the hit volume.
        Transform arrow = ObjectPool.Instance.Spawn("BowArrow", Gm.bowArrow!, Gm.resourceParent!);
        // The arrow comes from the pool, so its shooter and its target ship are both set before it
        // is moved.
        BowArrow shot = arrow.SceneObject.GetComponent<BowArrow>()!;
        shot.roleType = RoleType.Player;
        shot.ArcheryShip(ship);
        // The arrow spends one frame 8 units short of the volume and is then placed at its centre,
        // so the test produces the hit by position and does not depend on aim or flight.
        arrow.Position = ship.checkColl!.Transform.Position + new Vector3(0f, 0f, -8f);
        Host.Step();
        arrow.Position = ship.checkColl.Transform.Position;
        Host.Step(2);
        Assert.Equal(PirateController.MaxHealth - 1, ship.currentHealth);
        // The arrow is spent on its hit. Were it still active inside the volume, further frames
        // could take more than the one health.
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_main_ship_waits_for_the_bow_and_comes_back_300_seconds_of_game_time_after_it_sank()
    {
        PirateController ship = StartOn(MainShipLevel, bow: false).Single();
        Assert.True(ship.isMain);
        // Without the bow a main ship starts hidden and with an empty deck, unlike the ordinary
        // ship, which has its crew from the start.
        Assert.False(ship.model!.ActiveSelf);
        Assert.Equal(0, ship.enemies!.Transform.ChildCount);

        // Game time only: with the clock stopped (an advertisement on screen) nothing counts down.
        GameTime.TimeScale = 0f;
        // Exact float equality is right here: at scale 0 the countdown must not be touched at all,
        // however long the host runs.
        float before = ship.appearTime;
        Host.RunFor(20f);
        Assert.Equal(before, ship.appearTime);
        GameTime.TimeScale = 10f;
        // At scale 10, 300 game seconds pass in 30 host seconds; the extra second adds 10 more, so
        // the countdown ends at 310 at the latest.
        Host.RunFor(BaseUtils.PirateAppearTime / 10f + 1f);
        // The countdown has run out, yet the ship stays hidden: time and the bow are separate
        // conditions, and both must hold.
        Assert.True(ship.appearTime < 0f);
        Assert.False(ship.model.ActiveSelf);

        Player.CharacterStats.IsUnlockBow = true;
        // One frame is enough, since the countdown is already spent and only the bow was missing.
        Host.Step();
        Assert.True(ship.model.ActiveSelf);
        Assert.Equal(PirateController.MaxHealth, ship.currentHealth);
        Assert.Equal(3, ship.enemies.Transform.ChildCount);
        GameTime.TimeScale = 1f;

        // Hits of 1 bring the health to exactly 0 without a frame in between, so the box and the
        // restarted countdown checked next come from the Hurt call itself.
        for (int i = 0; i < PirateController.MaxHealth; i++) ship.Hurt(1);
        BoxController box = ActiveBox();
        Assert.Equal(RewardType.Free, box.rewardType);
        Assert.True(ship.isEnterCountdown);
        Assert.Equal(BaseUtils.PirateAppearTime, ship.appearTime, 1);
        Host.RunFor(5f);
        Assert.Equal(0, ship.enemies.Transform.ChildCount);

        GameTime.TimeScale = 10f;
        // Five game seconds have passed since the sinking, and (300 - 20) / 10 = 28 host seconds
        // add 280, so at 285 the ship is still sunk. The next 3 host seconds add 30 and reach 315,
        // past the 300 it needs.
        Host.RunFor((BaseUtils.PirateAppearTime - 20f) / 10f);
        Assert.Equal(0, ship.currentHealth);
        Host.RunFor(3f);
        Assert.Equal(PirateController.MaxHealth, ship.currentHealth);
        Assert.True(ship.checkColl!.Enabled);
        Assert.Equal(3, ship.enemies.Transform.ChildCount);
        // The wreck moved the model down, so a returning ship must also put it back at modelPos.
        Assert.True(Vector3.Distance(ship.modelPos, ship.model.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// Projects the point through the main camera, so the tap lands wherever that point appears in
    /// the current window. Press and release each get a frame of their own, letting the game see
    /// the pointer down before it goes up.
    /// </summary>
    private void TapWorld(Vector3 world)
    {
        Vector3 screen = Camera.Main!.WorldToScreenPoint(world);
        Host.Pointer.Down(screen.X, screen.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    private static int Holding(AssetType type) => type switch
    {
        AssetType.Money => LocalData.money,
        AssetType.Wood => LocalData.wood,
        AssetType.Ore => LocalData.ore,
        AssetType.Corn => LocalData.corn,
        _ => LocalData.fruit,
    };

    /// <summary>A sunk ship's box, ashore, with the player walked into it; its panel is open.</summary>
    private BoxController BoxOpenedBeside(PirateController ship, RewardType type)
    {
        for (int i = 0; i < PirateController.MaxHealth; i++) ship.Hurt(1);
        BoxController box = ActiveBox();
        // Replaces the goods the box was thrown with, so the tests can expect exact sums: 45 money
        // and 31 wood. It is done before the player arrives, so the panel opens with these goods.
        box.SetRewardInfo(type, new List<RewardInfo>
        {
            new() { assetType = AssetType.Money, rewardNum = 45 },
            new() { assetType = AssetType.Wood, rewardNum = 31 },
        });
        // The box must have landed before its position is read, or the player would be put down
        // under its flight path.
        Host.RunFor(1f);
        StandAt(box.Transform.Position);
        Assert.True(RunUntil(() => box.clickCheck!.ActiveSelf, 2f), "the panel did not open");
        Assert.True(box.IsOpen);
        return box;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(2400, 720)]
    public void Walking_into_a_free_box_opens_its_panel_and_a_tap_on_it_pays_its_goods_once(int width, int height)
    {
        // The tap ray starts from the window point, wherever the window's shape puts the box.
        Platform.Hosting.Screen.SetSize(width, height);
        PirateController ship = StartOn(ShipLevel).Single();
        int money = LocalData.money, wood = LocalData.wood;
        BoxController box = BoxOpenedBeside(ship, RewardType.Free);
        Assert.True(box.freeContent!.ActiveSelf);
        Assert.Equal("45", box.freeRewardContent!.Transform.GetChild(0).Find("Text")!.SceneObject.GetComponent<Platform.UI.Text>()!.Value);

        // Walking off shuts the panel without paying; walking back opens it again.
        StandAt(Gm.defaultCombatPos!.Position);
        Assert.True(RunUntil(() => !box.clickCheck!.ActiveSelf && !box.freeContent.ActiveSelf, 2f));
        Assert.Equal(money, LocalData.money);
        StandAt(box.Transform.Position);
        Assert.True(RunUntil(() => box.clickCheck!.ActiveSelf, 2f));

        // Kept because the claim switches the box off, and the second tap must go to the very same
        // place.
        Vector3 at = box.clickCheck!.Transform.Position;
        TapWorld(at);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Equal(money + 45, LocalData.money);
        Assert.Equal(wood + 31, LocalData.wood);
        // Tries to claim twice more, once through input and once by a direct call; both must find
        // nothing left to pay.
        TapWorld(at);
        box.OnReceive();
        Assert.Equal(money + 45, LocalData.money);
        Assert.Equal(wood + 31, LocalData.wood);
    }

    [Fact]
    public void An_advertised_box_pays_its_goods_once_when_the_advertisement_has_paid_out()
    {
        PirateController ship = StartOn(ShipLevel).Single();
        int money = LocalData.money;
        BoxController box = BoxOpenedBeside(ship, RewardType.Ad);
        Assert.True(box.adContent!.ActiveSelf);
        Assert.False(box.freeContent!.ActiveSelf);
        // An advertisement finished for something else pays nothing here.
        box.RewardAdFinish(ShowAdType.Target);
        Assert.True(box.isReceive);

        TapWorld(box.clickCheck!.Transform.Position);
        // The tap only starts the advertisement; the goods come when it finishes, so the test
        // waits for isReceive to drop.
        Assert.True(RunUntil(() => !box.isReceive, 3f), "the advertisement never paid out");
        Assert.Equal(money + 45, LocalData.money);
        // A further advertisement of the box's own kind, then a direct finish call, must add
        // nothing: the total stays at 45 above the start.
        AdsManager.Instance!.ShowRewardedAd(ShowAdType.BoxReward);
        Host.RunFor(1f);
        box.RewardAdFinish(ShowAdType.BoxReward);
        Assert.Equal(money + 45, LocalData.money);
    }

    [Fact]
    public void A_box_with_more_goods_than_the_bag_holds_pays_what_fits_and_keeps_the_rest_free_for_a_later_visit()
    {
        PirateController ship = StartOn(ShipLevel).Single();
        var checker = new HarvestIsles.Checks.InvariantChecker();
        // Held in a variable because removing the handler at the end needs the same delegate that
        // was added.
        Action check = () => checker.Check(GameTime.Time);
        Host.AddPhaseHandler(Platform.Hosting.FramePhase.EndOfFrame, check);
        // Leaves room for 10 goods. Of the box's 31 wood, 10 fit and 21 stay behind, while the 45
        // money is paid in full because money takes no bag room.
        LocalData.HandleWood(LocalData.BagRoom - 10);
        int money = LocalData.money, wood = LocalData.wood;
        BoxController box = BoxOpenedBeside(ship, RewardType.Ad);

        TapWorld(box.clickCheck!.Transform.Position);
        Assert.True(RunUntil(() => LocalData.money == money + 45, 3f), "the advertisement never paid out");
        Assert.Equal(wood + 10, LocalData.wood);
        Assert.Equal(LocalData.bagMaxCapacity, LocalData.bagCurCapacity);
        // The 21 logs that did not fit wait in the box, on its free page, while the player still stands in it.
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.True(box.isReceive);
        // The advertisement has been watched already, so the box changes from Ad to Free and the
        // rest costs no second one.
        Assert.Equal(RewardType.Free, box.rewardType);
        Assert.True(box.freeContent!.ActiveSelf);
        Assert.False(box.adContent!.ActiveSelf);
        Transform rows = box.freeRewardContent!.Transform;
        // The money row is gone, so the remaining wood moves up to the first row and the second
        // one is hidden.
        Assert.Equal("21", rows.GetChild(0).Find("Text")!.SceneObject.GetComponent<Platform.UI.Text>()!.Value);
        Assert.False(rows.GetChild(1).SceneObject.ActiveSelf);
        // A tap with the bag still full pays nothing more.
        TapWorld(box.clickCheck.Transform.Position);
        Assert.Equal(money + 45, LocalData.money);
        Assert.True(box.isReceive);

        // With room in the bag again, the next visit takes the rest without another advertisement.
        LocalData.ClearAllResources();
        StandAt(Gm.defaultCombatPos!.Position);
        Assert.True(RunUntil(() => !box.clickCheck.ActiveSelf, 2f));
        StandAt(box.Transform.Position);
        Assert.True(RunUntil(() => box.clickCheck.ActiveSelf, 2f));
        TapWorld(box.clickCheck.Transform.Position);
        // Exactly 21, not a difference: clearing the bag set the wood to 0 first.
        Assert.Equal(21, LocalData.wood);
        Assert.Equal(money + 45, LocalData.money);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.False(box.isReceive);
        Host.RemovePhaseHandler(Platform.Hosting.FramePhase.EndOfFrame, check);
        Assert.Equal(0, checker.Violations);
        // Zero violations would mean little if the handler had never run, so the test also asks
        // for more than 60 checked frames.
        Assert.True(checker.FramesChecked > 60);
    }

    [Fact]
    public void A_tap_on_the_ship_the_ground_or_a_shut_box_does_nothing_and_logs_nothing()
    {
        PirateController ship = StartOn(ShipLevel).Single();
        for (int i = 0; i < PirateController.MaxHealth; i++) ship.Hurt(1);
        BoxController box = ActiveBox();
        Host.RunFor(1f);
        // Read after the sinking and the landing, so log lines written by those do not count
        // against the taps.
        int money = LocalData.money, lines = Log.LineCount;
        // Aims at the height where the panel would stand if it were open. The player has not
        // walked up to the box, so it is shut.
        TapWorld(box.Transform.Position + new Vector3(0f, BoxPanelHeight, 0f));
        TapWorld(box.Transform.Position);
        TapWorld(ship.Transform.Position);
        TapWorld(Player.Transform.Position + new Vector3(2f, 0f, 2f));
        Assert.True(box.isReceive);
        Assert.Equal(money, LocalData.money);
        Assert.Equal(lines, Log.LineCount);
    }

    [Fact]
    public void The_pilot_shoots_a_ship_in_bow_range_down_and_claims_the_box_it_throws_ashore()
    {
        PirateController ship = StartOn(ShipLevel).Single();
        // All five counters are summed because the box's two kinds of goods are not known
        // beforehand.
        int before = LocalData.money + LocalData.wood + LocalData.ore + LocalData.corn + LocalData.fruit;
        BoxController? box = null;
        bool claimed = false;
        for (float t = 0f; t < 120f && !claimed; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            // Looked up once, when health is first seen at 0. After a claim the box may be
            // inactive, and ActiveBox would then throw.
            if (box == null && ship.currentHealth == 0) box = ActiveBox();
            claimed = box is { isReceive: false };
        }
        Assert.Equal(0, ship.currentHealth);
        Assert.True(claimed, "the pilot never claimed the box");
        int gained = box!.rewardInfo.Sum(r => r.rewardNum);
        // At least, not exactly: the pilot may pick up other goods on its way.
        Assert.True(LocalData.money + LocalData.wood + LocalData.ore + LocalData.corn + LocalData.fruit >= before + gained);
    }

    private const float BoxPanelHeight = Content.BoxPrefab.PanelHeight;

    [Fact]
    public void A_ship_placed_where_its_box_would_fall_in_the_water_is_refused_with_its_place()
    {
        // The island reaches 8 units from its centre along each axis, so at the centre's height
        // its east shore is at x = 8.
        var island = new IslandShape { center = new Vector2(0f, 8f), radius = new Vector2(8f, 8f) };
        DataReader Level(string ships) => DataReader.Parse($"{{\"pirateShips\": [{ships}]}}", "level-x.json");
        // At x = 14 the ship lies 6 units off the shore and is accepted; at x = 9 it is only 1
        // unit off and refused. The last case keeps the good place but turns the ship by 90, which
        // moves the box's landing spot off the island.
        Assert.Single(PirateShipData.ReadList(Level("{\"position\": [14, 8]}"), island));
        Assert.Contains("open water", Assert.Throws<GameDataException>(() => PirateShipData.ReadList(Level("{\"position\": [9, 8]}"), island)).Message);
        Assert.Contains("into the water", Assert.Throws<GameDataException>(() => PirateShipData.ReadList(Level("{\"position\": [14, 8], \"yaw\": 90}"), island)).Message);
    }
}
