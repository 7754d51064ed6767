using HarvestIsles.Actors;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.World;

/// <summary>
/// Until the equipment shop stands in the scene, its designer table (or the stored one) sets the player's
/// tools at start, as the shop does when it loads (after the player's own start has reset them).
/// </summary>
public sealed class StarterEquipment : Component
{
    public ShopData? shopData;
    public PlayerManager? player;

    protected override void OnStart()
    {
        if (shopData == null || player == null) return;
        ShopData data = shopData.Copy();
        KeyValueStore store = GameState.Store;
        if (store.HasKey(Data.Shop)) RecordSerializer.FromJsonOverwrite(store.GetString(Data.Shop), data, Data.Shop);
        player.InitEquipmentAttribute(data);
    }
}
