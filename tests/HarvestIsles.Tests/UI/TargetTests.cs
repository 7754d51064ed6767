/*
 * Plays through the chain of goals with short chains written into the save before the game starts.
 * Chain builds the stored JSON, StartGame loads it, and the tests then harvest, buy, clear islands
 * or tap the panel and read completion, curTarget, the labels and the money. The current goal is
 * the one at curTarget; collecting its reward raises that index and saves it. Tests that restart
 * hand the same store over again, so progress must have been saved along the way. Other tests feed
 * in damaged records and let the autopilot collect rewards.
 */
using System.Numerics;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Input;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.UI;

/// <summary>The chain of goals: what counts for which goal, the panel, the rewards and the save.</summary>
public sealed class TargetTests : GameSceneFixture
{
    /// <summary>
    /// Throws with a clear message when the scene has no goal manager, instead of failing later on
    /// a null.
    /// </summary>
    private TargetManager Targets => TargetManager.Instance ?? throw new InvalidOperationException("no goals in the scene");

    /// <summary>
    /// Writes goals in the form the save holds. isDone follows from the numbers: (Tree, 1, 10, 1)
    /// is stored as done, (Tree, 2, 30, 0) as open. Values are not checked, so the same helper can
    /// also build chains that the game must reject.
    /// </summary>
    private static string Chain(params (TargetType Type, int Target, int Reward, int Done)[] goals)
    {
        var list = new List<TargetData>();
        foreach ((TargetType type, int target, int reward, int done) in goals)
        {
            list.Add(new TargetData { name = type.ToString(), type = type, target = target, completion = done, isDone = done >= target, reward = new RewardInfo { assetType = AssetType.Money, rewardNum = reward } });
        }
        return RecordSerializer.ToJson(new Serialization<TargetData>(list));
    }

