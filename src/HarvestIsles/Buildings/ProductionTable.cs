using HarvestIsles.Core;
using HarvestIsles.World;

namespace HarvestIsles.Buildings;

/// <summary>How long a production building takes per unit of each good (data/tables/production.json).</summary>
public sealed class ProductionTable
{
    /// <summary>Seconds per unit when the table does not name the good.</summary>
    public const float DefaultOutputTime = 60f;

    private readonly Dictionary<AssetType, float> _outputTimes = new();

    public float OutputTime(AssetType good) => _outputTimes.TryGetValue(good, out float t) ? t : DefaultOutputTime;

    public static ProductionTable Read(DataReader file)
    {
        var table = new ProductionTable();
        foreach ((string name, DataReader value) in file["outputTime"].Members())
        {
            if (!Enum.TryParse(name, ignoreCase: false, out AssetType good) || !Enum.IsDefined(good) || char.IsDigit(name[0]))
            {
                throw value.Error($"\"{name}\" is not one of {string.Join(", ", Enum.GetNames<AssetType>())}");
            }
            // Under a second the building would hand over a stream, past an hour it would never be visited full.
            table._outputTimes[good] = value.Float(1f, 3600f);
        }
        return table;
    }
}
