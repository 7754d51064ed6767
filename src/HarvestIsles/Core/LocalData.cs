using HarvestIsles.Platform;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Core;

/// <summary>
/// The player's progress for the whole process: wallet, goods in the bag, bag load and capacity, level,
/// cleared islands, money factor, guide step and back-to-home count. Every change goes through the
/// operations here so the HUD and the save follow it.
/// </summary>
public static class LocalData
{
    public static int money;
    public static int island;
    public static int wood;
    public static int ore;
    public static int corn;
    public static int fruit;
    public static int bagDefaultCapacity = 200;
    public static int bagMaxCapacity = 200;

    /// <summary>Always wood + ore + corn + fruit; only this class writes it.</summary>
    public static int bagCurCapacity;

    /// <summary>The combat island to clear next, from 1.</summary>
    public static int level = 1;

    public static float moneyMultiple = 1f;

    /// <summary>
    /// Harvested goods flying to the bag that have not landed yet. They count against the bag's room, so a
    /// swing never sends more goods than the bag can take once they are in.
    /// </summary>
    public static int goodsOnTheWay;

    /// <summary>Goods the bag can still take, counting those on their way into it (never below 0).</summary>
    public static int BagRoom => Math.Max(0, bagMaxCapacity - bagCurCapacity - goodsOnTheWay);

    /// <summary>True when the bag, with the goods flying into it, is at its capacity.</summary>
    public static bool BagFull => bagCurCapacity + goodsOnTheWay >= bagMaxCapacity;

    /// <summary>
    /// How much of <paramref name="amount"/> of <paramref name="type"/> can be credited now: money all of it,
    /// goods no more than the bag has room for.
    /// </summary>
    public static int Fits(AssetType type, int amount) =>
        type is AssetType.Wood or AssetType.Ore or AssetType.Corn or AssetType.Fruit && amount > 0 ? Math.Min(amount, BagRoom) : amount;

    /// <summary>Guide step: 0 fresh game, 1 first dialogue shown, 2 conversion hint shown, 3 shop hint shown.</summary>
    public static int firstGame;

    public static int backCount;

    /// <summary>Money credited and money paid out since the process started (not stored; the headless summary reports them).</summary>
    public static long MoneyEarned { get; private set; }

    public static long MoneySpent { get; private set; }

    /// <summary>
    /// The HUD that shows the counters, or null when there is none. The HUD sets this at its creation; a HUD
    /// that has since been destroyed counts as none.
    /// </summary>
    public static ICounterDisplay? Hud
    {
        get => _hud is Component { IsDestroyed: true } ? null : _hud;
        set => _hud = value;
    }

    private static ICounterDisplay? _hud;

    private static KeyValueStore Store => GameState.Store;

    /// <summary>
    /// Loads the stored counters; the game manager calls this once, at its creation. A stored counter outside
    /// the range play can reach (a level below 1, a negative wallet) is put back within it, logged and stored so.
    /// </summary>
    public static void GameInit()
    {
        KeyValueStore store = Store;
        money = ReadCounter(store, Data.Money, 0, 0);
        island = ReadCounter(store, Data.Island, 0, 0);
        wood = ReadCounter(store, Data.Wood, 0, 0);
        ore = ReadCounter(store, Data.Ore, 0, 0);
        corn = ReadCounter(store, Data.Corn, 0, 0);
        fruit = ReadCounter(store, Data.Fruit, 0, 0);
        bagCurCapacity = BagLoad();
        level = ReadCounter(store, Data.Level, 1, 1);
        firstGame = ReadCounter(store, Data.FirstGame, 0, 0, LastGuideStep);
        backCount = ReadCounter(store, Data.BackCount, 0, 0);
    }

    /// <summary>The highest guide step (the shop hint shown).</summary>
    public const int LastGuideStep = 3;

    private static int ReadCounter(KeyValueStore store, string key, int defaultValue, int min, int max = int.MaxValue)
    {
        int value = store.GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        int repaired = Math.Clamp(value, min, max);
        Log.Warn($"The stored \"{key}\" was {value}, which play never reaches (it runs from {min}{(max == int.MaxValue ? " up" : $" to {max}")}); it is set to {repaired}.");
        store.SetInt(key, repaired);
        return repaired;
    }

