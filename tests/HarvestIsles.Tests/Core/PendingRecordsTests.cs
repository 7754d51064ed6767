/*
 * Checks that harvest counts are collected in memory and reach the store in batches, and that
 * closing the scene writes what is left. Each test starts the game on a prepared store with one
 * goal and one mission, lands wood, and moves simulated time across the batch interval. The stored
 * JSON is then parsed and compared with the counts, or the thread's allocations are measured
 * around the same steps.
 */
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Tests.World;
using HarvestIsles.UI;

namespace HarvestIsles.Tests.Core;

/// <summary>Counts that change on every harvest are written in batches, never lost on a quit, and cost no allocation.</summary>
public sealed class PendingRecordsTests : GameSceneFixture
{
    /// <summary>
    /// The target of 10,000 is far beyond the few pieces landed here, so the goal is not completed
    /// in the middle of a test.
    /// </summary>
    private static string Goals(int treesDone) => RecordSerializer.ToJson(new Serialization<TargetData>(new List<TargetData>
    {
        new() { name = "Tree", type = TargetType.Tree, target = 10_000, completion = treesDone, reward = new RewardInfo { assetType = AssetType.Money, rewardNum = 5 } },
    }));

    private static string Missions()
    {
        var data = new MissionData();
        data.missionInfos.Add(new MissionInfo { name = "Tree", type = MissionType.Tree, requests = new List<int> { 10_000 }, reward = new List<MissionReward> { new() { assetType = AssetType.Money, rewardNum = 5 } } });
        return RecordSerializer.ToJson(data);
    }

    private static void Prepare(KeyValueStore save)
    {
        save.SetString(Data.TargetData, Goals(0));
        save.SetString(Data.Mission, Missions());
    }

    /// <summary>
    /// Parses what the store holds and not the live mission, so it shows the old count while a
    /// batch is waiting.
    /// </summary>
    private static int StoredMissionCount(KeyValueStore store, MissionType type)
    {
        var stored = RecordSerializer.FromJson<MissionData>(store.GetString(Data.Mission, ""));
        return stored.missionInfos.First(m => m.type == type).completion;
    }

    private static int StoredGoalCount(KeyValueStore store) =>
        RecordSerializer.FromJson<Serialization<TargetData>>(store.GetString(Data.TargetData, "")).target[0].completion;

    /// <summary>
    /// Sends the pieces off one by one and raises the goal directly; the mission count is not
    /// touched here and is expected to follow from the landing. The closing 1.5 s gives the
    /// animations time to arrive.
    /// </summary>
    private void LandWood(int goods)
    {
        for (int i = 0; i < goods; i++)
        {
            Menu.AddResourceAnim(Player.Transform.Position, 1, AssetType.Wood);
            TargetManager.Instance!.UpgradeResourceTarget(TargetType.Tree, 1);
        }
        Host.RunFor(1.5f);
    }

    private MenuManager Menu => MenuManager.Instance!;

    [Fact]
    public void Counts_wait_for_the_batch_and_a_quit_writes_what_is_still_waiting()
    {
        var store = KeyValueStore.OpenInMemory();
        StartGame(Prepare, store);
        // Goes past a whole interval first, so that writes left over from start-up are not
        // mistaken for the counts below.
        Host.RunFor((float)PendingRecords.IntervalSeconds + 1f);

        LandWood(3);
        // Holds only while the 1.5 s of landing end before the next batch is due.
        Assert.True(PendingRecords.HasPending);
        Assert.Equal(0, StoredMissionCount(store, MissionType.Tree));
        Assert.Equal(0, StoredGoalCount(store));

        Host.RunFor((float)PendingRecords.IntervalSeconds);
        Assert.False(PendingRecords.HasPending);
        Assert.Equal(3, StoredMissionCount(store, MissionType.Tree));
        Assert.Equal(3, StoredGoalCount(store));

        // Counted just before the game is closed: the scene going writes them.
        LandWood(2);
        Assert.True(PendingRecords.HasPending);
        Restart(store);
        // Three pieces came from the batch and two from closing the scene, so both counts read 5
        // after the restart.
        Assert.Equal(5, Mission.Instance!.missionData!.missionInfos[0].completion);
        Assert.Equal(5, TargetManager.Instance!.Current!.completion);
    }

    [Fact]
    public void Goods_landing_counting_and_their_batched_write_allocate_nothing()
    {
        StartGame(Prepare);
        // A first round grows the pools, the kept texts and the writers' buffers.
        LandWood(6);
        Host.RunFor((float)PendingRecords.IntervalSeconds + 1f);
        // Readies the serializer for both record types, so that one-time set-up for them is not
        // counted in the measurement.
        RecordSerializer.Prepare(typeof(MissionData));
        RecordSerializer.Prepare(typeof(Serialization<TargetData>));
        int flushes = PendingRecords.Flushes;

        // Counts only what the calling thread allocates, so the measurement covers work that the
        // host runs on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        LandWood(6);
        Host.RunFor((float)PendingRecords.IntervalSeconds + 1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One more flush proves that the batched write happened inside the measured stretch;
        // without it, zero bytes could simply mean nothing was written.
        Assert.Equal(flushes + 1, PendingRecords.Flushes);
        Assert.Equal(0, allocated);
    }
}
