using System.Globalization;
using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.UI;

namespace HarvestIsles.Checks;

/// <summary>
/// The game's progress as it would be stored: each key with the text (or number) its owner writes for what
/// it holds now. Set beside the save, it shows a change that was never written; set beside a second start on
/// the same save, it shows a record that did not come back as it was.
/// </summary>
public static class StoredRecords
{
    /// <summary>Every stored value the running scene owns, by key, as its owner would write it now.</summary>
    public static SortedDictionary<string, string> Live(GameScene scene)
    {
        var live = new SortedDictionary<string, string>(StringComparer.Ordinal);
        Number(live, Data.Money, LocalData.money);
        Number(live, Data.Island, LocalData.island);
        Number(live, Data.Wood, LocalData.wood);
        Number(live, Data.Ore, LocalData.ore);
        Number(live, Data.Corn, LocalData.corn);
        Number(live, Data.Fruit, LocalData.fruit);
        Number(live, Data.Level, LocalData.level);
        Number(live, Data.FirstGame, LocalData.firstGame);
        Number(live, Data.BackCount, LocalData.backCount);

        foreach (IslandController island in All<IslandController>(scene))
        {
            live[island.id] = RecordSerializer.ToJson(new Serialization<string, BuildData>(island.islandBuildData));
        }
        foreach (ResourceConversion dock in All<ResourceConversion>(scene)) live[dock.StoreKey] = RecordSerializer.ToJson(dock.conversionInfo);
        foreach (AutomaticProduction store in All<AutomaticProduction>(scene)) Number(live, store.OutputKey, store.curOutputNum);
        foreach (ShopController shop in All<ShopController>(scene))
        {
            if (shop.shopData != null) live[Data.Shop] = RecordSerializer.ToJson(shop.shopData);
        }
        foreach (Pet house in All<Pet>(scene))
        {
            if (house.petData != null && house.IsLoaded) live[Data.Pet] = RecordSerializer.ToJson(house.petData);
        }
        foreach (Mission board in All<Mission>(scene))
        {
            if (board.missionData != null) live[Data.Mission] = RecordSerializer.ToJson(board.missionData);
        }
        foreach (CharacterStats stats in All<CharacterStats>(scene))
        {
            if (stats.equipData != null) live[stats.EquipKey] = RecordSerializer.ToJson(stats.equipData);
        }
        if (SettingsManager.Instance is { } settings) live[Data.Settings] = RecordSerializer.ToJson(settings.settingsData);
        if (LanguageManager.Instance is { } language) live[Data.LanguageData] = RecordSerializer.ToJson(language.languageInfo);
        if (TargetManager.Instance is { } targets)
        {
            live[Data.TargetData] = RecordSerializer.ToJson(new Serialization<TargetData>(targets.targetData));
            Number(live, Data.TargetIndex, targets.curTarget);
        }
        if (Npc.Instance is { } guide) live[Data.NpcGuide] = RecordSerializer.ToJson(new Serialization<NpcDialogueInfo>(guide.npcDialogueList));
        return live;
    }

    /// <summary>The save as it stands, by key: the text slot where there is one, else the number.</summary>
    public static SortedDictionary<string, string> Stored(KeyValueStore store)
    {
        var stored = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (StoredValue row in store.ReadAll())
        {
            stored[row.Key] = row.Text ?? row.Int?.ToString(CultureInfo.InvariantCulture) ?? "";
        }
        return stored;
    }

    /// <summary>
    /// Writes what the game holds but writes only at the end of a stretch (the wallet and the goods while a
    /// building is paid for or a ship is loaded, the building and dock records with them, the goal and mission
    /// counts waiting for their batch), as a quit would.
    /// </summary>
    public static void WriteDeferred(GameScene scene)
    {
        foreach (BuildingController building in All<BuildingController>(scene)) building.SaveData();
        foreach (ResourceConversion dock in All<ResourceConversion>(scene)) dock.SaveExchangeData();
        LocalData.SaveAllResource();
        PendingRecords.FlushAll();
        GameState.Store.RetryPendingWrites();
    }

    private static void Number(SortedDictionary<string, string> into, string key, int value) =>
        into[key] = value.ToString(CultureInfo.InvariantCulture);

    private static List<T> All<T>(GameScene scene) where T : class
    {
        var list = new List<T>();
        scene.FindAll(list, includeInactive: true);
        return list;
    }
}
