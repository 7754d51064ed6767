using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;

namespace HarvestIsles.Buildings;

/// <summary>
/// On a row of a dock's request panel: the good the row shows now. Rows are pooled, so a good that lands late
/// checks this before it writes to a row that may already belong to another request.
/// </summary>
public class ResourceUiType : Component
{
    public AssetType assetType;
}
