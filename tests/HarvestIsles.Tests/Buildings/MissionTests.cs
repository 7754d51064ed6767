/*
 * Runs the mission board inside the full game scene. Each test stores a mission table before the
 * start, lets the game load it, then drives the board by taps, direct calls or the autopilot and
 * reads totals, row texts or steps back. BuildBoard has to come before the rows or the panel are
 * used, while counting also works on a board that is not built yet. A test that restarts hands the
 * same store to StartGame and Restart, so the second start reads what the board saved in the
 * first.
 */
using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Navigation;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.UI;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Buildings;

/// <summary>The mission board: what counts for which mission, the rows, collecting steps, and the save.</summary>
public sealed class MissionTests : GameSceneFixture
{
    /// <summary>
    /// Looked up at each use, so after Restart it gives the board of the new start. A missing board
    /// fails here with a clear message.
    /// </summary>
    private static Mission Board => Mission.Instance ?? throw new InvalidOperationException("no mission board");

    /// <summary>
    /// Writes a table in the stored form through the game's own serializer. Step is the index of
    /// the open request, so a step equal to the number of requests marks the mission done: requests
    /// { 5 } with step 1 gives isDone true, and so does an empty list with step 0.
    /// </summary>
    private static string Table(params (MissionType Type, int[] Requests, int Completion, int Step)[] missions)
    {
        var data = new MissionData();
        foreach ((MissionType type, int[] requests, int completion, int step) in missions)
        {
            var info = new MissionInfo { name = type.ToString(), type = type, requests = new List<int>(requests), completion = completion, curLevel = step, isDone = step >= requests.Length };
            // Rewards differ by step, 10 then 20 then 30, so a change in money tells which steps
            // were paid.
            for (int i = 0; i < requests.Length; i++) info.reward.Add(new MissionReward { assetType = AssetType.Money, rewardNum = 10 * (i + 1) });
            data.missionInfos.Add(info);
        }
        return RecordSerializer.ToJson(data);
    }

    /// <summary>
    /// Brings the board to its built state directly, without walking there or paying.
    /// </summary>
    private void BuildBoard()
    {
        Board.States = BuildingStates.Show;
        Board.InitStates(false);
    }

    /// <summary>
    /// Moves the player 1.6 units out along the board's forward axis, then runs long enough for the
    /// board to notice the player and open its panel.
    /// </summary>
    private void StandAtBoard()
    {
        Vector3 at = Board.Transform.Position + Board.Transform.Forward * 1.6f;
        Gm.player!.Transform.Position = at;
        // An enabled agent is warped to the same point, so that agent and transform agree on where
        // the player stands.
        if (Gm.player.GetComponent<NavAgent>() is { Enabled: true } agent) agent.Warp(at);
        Host.RunFor(0.7f);
    }

    private Transform Row(int i) => Board.content!.Transform.GetChild(i);

    private static string Label(Transform row, string path) => row.Find(path)!.SceneObject.GetComponent<Text>()!.Value;

    private static bool Shown(Transform row, string path) => row.Find(path)!.SceneObject.ActiveSelf;

    /// <summary>
    /// The pointer's y is measured from the other edge than the element's: on a screen 1000 high,
    /// an element at y 300 is pressed at 700. Press and release get a step each, so the game sees
    /// both.
    /// </summary>
    private void TapOn(Transform element)
    {
        Vector3 p = element.Position;
        Host.Pointer.Down(p.X, Screen.Height - p.Y);
        Host.Step();
        Host.Pointer.Up();
        Host.Step();
    }

