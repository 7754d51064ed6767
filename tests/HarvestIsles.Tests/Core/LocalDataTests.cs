/*
 * Checks the game's saved counters: loading them from the key-value store, changing them through
 * the Handle methods, redrawing the HUD and saving. LocalData is static and works on the store
 * held by GameState, so a test fills the store first, calls GameInit to load it, then acts and
 * reads both the fields and the store. Recording and component HUDs stand in for the display to
 * show which redraws happen and in what order. The tests with a save directory open a real store,
 * hand it to GameState, and detach it again before it is closed.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Tests.Core;

public sealed class LocalDataTests : CoreTestBase
{
    /// <summary>
    /// Each entry holds the value read at the moment of the call, so the list proves both the order
    /// of redraws and that the counter was changed before its redraw.
    /// </summary>
    private sealed class RecordingHud : ICounterDisplay
    {
        public readonly List<string> Calls = new();

        public void SetMoneyText() => Calls.Add("money:" + LocalData.money);

        public void SetIslandText() => Calls.Add("island");

        public void SetWoodResourceText() => Calls.Add("wood:" + LocalData.wood);

        public void SetOreResourceText() => Calls.Add("ore:" + LocalData.ore);

        public void SetCornResourceText() => Calls.Add("corn:" + LocalData.corn);

        public void SetFruitResourceText() => Calls.Add("fruit:" + LocalData.fruit);

        public void SetBagText() => Calls.Add($"bag:{LocalData.bagCurCapacity}/{LocalData.bagMaxCapacity}");
    }

    /// <summary>
    /// Looked up at each use, because ResetForTests can put another store in place.
    /// </summary>
    private static KeyValueStore Store => GameState.Store;

    [Fact]
    public void A_first_start_on_an_empty_store_gives_a_new_game()
    {
        // Leftovers from an earlier game are planted here to show that GameInit overwrites them
        // instead of keeping them.
        LocalData.money = 99;
        LocalData.bagCurCapacity = 7;
        LocalData.level = 5;
        LocalData.GameInit();
        Assert.Equal(
            (0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 200, 1f),
            (LocalData.money, LocalData.island, LocalData.wood, LocalData.ore, LocalData.corn, LocalData.fruit,
                LocalData.bagCurCapacity, LocalData.level, LocalData.firstGame, LocalData.backCount, LocalData.bagMaxCapacity, LocalData.moneyMultiple));
    }

    [Fact]
    public void Loading_sums_the_stored_goods_into_the_bag_whatever_was_there()
    {
        Store.SetInt("Wood", 10);
        Store.SetInt("Ore", 20);
        Store.SetInt("Corn", 30);
        Store.SetInt("Fruit", 40);
        Store.SetInt("Money", 1234);
        Store.SetInt("Island", 3);
        Store.SetInt("Level", 4);
        Store.SetInt("FirstGame", 2);
        Store.SetInt("BackCount", 5);
        LocalData.bagCurCapacity = 999;
        LocalData.GameInit();
        // 10 + 20 + 30 + 40 = 100: the bag is summed anew from the four goods, and the planted 999
        // is dropped. Money and islands do not count.
        Assert.Equal(100, LocalData.bagCurCapacity);
        Assert.Equal((1234, 3, 4, 2, 5), (LocalData.money, LocalData.island, LocalData.level, LocalData.firstGame, LocalData.backCount));
    }

    [Fact]
    public void Goods_operations_redraw_the_counter_then_the_bag_and_save_only_when_asked()
    {
        var hud = new RecordingHud();
        LocalData.Hud = hud;
        LocalData.wood = 3;
        LocalData.bagCurCapacity = 3;

        // Goods have no floor at zero in this call: 3 - 5 gives -2 for the wood and for the bag.
        // The false argument keeps the change out of the store.
        LocalData.HandleWood(-5, false);
        Assert.Equal(-2, LocalData.wood);
        Assert.Equal(-2, LocalData.bagCurCapacity);
        Assert.False(Store.HasKey("Wood"));
        Assert.Equal(new[] { "wood:-2", "bag:-2/200" }, hud.Calls);

        LocalData.HandleOre(4);
        LocalData.HandleCorn(2);
        LocalData.HandleFruit(1);
        LocalData.HandleMoney(50);
        // Skips the two wood entries. The bag runs from -2 to 2, 4 and 5, and money redraws its
        // own counter only, since it takes no bag room.
        Assert.Equal(new[] { "ore:4", "bag:2/200", "corn:2", "bag:4/200", "fruit:1", "bag:5/200", "money:50" }, hud.Calls.Skip(2));
        Assert.Equal((4, 2, 1, 50), (Store.GetInt("Ore"), Store.GetInt("Corn"), Store.GetInt("Fruit"), Store.GetInt("Money")));
        Assert.False(Store.HasKey("Wood"));

        // The unsaved wood reaches the store only here.
        LocalData.SaveAllResource();
        Assert.Equal(-2, Store.GetInt("Wood"));
    }

    [Fact]
    public void Without_a_hud_the_operations_still_count_and_save()
    {
        LocalData.HandleMoney(7);
        LocalData.HandleBagMaxCapacity(2f);
        Assert.Equal(7, Store.GetInt("Money"));
        Assert.Equal(400, LocalData.bagMaxCapacity);
    }

    [Fact]
    public void A_full_wallet_or_bag_stops_at_the_largest_count_instead_of_turning_negative()
    {
        Store.SetInt("Money", int.MaxValue - 50);
        Store.SetInt("Wood", int.MaxValue - 5);
        Store.SetInt("Ore", 100);
        LocalData.GameInit();
        // The stored wood plus 100 ore would pass the int range by 95, so the sum is held at the
        // largest value while loading.
        Assert.Equal(int.MaxValue, LocalData.bagCurCapacity);

        // Both wallet and wood would overflow here: 50 below the limit plus 100, and 5 below it
        // plus 100.
        LocalData.HandleMoney(100);
        LocalData.HandleWood(100);
        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue), (LocalData.money, LocalData.wood, LocalData.bagCurCapacity));
        Assert.Equal(int.MaxValue, Store.GetInt("Money"));
        Assert.Equal(int.MaxValue, Store.GetInt("Wood"));

        // Spending still works from there.
        LocalData.HandleMoney(-1000);
        Assert.Equal(int.MaxValue - 1000, Store.GetInt("Money"));
    }

    /// <summary>
    /// A HUD that lives on a scene object, so it can be destroyed the way a real canvas is.
    /// </summary>
    private sealed class HudComponent : Component, ICounterDisplay
    {
        public int calls;

        public void SetMoneyText() => calls++;

        public void SetIslandText() => calls++;

        public void SetWoodResourceText() => calls++;

        public void SetOreResourceText() => calls++;

        public void SetCornResourceText() => calls++;

        public void SetFruitResourceText() => calls++;

        public void SetBagText() => calls++;
    }

    [Fact]
    public void A_hud_that_was_destroyed_counts_as_no_hud()
    {
        var canvas = new SceneObject("Canvas");
        HudComponent hud = canvas.AddComponent<HudComponent>();
        LocalData.Hud = hud;
        LocalData.HandleMoney(5);
        Assert.Equal(1, hud.calls);

        SceneObject.Destroy(canvas);
        // A frame is run so that the destruction has taken effect before the next operations.
        Host.Step();
        LocalData.HandleWood(2);
        LocalData.HandleBagMaxCapacity(1.5f);

        // The C# object is still reachable and could count further calls, so a count still at 1
        // shows that none was made.
        Assert.Equal(1, hud.calls);
        Assert.Null(LocalData.Hud);
        Assert.Equal((5, 2, 300), (Store.GetInt("Money"), Store.GetInt("Wood"), LocalData.bagMaxCapacity));
    }

    [Theory]
    [InlineData(1.25f, 250)]
    [InlineData(1.333f, 266)]
    [InlineData(1f, 200)]
    [InlineData(0.999f, 199)]
    public void Bag_capacity_is_truncated_and_not_stored(float multiple, int expected)
    {
        // Truncated, not rounded: 200 * 1.333 = 266.6 gives 266, and 200 * 0.999 = 199.8 gives
        // 199. The HUD is redrawn once, with the new limit.
        var hud = new RecordingHud();
        LocalData.Hud = hud;
        LocalData.HandleBagMaxCapacity(multiple);
        Assert.Equal(expected, LocalData.bagMaxCapacity);
        Assert.Equal(new[] { $"bag:0/{expected}" }, hud.Calls);
        Assert.False(Store.HasKey("BagMaxCapacity"));
    }

    [Theory]
    [InlineData(0.5f, 1.5f)]
    [InlineData(0f, 1f)]
    public void Money_multiple_is_one_plus_the_bonus(float bonus, float expected)
    {
        LocalData.HandleMoneyMultiple(bonus);
        Assert.Equal(expected, LocalData.moneyMultiple);
    }

    [Fact]
    public void Clearing_the_bag_writes_the_wallet_and_all_four_goods_without_a_redraw()
    {
        var hud = new RecordingHud();
        LocalData.Hud = hud;
        LocalData.HandleMoney(30, isSaveLocal: false);
        LocalData.HandleWood(5, false);
        LocalData.HandleFruit(6, false);
        // Drops the redraws of the setup, so an empty list later speaks for ClearAllResources
        // alone.
        hud.Calls.Clear();

        LocalData.ClearAllResources();

        Assert.Empty(hud.Calls);
        Assert.Equal((0, 0, 0, 0, 0), (LocalData.wood, LocalData.ore, LocalData.corn, LocalData.fruit, LocalData.bagCurCapacity));
        foreach (string key in new[] { "Wood", "Ore", "Corn", "Fruit" })
        {
            Assert.True(Store.HasKey(key), key);
            // The fallback of -1 tells a stored 0 from a missing key.
            Assert.Equal(0, Store.GetInt(key, -1));
        }
        // The 30 was earned without saving, so clearing the bag must have written the wallet too,
        // although it does not empty it.
        Assert.Equal(30, Store.GetInt("Money"));
    }

    [Fact]
    public void Clearing_the_first_island_on_an_empty_store_stores_level_2_and_island_1()
    {
        LocalData.GameInit();
        // A new game starts at level 1 and island 0; HandleLevel adds one level and HandleIsland
        // adds its argument, giving 2 and 1.
        LocalData.HandleLevel();
        LocalData.HandleIsland(1);
        Assert.Equal((2, 1), (Store.GetInt("Level"), Store.GetInt("Island")));
        LocalData.SetGameGuide(2);
        LocalData.HandleBackCount(3);
        Assert.Equal((2, 3), (Store.GetInt("FirstGame"), Store.GetInt("BackCount")));
    }

    [Fact]
    public void Progress_written_to_a_save_file_is_there_at_the_next_start()
    {
        string dir = Path.Combine(Path.GetTempPath(), "hi-localdata-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The store is closed at the end of this block and opened again below, so the values
            // read later come from disk and not from memory.
            using (KeyValueStore save = KeyValueStore.Open(dir))
            {
                GameState.ResetForTests(save);
                LocalData.GameInit();
                LocalData.HandleMoney(120);
                LocalData.HandleCorn(8);
                LocalData.HandleLevel();
            }

            using (KeyValueStore save = KeyValueStore.Open(dir))
            {
                GameState.ResetForTests(save);
                LocalData.GameInit();
                // The bag's 8 is not a value saved by this test; it is summed from the stored corn
                // at loading.
                Assert.Equal((120, 8, 8, 2), (LocalData.money, LocalData.corn, LocalData.bagCurCapacity, LocalData.level));
                // Moves GameState to another store before this one is closed, so nothing static
                // keeps a closed store.
                GameState.ResetForTests();
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Level has a floor of 1 and FirstGame a ceiling of 3; the other floors are 0. 2147483648 is
    /// one above the int range. 1099511627776 is 2 to the power 40, whose low 32 bits are zero, so
    /// a plain cast would read 0 instead of the expected largest int.
    /// </summary>
    public static TheoryData<string, string, int, string> OutOfRange => new()
    {
        // key, value as SQL, what the game reads, a word of the log line
        { "Level", "0", 1, "play never reaches" },
        { "Level", "-5", 1, "play never reaches" },
        { "Level", "2147483648", int.MaxValue, "beyond what the game counts to" },
        { "Island", "-1", 0, "play never reaches" },
        { "Money", "-20", 0, "play never reaches" },
        { "Money", "1099511627776", int.MaxValue, "beyond what the game counts to" },
        { "Money", "9223372036854775807", int.MaxValue, "beyond what the game counts to" },
        { "Money", "-1099511627776", 0, "beyond what the game counts to" },
        { "Money", "'lots'", 0, "holds text where a whole number belongs" },
        { "Money", "12.5", 0, "holds a real number" },
        { "Money", "x'0102'", 0, "holds binary data" },
        { "Wood", "-3", 0, "play never reaches" },
        { "FirstGame", "9", 3, "play never reaches" },
        { "BackCount", "-1", 0, "play never reaches" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_counter_out_of_its_range_is_read_within_it_and_logged(string key, string sql, int expected, string logged)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hi-range-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        Platform.Log.LineWritten += lines.Add;
        try
        {
            // Opened and closed once so that the file and its kv table exist before the raw
            // insert.
            KeyValueStore.Open(dir).Dispose();
            // SetInt takes only an int, so text, real, binary and oversized values go in by SQL.
            // Pooling is off so that the connection lets go of the file when disposed and the
            // directory can be deleted.
            using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, KeyValueStore.FileName)};Pooling=False"))
            {
                raw.Open();
                using var insert = raw.CreateCommand();
                // The value is spliced in as an SQL literal, which lets one column receive 12.5,
                // 'lots' or x'0102' with its own storage type.
                insert.CommandText = $"INSERT INTO kv (key, int_value) VALUES ('{key}', {sql})";
                insert.ExecuteNonQuery();
            }

            using KeyValueStore save = KeyValueStore.Open(dir);
            GameState.ResetForTests(save);
            LocalData.GameInit();
            int read = key switch
            {
                "Level" => LocalData.level,
                "Island" => LocalData.island,
                "Money" => LocalData.money,
                "Wood" => LocalData.wood,
                "FirstGame" => LocalData.firstGame,
                _ => LocalData.backCount,
            };
            Assert.Equal(expected, read);
            // The same log line must name the key in quotes and give the reason, so a warning
            // about another key does not pass.
            Assert.Contains(lines, l => l.Contains($"\"{key}\"") && l.Contains(logged));
            GameState.ResetForTests();
        }
        finally
        {
            // Removal works although lines.Add makes a new delegate here, because delegates with
            // the same target and method are equal.
            Platform.Log.LineWritten -= lines.Add;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Clearing_an_island_at_the_largest_level_keeps_it_there_instead_of_turning_negative()
    {
        Store.SetInt("Level", int.MaxValue);
        Store.SetInt("Island", int.MaxValue);
        LocalData.GameInit();
        // One step beyond the largest int would wrap to a negative level; the counters must stay
        // at the limit, in memory and in the store.
        LocalData.HandleLevel();
        LocalData.HandleIsland(1);
        Assert.Equal((int.MaxValue, int.MaxValue), (LocalData.level, LocalData.island));
        Assert.Equal((int.MaxValue, int.MaxValue), (Store.GetInt("Level"), Store.GetInt("Island")));
    }
}
