using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Buildings;

/// <summary>
/// On an island's root: owns the stored records of the buildings that are its direct children and keeps
/// them all under the island's own key, as one dictionary.
/// </summary>
[StartOrder(-99)]
public class IslandController : Component
{
    /// <summary>The island's storage key; unique per island.</summary>
    public string id = "";

    public Dictionary<string, BuildData> islandBuildData = new();

    private readonly List<BuildingController> _buildings = new();

    protected override void OnCreate() => LoadData();

    protected override void OnCloned(Component source) => islandBuildData = new Dictionary<string, BuildData>();

    /// <summary>
    /// Reads the island's stored records and hands each building its own. A record that cannot be used (the
    /// text unreadable, a missing record, a state or price out of range) is logged and that building keeps
    /// its designer record; every other building keeps its stored progress.
    /// </summary>
    public void LoadData()
    {
        KeyValueStore store = GameState.Store;
        RecordSerializer.Expect(typeof(Serialization<string, BuildData>));
        if (store.HasKey(id))
        {
            var wrapper = new Serialization<string, BuildData>();
            if (RecordSerializer.FromJsonOverwrite(store.GetString(id), wrapper, id))
            {
                islandBuildData = wrapper.ToDictionary();
                // The island only ever writes records it holds, so an empty or lopsided one was damaged.
                if (islandBuildData.Count == 0) Log.Error($"The stored buildings of '{id}' hold no record (a list is empty or missing); every building starts from its designer record.");
                else if (wrapper.keys.Count != wrapper.values.Count) Log.Error($"The stored buildings of '{id}' hold {wrapper.keys.Count} ids for {wrapper.values.Count} records; the unpaired ones are dropped.");
            }
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            BuildingController? building = Transform.GetChild(i).SceneObject.GetComponent<BuildingController>();
            if (building == null) continue;
            building.ParentScript = this;
            _buildings.Add(building);
            if (!islandBuildData.TryGetValue(building.BuildId, out BuildData? stored)) continue;
            string? problem = Problem(stored, building.BuildId);
            if (problem == null)
            {
                building.BuildData = stored;
                continue;
            }
            Log.Error($"The stored record of the building '{building.BuildId}' on '{id}' {problem}; it starts from its designer record.");
            islandBuildData[building.BuildId] = building.BuildData;
        }
    }

    private static string? Problem(BuildData? stored, string buildId)
    {
        if (stored == null) return "is missing";
        if (stored.states is < BuildingStates.NotShow or > BuildingStates.Show) return $"holds the state {(int)stored.states}";
        if (stored.cost < 0) return $"holds the price {stored.cost}";
        if (stored.unlockLevel < 0) return $"holds the island count {stored.unlockLevel}";
        // The key is what the building saves under; a record claiming another id would be saved twice.
        if (stored.id != buildId) stored.id = buildId;
        return null;
    }

    /// <summary>The buildings this island owns, in child order.</summary>
    public IReadOnlyList<BuildingController> Buildings => _buildings;

    /// <summary>Stores <paramref name="data"/> under <paramref name="buildId"/>, writing the records of every building of the island.</summary>
    public void SaveData(string buildId, BuildData data)
    {
        islandBuildData[buildId] = data;
        RecordSerializer.Store(GameState.Store, id, new Serialization<string, BuildData>(islandBuildData));
    }
}