    /// <summary>
    /// The tree mission holds 250 against targets of 100, 300 and 600. Its first step is ready, its
    /// second is only had through the ad, and its third is reached by counting 400 more.
    /// </summary>
    [Fact]
    public void A_reached_step_is_collected_at_the_board_and_the_next_step_is_compared_with_the_same_total()
    {
        var store = KeyValueStore.OpenInMemory();
        StartGame(save => save.SetString(Data.Mission, Table((MissionType.Tree, new[] { 100, 300, 600 }, 250, 0), (MissionType.Money, new[] { 50, 5000 }, 0, 0))), store);
        BuildBoard();
        StandAtBoard();
        Assert.True(Board.isOpenDetail);
        Assert.True(Menu.missionDetail!.GetComponent<Canvas>()!.Enabled);
        Transform tree = Row(0);
        Assert.Equal("Chop 100 wood", Label(tree, "Describe"));
        Assert.Equal("250 / 100", Label(tree, "Progress/Text"));
        Assert.True(Shown(tree, "Receive"));
        Assert.False(Shown(tree, "AdBtn"));

        int money = LocalData.money;
        TapOn(tree.Find("Receive")!);
        Assert.Equal(money + 10, LocalData.money);
        Assert.Equal("Chop 300 wood", Label(tree, "Describe"));
        Assert.Equal("250 / 300", Label(tree, "Progress/Text"));
        Assert.False(Shown(tree, "Receive"));
        // 250 falls short of 300, so the row offers the ad in place of Receive.
        Assert.True(Shown(tree, "AdBtn"));
        // The reward was paid through the reward flight, so it counted for the coins mission.
        Assert.Equal(10, Board.missionData!.missionInfos[1].completion);

        // The ad collects the step without its target; the total stays.
        TapOn(tree.Find("AdBtn")!);
        Host.RunFor(0.2f);
        // 10 for the first step and 20 for the second, which the ad paid although its target was
        // not reached.
        Assert.Equal(money + 30, LocalData.money);
        Assert.Equal(250, Board.missionData.missionInfos[0].completion);
        Assert.Equal("250 / 600", Label(tree, "Progress/Text"));
        // A finished ad of the Target type must not pay a mission step.
        Board.RewardAdFinish(HarvestIsles.Ads.ShowAdType.Target);
        Assert.Equal(money + 30, LocalData.money);

        // 250 + 400 = 650 passes the last target of 600, so collecting this step leaves none open
        // and the mission is done.
        Board.HandleMissionData(MissionType.Tree, 400);
        Board.RefreshContent();
        Board.ReceiveReward(Board.missionData.missionInfos[0]);
        Assert.True(Board.missionData.missionInfos[0].isDone);
        Assert.True(Shown(tree, "Done"));
        Assert.False(Shown(tree, "Receive"));
        Assert.False(Shown(tree, "AdBtn"));
        Assert.False(Shown(tree, "Reward"));
        // The text stops at the target although the total is 650, the number found again after the
        // restart.
        Assert.Equal("600 / 600", Label(tree, "Progress/Text"));
        Assert.Equal(1f, tree.Find("Progress")!.SceneObject.GetComponent<Image>()!.FillAmount);

        Restart(store);
        Assert.True(Board.missionData!.missionInfos[0].isDone);
        Assert.Equal(650, Board.missionData.missionInfos[0].completion);
        // The three tree rewards, 10 + 20 + 30, were paid in money and counted here.
        Assert.Equal(60, Board.missionData.missionInfos[1].completion);
    }

    /// <summary>
    /// The first tree mission is stored as done, so wood has to go to the second and leave the
    /// third at 0. The ore total starts one below the largest int, where adding 50 would otherwise
    /// wrap to a negative number.
    /// </summary>
    [Fact]
    public void Goods_money_and_kills_count_for_the_first_open_mission_of_their_kind_before_the_board_is_built()
    {
        var store = KeyValueStore.OpenInMemory();
        StartGame(save => save.SetString(Data.Mission, Table(
            (MissionType.Tree, new[] { 5 }, 5, 1), (MissionType.Tree, new[] { 50 }, 0, 0), (MissionType.Tree, new[] { 50 }, 0, 0),
            (MissionType.Enemy, new[] { 20 }, 0, 0), (MissionType.Money, new[] { 1000 }, 0, 0), (MissionType.Ore, new[] { 1000 }, int.MaxValue - 1, 0))), store);
        Assert.NotEqual(BuildingStates.Show, Board.States);
        Resource tree = FindAll<Resource>(Host.Scenes.ActiveScene.Find("Resources")!.Transform).First(r => r.resourceType == ResourceType.Tree);
        // Two goods harvested fly to the player and count when they land.
        Menu.AddResourceAnim(tree.Transform.Position, 1, AssetType.Wood);
        Menu.AddResourceAnim(tree.Transform.Position, 1, AssetType.Wood);
        Host.RunFor(3f);
        Assert.Equal(2, Board.missionData!.missionInfos[1].completion);
        Assert.Equal(0, Board.missionData.missionInfos[2].completion);
        for (int i = 0; i < 10; i++) Board.HandleMissionData(MissionType.Enemy, 1);
        Assert.Equal(10, Board.missionData.missionInfos[3].completion);
        // Counted within the call itself: the check follows with no step in between, unlike the
        // wood above, which has to land first.
        Menu.AddAssetAnim(Vector2.Zero, AssetType.Money, 120);
        Assert.Equal(120, Board.missionData.missionInfos[4].completion);
        // A total near the largest count stops there.
        Menu.AddAssetAnim(Vector2.Zero, AssetType.Ore, 50);
        Assert.Equal(int.MaxValue, Board.missionData.missionInfos[5].completion);

        // The totals have to be saved although the board was never built.
        Restart(store);
        Assert.Equal(2, Board.missionData!.missionInfos[1].completion);
        Assert.Equal(10, Board.missionData.missionInfos[3].completion);
    }

