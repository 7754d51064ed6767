/*
 * Pins down the JSON form of lists and dictionaries in the save and how incomplete records are
 * read. Values are wrapped in Serialization, turned into text by RecordSerializer and unwrapped
 * again with ToList or ToDictionary. Exact strings are compared on writing, while the reading
 * tests feed in missing, null, uneven and repeated entries.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Tests.Core;

public class SerializationTests
{
    [Theory]
    [InlineData("{\"target\":null}")]
    [InlineData("{}")]
    public void A_list_record_with_no_list_reads_as_an_empty_list(string json)
    {
        List<int> read = RecordSerializer.FromJson<Serialization<int>>(json, "TargetData").ToList();
        Assert.NotNull(read);
        Assert.Empty(read);
        var over = new Serialization<int>(new List<int> { 4 });
        // The target already holds a 4. The test asks only that a list is there afterwards, not
        // whether the 4 survives.
        RecordSerializer.FromJsonOverwrite(json, over, "NpcGuide");
        Assert.NotNull(over.ToList());
    }

    [Fact]
    public void An_islands_buildings_are_stored_as_two_parallel_lists_and_read_back()
    {
        var buildings = new Dictionary<string, BuildData>
        {
            ["dock"] = new() { id = "dock", states = BuildingStates.NeedGold, assetType = AssetType.Money, cost = 150, unlockLevel = 1 },
            ["shop"] = new() { id = "shop", states = BuildingStates.Show },
        };

        string json = RecordSerializer.ToJson(new Serialization<string, BuildData>(buildings));

        // Field names, their order and the enum numbers are all part of the stored form, so a
        // change to any of them fails here. Fields that shop never set are still written, as 0.
        Assert.Equal(
            "{\"keys\":[\"dock\",\"shop\"],\"values\":[{\"id\":\"dock\",\"states\":2,\"assetType\":0,\"cost\":150,\"unlockLevel\":1},"
            + "{\"id\":\"shop\",\"states\":3,\"assetType\":0,\"cost\":0,\"unlockLevel\":0}]}",
            json);
        Dictionary<string, BuildData> read = RecordSerializer.FromJson<Serialization<string, BuildData>>(json).ToDictionary();
        // Comparing the keys as a sequence also checks that they come back in stored order.
        Assert.Equal(new[] { "dock", "shop" }, read.Keys);
        Assert.Equal((BuildingStates.NeedGold, 150), (read["dock"].states, read["dock"].cost));
    }

    [Theory]
    [InlineData("{\"keys\":[\"a\",\"b\"],\"values\":[1]}", "a=1")]
    [InlineData("{\"keys\":[\"a\"],\"values\":[1,2,3]}", "a=1")]
    [InlineData("{\"keys\":[\"a\",\"a\",\"b\"],\"values\":[1,2,3]}", "a=1,b=3")]
    [InlineData("{\"keys\":[null,\"b\"],\"values\":[1,2]}", "b=2")]
    [InlineData("{\"values\":[1]}", "")]
    [InlineData("{\"keys\":null,\"values\":[1]}", "")]
    [InlineData("{\"keys\":[\"a\"],\"values\":null}", "")]
    public void Reading_a_dictionary_pairs_keys_and_values_up_to_the_shorter_list(string json, string expected)
    {
        // Pairs are made by position. With keys a, a, b and values 1, 2, 3 the first a wins and
        // the second is dropped together with its 2, so b still gets 3. A null key drops its pair
        // in the same way, and a missing list on either side gives an empty dictionary.
        Dictionary<string, int> read = RecordSerializer.FromJson<Serialization<string, int>>(json, "Island").ToDictionary();
        Assert.Equal(expected, string.Join(",", read.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void A_list_is_stored_under_target()
    {
        var rewards = new List<RewardInfo> { new() { assetType = AssetType.Ore, rewardNum = 20 } };
        string json = RecordSerializer.ToJson(new Serialization<RewardInfo>(rewards));
        // The property name target is what the reader looks for, and the enum is stored as its
        // number, here 2 for Ore.
        Assert.Equal("{\"target\":[{\"assetType\":2,\"rewardNum\":20}]}", json);
        RewardInfo read = Assert.Single(RecordSerializer.FromJson<Serialization<RewardInfo>>(json).ToList());
        Assert.Equal((AssetType.Ore, 20), (read.assetType, read.rewardNum));
    }
}