    public static void HandleMoney(int target, MoneyReason reason = MoneyReason.Other, bool isSaveLocal = true)
    {
        money = Add(money, target);
        if (target > 0) MoneyEarned += target;
        else MoneySpent -= target;
        Economy.EconomyRecorder.Active?.Money(target, reason);
        Hud?.SetMoneyText();
        if (isSaveLocal) SaveMoney();
    }

    public static void HandleWood(int target, bool isSaveLocal = true)
    {
        wood = Add(wood, target);
        bagCurCapacity = Add(bagCurCapacity, target);
        Hud?.SetWoodResourceText();
        Hud?.SetBagText();
        if (isSaveLocal) SaveWood();
    }

    public static void HandleOre(int target, bool isSaveLocal = true)
    {
        ore = Add(ore, target);
        bagCurCapacity = Add(bagCurCapacity, target);
        Hud?.SetOreResourceText();
        Hud?.SetBagText();
        if (isSaveLocal) SaveOre();
    }

    public static void HandleCorn(int target, bool isSaveLocal = true)
    {
        corn = Add(corn, target);
        bagCurCapacity = Add(bagCurCapacity, target);
        Hud?.SetCornResourceText();
        Hud?.SetBagText();
        if (isSaveLocal) SaveCorn();
    }

    public static void HandleFruit(int target, bool isSaveLocal = true)
    {
        fruit = Add(fruit, target);
        bagCurCapacity = Add(bagCurCapacity, target);
        Hud?.SetFruitResourceText();
        Hud?.SetBagText();
        if (isSaveLocal) SaveFruit();
    }

    // Counts stop at the ends of their stored range instead of wrapping round (a full wallet plus a reward
    // would otherwise turn negative and be saved so).
    private static int Add(int value, int change) => (int)Math.Clamp((long)value + change, int.MinValue, int.MaxValue);

    private static int BagLoad() => (int)Math.Clamp((long)wood + ore + corn + fruit, int.MinValue, int.MaxValue);

    public static void SaveMoney() => Store.SetInt(Data.Money, money);

    public static void SaveWood() => Store.SetInt(Data.Wood, wood);

    public static void SaveOre() => Store.SetInt(Data.Ore, ore);

    public static void SaveCorn() => Store.SetInt(Data.Corn, corn);

    public static void SaveFruit() => Store.SetInt(Data.Fruit, fruit);

    public static void SaveAllResource()
    {
        SaveMoney();
        SaveWood();
        SaveOre();
        SaveCorn();
        SaveFruit();
    }

    /// <summary>Empties the bag and writes the wallet and all goods; the counters are redrawn by the caller.</summary>
    public static void ClearAllResources()
    {
        wood = 0;
        ore = 0;
        corn = 0;
        fruit = 0;
        bagCurCapacity = 0;
        SaveAllResource();
    }

    public static void HandleLevel()
    {
        level = Add(level, 1);
        Store.SetInt(Data.Level, level);
    }

    /// <summary>Not redrawn here: the HUD's island animation redraws the counter when it ends.</summary>
    public static void HandleIsland(int target)
    {
        island = Add(island, target);
        Store.SetInt(Data.Island, island);
    }

    /// <summary>Capacity from the bag upgrade, recomputed at every start and therefore not stored.</summary>
    public static void HandleBagMaxCapacity(float multiple)
    {
        float capacity = bagDefaultCapacity * multiple;
        bagMaxCapacity = (int)capacity;
        Hud?.SetBagText();
    }

    public static void HandleMoneyMultiple(float multiple)
    {
        moneyMultiple = multiple + 1;
    }

    public static void SetGameGuide(int target)
    {
        firstGame = target;
        Store.SetInt(Data.FirstGame, firstGame);
    }

    public static void HandleBackCount(int target)
    {
        backCount = target;
        Store.SetInt(Data.BackCount, backCount);
    }

    internal static void ResetToInitial()
    {
        money = island = wood = ore = corn = fruit = 0;
        bagDefaultCapacity = 200;
        bagMaxCapacity = 200;
        bagCurCapacity = 0;
        goodsOnTheWay = 0;
        level = 1;
        moneyMultiple = 1f;
        firstGame = 0;
        backCount = 0;
        MoneyEarned = MoneySpent = 0;
        Hud = null;
    }
}
