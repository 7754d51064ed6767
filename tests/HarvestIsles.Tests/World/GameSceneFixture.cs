using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
using HarvestIsles.UI;
using HarvestIsles.World;

namespace HarvestIsles.Tests.World;

/// <summary>
/// The real game scene in a headless host, on a fresh game (every static piece of state reset) with a
/// save that is either in memory or one the test hands in.
/// </summary>
public abstract class GameSceneFixture : IDisposable
{
    protected GameSceneFixture()
    {
        Log.ToConsole = false;
        GameState.ResetForTests();
        // Every test plays the same game each run, whatever ran before it in this process.
        Rng.Seed(1);
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; private set; }

    protected GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("the game scene is not running");

    protected PlayerManager Player => Gm.player!;

    /// <summary>
    /// False (the default): a save that has not met the guide yet is started as a returning player's, every
    /// guide line said and today's reward taken, so the test meets the game rather than the welcome. True:
    /// the save is started as it stands (tests of the guide and the daily reward). Kept across restarts.
    /// </summary>
    protected bool NewPlayer { get; set; }

    /// <summary>The device clock the game reads (null: the machine's); kept across restarts.</summary>
    protected Func<DateTime>? DeviceClock { get; set; }

    /// <summary>Puts the game into the host like start-up does, then goes straight to "Main" (the loading screen's bar is tested on its own).</summary>
    protected void StartGame(Action<KeyValueStore>? prepareSave = null, KeyValueStore? store = null, GameOptions? options = null)
    {
        if (store != null) GameState.UseStore(store);
        if (DeviceClock != null) DeviceServices.UtcNowOverride = DeviceClock;
        prepareSave?.Invoke(GameState.Store);
        if (!NewPlayer) ReturningPlayer(GameState.Store);
        GameSetup.Install(Host, options ?? new GameOptions());
        Host.Scenes.LoadScene(GameSetup.MainScene);
        Host.Step();
    }

    /// <summary>Marks the guide as met and today's reward as taken, where the save says nothing of them yet.</summary>
    public static void ReturningPlayer(KeyValueStore store)
    {
        if (store.HasKey(Data.FirstGame)) return;
        store.SetInt(Data.FirstGame, 3);
        if (!store.HasKey(Data.NpcGuide))
        {
            var said = new List<NpcDialogueInfo>();
            foreach (DialogueType type in Enum.GetValues<DialogueType>()) said.Add(new NpcDialogueInfo { name = type.ToString(), dialogueType = type, isDone = true });
            store.SetString(Data.NpcGuide, RecordSerializer.ToJson(new Serialization<NpcDialogueInfo>(said)));
        }
        if (!store.HasKey(Data.SignInTime)) store.SetString(Data.SignInTime, SignInManager.FormatSignInTime(DeviceServices.UtcNow));
    }

    /// <summary>A new host on the same save, as when the game is quit and started again.</summary>
    protected void Restart(KeyValueStore store)
    {
        Host.Dispose();
        GameState.ResetForTests(store);
        Host = new HeadlessHost();
        StartGame();
    }

    /// <summary>A player's tap on the middle of an interface element, then two frames for it to land.</summary>
    protected void TapOn(Transform element)
    {
        Platform.UI.Rect r = ((Platform.UI.RectTransform)element).WorldRect.ToWindow(Screen.Height);
        Host.Pointer.Tap(r.Center.X, r.Center.Y);
        Host.Step(2);
    }

    protected static List<T> FindAll<T>(Transform root, bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        root.SceneObject.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The pool an object belongs to, or null.</summary>
    protected static string? PoolOf(SceneObject obj)
    {
        foreach (KeyValuePair<string, List<SceneObject>> kv in ObjectPool.Instance.poolsDict)
        {
            if (kv.Value.Contains(obj)) return kv.Key;
        }
        return null;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GameState.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