    /// <summary>
    /// The first three tables are useless as a whole and six missions stand in for them. The others
    /// hold one mission with one bad value each, which is put right while the mission stays: a
    /// negative total, no requests, type 9, and step 7 of two.
    /// </summary>
    public static TheoryData<string, int> BadRecords => new()
    {
        // stored table, how many missions the board then holds
        { "{not json", 6 },
        { "{\"missionInfos\":null}", 6 },
        { "{\"missionInfos\":[]}", 6 },
        { Table((MissionType.Tree, new[] { 10 }, -5, 0)), 1 },
        { Table((MissionType.Tree, Array.Empty<int>(), 0, 0)), 1 },
        { Table(((MissionType)9, new[] { 10 }, 0, 0)), 1 },
        { Table((MissionType.Tree, new[] { 10, 20 }, 0, 7)), 1 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_stored_table_or_mission_that_cannot_be_used_is_logged_and_replaced(string stored, int count)
    {
        int warned = 0;
        void Count(string line)
        {
            if (line.Contains(Data.Mission, StringComparison.Ordinal)) warned++;
        }
        // Attached before the start, because the warning is written while the table is loaded, and
        // taken off in the finally block so that lines of later tests are not counted.
        Log.LineWritten += Count;
        try
        {
            StartGame(save => save.SetString(Data.Mission, stored));
        }
        finally
        {
            Log.LineWritten -= Count;
        }
        Assert.True(warned >= 1);
        Assert.Equal(count, Board.missionData!.missionInfos.Count);
        MissionInfo first = Board.missionData.missionInfos[0];
        // A step may equal the number of requests, which is how a done mission looks, but may not
        // go beyond it.
        Assert.True(first.completion >= 0 && first.requests.Count > 0 && first.curLevel <= first.requests.Count);
        // The replaced data also has to bear use: building, opening the panel, running frames and
        // counting must not throw.
        BuildBoard();
        Board.OpenDetail();
        Host.RunFor(0.6f);
        Board.HandleMissionData(first.type, 1);
    }

    /// <summary>
    /// Both first steps are ready, 40 against 10 and 9 against 5, and pay 10 each. The second
    /// targets, 100 and 500, lie far off, so AnyReady turns false once both are collected.
    /// </summary>
    [Fact]
    public void The_autopilot_walks_to_the_board_collects_what_is_reached_and_goes_back_to_work()
    {
        StartGame(save => save.SetString(Data.Mission, Table((MissionType.Tree, new[] { 10, 100 }, 40, 0), (MissionType.Ore, new[] { 5, 500 }, 9, 0))));
        BuildBoard();
        int money = LocalData.money;
        bool done = false;
        // Ends only when nothing is ready and the panel is closed, so the pilot also has to leave
        // the board. The limit is 30 seconds of game time.
        for (float t = 0f; t < 30f && !done; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            done = !Board.AnyReady() && !Board.isOpenDetail;
        }
        Assert.True(done, "the pilot did not collect both steps");
        Assert.Equal(money + 20, LocalData.money);
        Assert.Equal(1, Board.missionData!.missionInfos[0].curLevel);
        Assert.Equal(1, Board.missionData.missionInfos[1].curLevel);
    }

    /// <summary>
    /// At first only the enemy mission in the last row is ready, 9 against 5. Its reward of 10
    /// money lifts the first row's mission past its target of 5, so the pilot has to scroll back up
    /// to collect that one too.
    /// </summary>
    [Fact]
    public void The_autopilot_scrolls_down_to_a_reached_step_below_the_fold_and_back_up_to_one_its_reward_reached()
    {
        // The last row's reward is money, which reaches the first row's step once the list has scrolled away from it.
        StartGame(save => save.SetString(Data.Mission, Table(
            (MissionType.Money, new[] { 5, 100000 }, 0, 0), (MissionType.Tree, new[] { 100000 }, 0, 0), (MissionType.Ore, new[] { 100000 }, 0, 0),
            (MissionType.Corn, new[] { 100000 }, 0, 0), (MissionType.Fruit, new[] { 100000 }, 0, 0), (MissionType.Enemy, new[] { 5, 500 }, 9, 0))));
        BuildBoard();
        bool done = false;
        for (float t = 0f; t < 30f && !done; t += Host.FrameTime)
        {
            AutoPilot.Drive(Host.Pointer);
            Host.Step();
            done = !Board.AnyReady() && !Board.isOpenDetail;
        }
        Assert.True(done, "the pilot did not collect both steps");
        Assert.Equal(1, Board.missionData!.missionInfos[5].curLevel);
        Assert.Equal(1, Board.missionData.missionInfos[0].curLevel);
    }

    private static MenuManager Menu => MenuManager.Instance!;
}
