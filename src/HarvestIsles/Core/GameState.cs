using HarvestIsles.Platform;
using HarvestIsles.Platform.Device;
using HarvestIsles.Platform.Localization;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Core;

/// <summary>
/// The save the game writes to, and the one place that resets every piece of static game state
/// (progress, settings, manager instances, the object pool) so each test starts from a new game.
/// </summary>
public static class GameState
{
    private static readonly List<Action> Resets = new();
    private static KeyValueStore? _store;
    private static bool _ownsStore;

    /// <summary>
    /// The open save. Start-up sets it with <see cref="UseStore"/>; used before that (a tool, a test that
    /// did not reset) it is a store in memory, and the log says progress will not be kept.
    /// </summary>
    public static KeyValueStore Store
    {
        get
        {
            if (_store == null)
            {
                Log.Warn("No save is open; progress is kept in memory only.");
                _store = KeyValueStore.OpenInMemory();
                _ownsStore = true;
            }
            return _store;
        }
    }

    /// <summary>Makes <paramref name="store"/> the game's save. The caller keeps ownership.</summary>
    public static void UseStore(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (_ownsStore) _store?.Dispose();
        _store = store;
        _ownsStore = false;
    }

    /// <summary>Adds a reset for static state kept outside this folder (a manager's own static instance).</summary>
    public static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>
    /// Puts every static piece of game state back to how a fresh process has it, and starts on
    /// <paramref name="store"/> (or a new empty store in memory when none is given).
    /// </summary>
    public static void ResetForTests(KeyValueStore? store = null) => StartOver(store);

    /// <summary>
    /// The same for a second start inside one process (the restart check at the end of an unattended run):
    /// everything as a fresh process has it, on <paramref name="store"/>, which the caller keeps.
    /// </summary>
    public static void StartOver(KeyValueStore? store)
    {
        PendingRecords.Forget();
        LocalData.ResetToInitial();
        Config.ResetToInitial();
        ObjectPool.ResetInstance();
        // The engine's own process-wide state: the current language and its bound labels, device overrides.
        Localizer.Reset();
        DeviceServices.Reset();
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (Action reset in resets) reset();

        if (_ownsStore) _store?.Dispose();
        _store = store ?? KeyValueStore.OpenInMemory();
        _ownsStore = store == null;
    }
}
