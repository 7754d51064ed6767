using System.Numerics;
using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Tests.Player;

namespace HarvestIsles.Tests.Buildings;

/// <summary>The game scene with helpers to reach the home island's docks and walk out on their quays.</summary>
public abstract class DockFixture : PlayerFixture
{
    protected ResourceConversion Dock(string id)
    {
        Transform home = Host.Scenes.ActiveScene.Find("HomeIsland")!.Transform;
        return FindAll<ResourceConversion>(home).Single(d => d.BuildId == id);
    }

    /// <summary>A point of the dock's frame (+z out along the quay) on the ground.</summary>
    protected static Vector3 OnDock(ResourceConversion dock, float z) =>
        dock.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, z), dock.Transform.Rotation);

    /// <summary>Puts the player on the dock's pad and walks out to the quay's end, into the exchange.</summary>
    protected void WalkOntoQuay(ResourceConversion dock)
    {
        Player.Transform.Position = OnDock(dock, -1f);
        Player.Transform.Rotation = dock.Transform.Rotation;
        Host.Step();
        WalkTo(OnDock(dock, 8.2f), 0.35f);
    }

    /// <summary>Walks back off the quay onto the island.</summary>
    protected void WalkOffQuay(ResourceConversion dock) => WalkTo(OnDock(dock, -2f), 0.5f);

    protected static void Request(ResourceConversion dock, int reward, params (AssetType Good, int Asked, int Given)[] goods)
    {
        dock.conversionInfo = Info(reward, goods);
        dock.cumulativeTime = 1f;
    }

    protected static ConversionInfo Info(int reward, params (AssetType Good, int Asked, int Given)[] goods)
    {
        var info = new ConversionInfo { reward = reward };
        foreach ((AssetType good, int asked, int given) in goods)
        {
            info.resourceRequirements.Add(new ResourceRequirement { assetType = good, exchangeNum = asked, giveNum = given, animNum = given });
        }
        return info;
    }

    /// <summary>Starts the game with a dock's request already stored, as a later start finds it.</summary>
    protected void StartWithRequest(string id, int reward, params (AssetType Good, int Asked, int Given)[] goods) =>
        StartGame(store => store.SetString(Data.ResourceConversion + id, Platform.Storage.RecordSerializer.ToJson(Info(reward, goods))));

    protected static void Bag(int wood = 0, int ore = 0, int corn = 0, int fruit = 0)
    {
        LocalData.wood = wood;
        LocalData.ore = ore;
        LocalData.corn = corn;
        LocalData.fruit = fruit;
        LocalData.bagCurCapacity = wood + ore + corn + fruit;
        LocalData.bagMaxCapacity = Math.Max(LocalData.bagMaxCapacity, LocalData.bagCurCapacity);
    }

    /// <summary>The texts of the request panel's rows, in order.</summary>
    protected static List<string> Rows(ResourceConversion dock)
    {
        var rows = new List<string>();
        Transform content = dock.requirementContent!.Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            rows.Add(content.GetChild(i).Find("Text")!.SceneObject.GetComponent<Platform.UI.Text>()!.Value);
        }
        return rows;
    }
}