    /// <summary>A click with the scripted finger on an interface element's centre, as a player taps it.</summary>
    private void TapOn(SceneObject element)
    {
        Vector3 p = element.Transform.Position;
        // Positions count up from the bottom edge and the pointer counts down from the top, so Y
        // is flipped: 100 in a 720 high window becomes 620. Press and release get a frame each, so
        // the game sees both.
        Host.Pointer.Down(p.X, Screen.Height - p.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    private SceneObject Part(string path) => Targets.content!.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Takes the first tree with a level above 0. It is searched for at each call, because a
    /// restart builds new scene objects and an old reference would belong to the former scene.
    /// </summary>
    private Resource HomeTree() =>
        FindAll<Resource>(Gm.SceneObject.Scene!.Find("Resources")!.Transform).First(r => r.resourceType == ResourceType.Tree && r.curLevel > 0);

    [Fact]
    public void Harvests_count_only_for_the_current_goal_while_equipment_counts_ahead_and_rewards_move_the_chain_on()
    {
        var store = KeyValueStore.OpenInMemory();
        // Two trees for 30, two bows for 50, one tree for 70. The second tree goal is there to
        // show that harvests do not count ahead.
        StartGame(save => save.SetString(Data.TargetData, Chain((TargetType.Tree, 2, 30, 0), (TargetType.Bow, 2, 50, 0), (TargetType.Tree, 1, 70, 0))), store);
        Resource tree = HomeTree();
        SceneObject tip = Targets.tip!;
        Assert.False(tip.ActiveSelf);

        tree.HarvestForRewards();
        Assert.Equal(1, Targets.targetData[0].completion);
        // A bow bought now counts for the bow goal further down; the tree goals do not move.
        Targets.UpgradeEquipTarget(EquipmentType.Bow, 1);
        // Passing 5 overshoots the goal, and completion stops at the target of 2.
        Targets.UpgradeEquipTarget(EquipmentType.Bow, 5);
        Assert.Equal(2, Targets.targetData[1].completion);
        Assert.True(Targets.targetData[1].isDone);
        Assert.Equal(0, Targets.targetData[2].completion);
        // The tip follows the current goal only: the bow goal is done, but the trees stand at 1 of
        // 2.
        Assert.False(tip.ActiveSelf);

        tree.HarvestForRewards();
        // One harvest more than needed. The surplus is dropped and not carried over to the later
        // tree goal, which stays at 0.
        tree.HarvestForRewards();
        Assert.Equal(2, Targets.targetData[0].completion);
        Assert.True(tip.ActiveSelf);
        Assert.Equal(0, Targets.targetData[2].completion);

        // The flag opens the panel; "Receive" pays once and shows the next goal, already done.
        TapOn(Menu.Transform.Find("TargetBtn")!.SceneObject);
        Host.RunFor(0.6f);
        Assert.True(Menu.targetDetail!.GetComponent<Canvas>()!.Enabled);
        Assert.True(Part("DoneBtn").ActiveSelf);
        Assert.False(Part("ContinueBtn").ActiveSelf);
        int money = LocalData.money;
        TapOn(Part("DoneBtn/Receive"));
        Assert.Equal(money + 30, LocalData.money);
        // The fallback of -1 tells a missing key from a stored index, so this proves that
        // collecting saved the new position.
        Assert.Equal(1, store.GetInt(Data.TargetIndex, -1));
        Assert.Equal("2/2", Targets.progressText!.Value);
        Assert.True(tip.ActiveSelf);

        // The ad button pays the same reward (no ads configured: granted at once) and moves on.
        TapOn(Part("DoneBtn/AdBtn"));
        Host.RunFor(0.2f);
        // 30 from the first goal and 50 from the second, both counted from the amount before the
        // first reward.
        Assert.Equal(money + 80, LocalData.money);
        Assert.Equal(2, Targets.curTarget);
        Assert.False(Part("DoneBtn").ActiveSelf);
        Assert.True(Part("ContinueBtn").ActiveSelf);
        Assert.Equal("0/1", Targets.progressText.Value);
        Assert.False(tip.ActiveSelf);

        // Another ad purpose pays nothing here.
        Targets.RewardAdFinish(HarvestIsles.Ads.ShowAdType.SignIn);
        Assert.Equal(2, Targets.curTarget);

        // Completes the last goal without collecting it, so the restart has to bring back the
        // count as well as the index.
        HomeTree().HarvestForRewards();
        Restart(store);
        Assert.Equal(2, Targets.curTarget);
        Assert.True(Targets.targetData[2].isDone);
        // Three goals show that the stored chain was loaded; the designer's chain has at least
        // ten.
        Assert.Equal(3, Targets.targetData.Count);
        Assert.True(Targets.tip!.ActiveSelf);
    }

    /// <summary>
    /// Each tool maps to the goal of the same name. Money, which has no such goal here, and the
    /// undefined value 42 both fall back to Ax.
    /// </summary>
    [Theory]
    [InlineData(EquipmentType.Ax, TargetType.Ax)]
    [InlineData(EquipmentType.Pick, TargetType.Pick)]
    [InlineData(EquipmentType.Shovel, TargetType.Shovel)]
    [InlineData(EquipmentType.Sickle, TargetType.Sickle)]
    [InlineData(EquipmentType.Sword, TargetType.Sword)]
    [InlineData(EquipmentType.Bow, TargetType.Bow)]
    [InlineData(EquipmentType.Bag, TargetType.Bag)]
    [InlineData(EquipmentType.Money, TargetType.Ax)]
    [InlineData(EquipmentType.Shoe, TargetType.Shoe)]
    [InlineData((EquipmentType)42, TargetType.Ax)]
    public void Equipment_counts_for_its_goal_kind(EquipmentType equipment, TargetType goal) =>
        Assert.Equal(goal, TargetManager.TargetFor(equipment));

    [Fact]
    public void The_goal_text_names_unlocking_or_upgrading_and_follows_the_language_at_once()
    {
        // The two goals differ only in their amount, which picks the wording: 1 reads as
        // unlocking, 5 as upgrading.
        StartGame(save => save.SetString(Data.TargetData, Chain((TargetType.Sword, 1, 10, 0), (TargetType.Sword, 5, 10, 0))));
        Assert.Equal("Unlock 1 sword", TargetManager.NameDescription(Targets.targetData[0]));
        Assert.Equal("Upgrade the sword 5 times", TargetManager.NameDescription(Targets.targetData[1]));
        // An unknown goal kind gives an empty text instead of an exception.
        Assert.Equal("", TargetManager.NameDescription(new TargetData { type = (TargetType)99 }));
        Assert.Equal("Unlock 1 sword", Targets.describe!.Value);
        LanguageManager.Instance!.SetLanguage(LanguageItem.Chinese);
        Host.Step();
        Assert.Equal("解锁1把宝剑", Targets.describe.Value);
    }

    [Fact]
    public void An_island_cleared_counts_for_a_current_level_goal_and_the_panel_closes_with_escape_or_continue()
    {
        StartGame(save => save.SetString(Data.TargetData, Chain((TargetType.Level, 2, 10, 0))));
        // Clearing a branch island leaves the level goal alone; only the call with isBranch false
        // moves it.
        Gm.IslandClearDone(isBranch: true);
        Assert.Equal(0, Targets.targetData[0].completion);
        Gm.IslandClearDone(isBranch: false);
        Assert.Equal(1, Targets.targetData[0].completion);

        Canvas canvas = Menu.targetDetail!.GetComponent<Canvas>()!;
        Targets.OpenDetail();
        Host.RunFor(0.6f);
        Assert.True(canvas.Enabled);
        Host.Keys.Press(Key.Escape);
        Host.RunFor(0.6f);
        Assert.False(canvas.Enabled);
        Assert.False(Targets.isOpenDetail);
        Targets.OpenDetail();
        Host.RunFor(0.6f);
        TapOn(Part("ContinueBtn"));
        Host.RunFor(0.6f);
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void Collecting_the_last_reward_closes_the_panel_and_puts_the_flag_away()
    {
        var store = KeyValueStore.OpenInMemory();
        // The only goal is stored as 1 of 1, so its reward is ready from the start.
        StartGame(save => save.SetString(Data.TargetData, Chain((TargetType.Tree, 1, 10, 1))), store);
        Targets.OpenDetail();
        Host.RunFor(0.6f);
        Targets.ReceiveReward();
        // The second call finds no goal left. curTarget has to stay at 1, one past the last goal,
        // and not run on to 2.
        Targets.ReceiveReward();
        Host.RunFor(0.6f);
        Assert.Equal(1, Targets.curTarget);
        Assert.False(Targets.targetBtn!.ActiveSelf);
        Assert.False(Menu.targetDetail!.GetComponent<Canvas>()!.Enabled);
        // A harvest after the end of the chain must find no goal to count for. The restart then
        // shows that an index equal to the number of goals is kept as "finished" and not repaired.
        HomeTree().HarvestForRewards();
        Restart(store);
        Assert.False(Targets.targetBtn!.ActiveSelf);
    }

    /// <summary>
    /// Covers unreadable JSON, a null or empty list, a negative count, a zero target, an unknown
    /// kind and an index out of range. In the two rows with a usable chain, the first goal stands
    /// at 2 of 2 and the second at 0 of 2, so both 9 and -1 become 1, the first unfinished goal.
    /// </summary>
    public static TheoryData<string?, int, int> BadRecords => new()
    {
        // stored chain, stored index, index expected after the repair
        { "not json", 0, 0 },
        { "{\"target\":null}", 0, 0 },
        { "{\"target\":[]}", 3, 0 },
        { Chain((TargetType.Tree, 5, 10, -4)), 0, 0 },
        { Chain((TargetType.Tree, 0, 10, 0)), 0, 0 },
        { Chain(((TargetType)77, 1, 10, 0)), 0, 0 },
        { Chain((TargetType.Tree, 2, 10, 2), (TargetType.Ore, 2, 10, 0)), 9, 1 },
        { Chain((TargetType.Tree, 2, 10, 2), (TargetType.Ore, 2, 10, 0)), -1, 1 },
        { null, 12, 0 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_stored_chain_or_index_that_cannot_be_used_is_logged_and_replaced(string? chain, int index, int expected)
    {
        var store = KeyValueStore.OpenInMemory();
        int warnings = 0;
        void Count(string line)
        {
            if (line.Contains("goal", StringComparison.Ordinal) || line.Contains(Data.TargetData, StringComparison.Ordinal)) warnings++;
        }
        // Subscribed before the start, because the record is read and repaired during it. The
        // finally block unsubscribes even when the start throws, since the static event would
        // otherwise keep calling this counter in other tests.
        Log.LineWritten += Count;
        try
        {
            StartGame(save =>
            {
                if (chain != null) save.SetString(Data.TargetData, chain);
                save.SetInt(Data.TargetIndex, index);
            }, store);
        }
        finally
        {
            Log.LineWritten -= Count;
        }
        Assert.True(warnings >= 1, "nothing was logged");
        Assert.Equal(expected, Targets.curTarget);
        Assert.NotEmpty(Targets.targetData);
        Assert.All(Targets.targetData, t => Assert.InRange(t.completion, 0, t.target));
        // The repaired index must also be written back; if it were not, the bad one would return
        // at the next start.
        Assert.Equal(expected, store.GetInt(Data.TargetIndex, -1));
        // Drawing the panel from the replaced data must not throw.
        Targets.RefreshItem();
    }

    [Fact]
    public void A_fresh_game_starts_the_designer_chain_and_a_count_never_passes_its_amount()
    {
        StartGame();
        Assert.Equal(0, Targets.curTarget);
        Assert.True(Targets.targetData.Count >= 10);
        TargetData first = Targets.targetData[0];
        Assert.Equal(0, first.completion);
        Targets.UpgradeResourceTarget(first.type, int.MaxValue);
        Assert.Equal(first.target, first.completion);
        // The second call is the harder one: the count is no longer zero, so adding int.MaxValue
        // before limiting the sum would overflow to a negative number.
        Targets.UpgradeResourceTarget(first.type, int.MaxValue);
        Assert.Equal(first.target, first.completion);
    }

    [Fact]
    public void The_autopilot_taps_the_flag_collects_what_is_ready_and_closes_the_panel()
    {
        // Two goals are ready, worth 25 and 35, together 60. The third, at 0 of 50, is where
        // collecting has to stop.
        StartGame(save => save.SetString(Data.TargetData, Chain((TargetType.Tree, 1, 25, 1), (TargetType.Bag, 1, 35, 1), (TargetType.Ore, 50, 10, 0))));
        int money = LocalData.money;
        // Ends as soon as both rewards are in and the panel is closed, or after six seconds of
        // game time, so a stuck autopilot fails the asserts instead of looping for ever. Drive
        // comes before Step so that each frame handles the input just given.
        for (float t = 0f; t < 6f && (Targets.curTarget < 2 || Targets.isOpenDetail); t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
        }
        Assert.Equal(2, Targets.curTarget);
        Assert.Equal(money + 60, LocalData.money);
        Assert.False(Targets.isOpenDetail);
    }

    private MenuManager Menu => MenuManager.Instance!;
}
