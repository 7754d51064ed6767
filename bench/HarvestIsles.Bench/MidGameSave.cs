using HarvestIsles.Buildings;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Bench;

/// <summary>
/// The save every measured run starts from: a player some islands in, with every building of the home island
/// standing, a pet at their side and money to spend, so the frame is measured on the full scene (buildings,
/// guards and archers on the combat island, a pirate ship off it). Made once per bench run by the game's own
/// code in a headless frame loop, then copied for each run.
/// </summary>
internal static class MidGameSave
{
    /// <summary>The main level the save stands at: guards with archers, and a pirate ship off the island.</summary>
    public const int Level = 8;

    public const int Money = 5000;

    /// <summary>Builds the save in <paramref name="dir"/>; returns what it holds, for the report.</summary>
    public static string Make(string dir)
    {
        Rng.Seed(20261225);
        Log.ToConsole = false;
        Directory.CreateDirectory(dir);
        string held;
        using (KeyValueStore store = KeyValueStore.Open(dir))
        {
            GameState.ResetForTests(store);
            MetTheGuide(store);
            using (var host = new HeadlessHost { RethrowComponentErrors = false })
            {
                GameSetup.Install(host, new GameOptions { Headless = true, DataDir = dir });
                if (!host.RunUntil(() => GameSetup.IsGameReady(host), 30f)) throw new InvalidOperationException("the game scene never got ready");
                host.Step(3);
                for (int i = LocalData.level; i < Level; i++) LocalData.HandleLevel();
                LocalData.HandleIsland(Level - 1 - LocalData.island);
                LocalData.HandleMoney(Money - LocalData.money);
                var buildings = new List<BuildingController>();
                foreach (SceneObject root in host.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(buildings, includeInactive: true);
                foreach (BuildingController b in buildings)
                {
                    if (b.States != BuildingStates.Show) b.Show();
                }
                Pet? pets = GameManager.Instance?.petManager;
                PetInfo? pet = pets?.petData?.petInfos.FirstOrDefault();
                if (pet != null) pets!.RefreshSelectedItem(pet);
                host.RunFor(1f);
                held = $"level {LocalData.level}, {buildings.Count} buildings standing, {(pet != null ? "a pet" : "no pet")}, money {LocalData.money}";
            }
            GameState.ResetForTests();
        }
        return held;
    }

    /// <summary>A copy of the save in <paramref name="to"/> for one run (the lock and the log stay behind).</summary>
    public static void CopyTo(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            string name = Path.GetFileName(file);
            if (name == KeyValueStore.LockFileName || name.EndsWith(".log", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(to, name), overwrite: true);
        }
    }

    // A returning player: the guide's lines said and today's reward taken, so the runs meet play, not the welcome.
    private static void MetTheGuide(KeyValueStore store)
    {
        store.SetInt(Data.FirstGame, 3);
        var said = new List<NpcDialogueInfo>();
        foreach (DialogueType type in Enum.GetValues<DialogueType>()) said.Add(new NpcDialogueInfo { name = type.ToString(), dialogueType = type, isDone = true });
        RecordSerializer.Store(store, Data.NpcGuide, new Serialization<NpcDialogueInfo>(said));
        store.SetString(Data.SignInTime, SignInManager.FormatSignInTime(DeviceServices.UtcNow));
    }
}
