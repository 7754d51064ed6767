using HarvestIsles.Actors;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Storage;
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
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; private set; }

    protected GameManager Gm => GameManager.Instance ?? throw new InvalidOperationException("the game scene is not running");

    protected PlayerManager Player => Gm.player!;

    /// <summary>Puts the game into the host like start-up does, then goes straight to "Main" (the loading screen's bar is tested on its own).</summary>
    protected void StartGame(Action<KeyValueStore>? prepareSave = null, KeyValueStore? store = null, GameOptions? options = null)
    {
        if (store != null) GameState.UseStore(store);
        prepareSave?.Invoke(GameState.Store);
        GameSetup.Install(Host, options ?? new GameOptions());
        Host.Scenes.LoadScene(GameSetup.MainScene);
        Host.Step();
    }

    /// <summary>A new host on the same save, as when the game is quit and started again.</summary>
    protected void Restart(KeyValueStore store)
    {
        Host.Dispose();
        GameState.ResetForTests(store);
        Host = new HeadlessHost();
        StartGame();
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
