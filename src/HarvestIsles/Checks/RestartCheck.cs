using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Checks;

/// <summary>
/// The end of an unattended run: what was played must be in the save and come back from it. The deferred
/// values are written as a quit would write them; every stored value is compared with what the game holds;
/// then the game is started again, headless, on the same save, and every stored value and what the new game
/// holds is compared with the first run's. Each difference is a <see cref="Invariant.RestartMismatch"/>.
/// </summary>
public static class RestartCheck
{
    /// <summary>Frames the second start runs once it takes input, so every component has started.</summary>
    public const int SettleFrames = 3;

    /// <summary>
    /// Runs the check after <paramref name="first"/>'s last frame and disposes it. <paramref name="reopen"/>
    /// closes the save and opens it again from its file (or hands back the same store where there is no file);
    /// the restarted game is left running on it for the caller to dispose.
    /// </summary>
    public static HeadlessHost Run(HeadlessHost first, GameOptions options, Func<KeyValueStore> reopen, InvariantChecker checker, out string summary)
    {
        double at = Platform.Timing.GameTime.Time;
        StoredRecords.WriteDeferred(first.Scenes.ActiveScene);
        var differences = new List<string>();
        if (GameState.Store.HasPendingWrites) differences.Add(FormattableString.Invariant($"{GameState.Store.PendingWriteCount} values could not be written"));
        SortedDictionary<string, string> stored = StoredRecords.Stored(GameState.Store);
        // A run that ended while the game was still loading holds no records of its own yet: what it holds in
        // play is the records' defaults, not a disagreement with the save, so only the stored side is compared.
        bool played = GameSetup.IsGameReady(first);
        SortedDictionary<string, string> live = played ? StoredRecords.Live(first.Scenes.ActiveScene) : new();
        Compare("stored", stored, "held in play", live, differences);
        first.Dispose();

        KeyValueStore store = reopen();
        GameState.StartOver(store);
        int warnings = Log.WarningCount, errors = Log.ErrorCount;
        var second = new HeadlessHost { RethrowComponentErrors = false };
        var again = new GameOptions { Headless = true, Settings = options.Settings, GameDataDir = options.GameDataDir, Ads = options.Ads };
        GameSetup.Install(second, again);
        bool ready = second.RunUntil(() => GameSetup.IsGameReady(second), 60f);
        second.Step(SettleFrames);
        if (!ready) differences.Add("the second start did not reach the game within 60 s");
        if (Log.WarningCount > warnings || Log.ErrorCount > errors)
        {
            differences.Add(FormattableString.Invariant($"the second start logged {Log.WarningCount - warnings} warnings and {Log.ErrorCount - errors} errors (see the log)"));
        }
        SortedDictionary<string, string> storedAgain = StoredRecords.Stored(GameState.Store);
        SortedDictionary<string, string> liveAgain = StoredRecords.Live(second.Scenes.ActiveScene);
        Compare("stored before the restart", stored, "stored after it", storedAgain, differences);
        Compare("held before the restart", live, "held after it", liveAgain, differences);
        Compare("stored", storedAgain, "held after the restart", liveAgain, differences);

        foreach (string d in differences) checker.Report(Invariant.RestartMismatch, at, d, logEvery: true);
        summary = differences.Count == 0
            ? FormattableString.Invariant($"restart: {stored.Count} stored values read back and match the game after a second start")
            : FormattableString.Invariant($"restart: {differences.Count} differences over {stored.Count} stored values; first: {differences[0]}");
        return second;
    }

    /// <summary>Every key both sides hold must hold the same; a key only one side knows is not compared.</summary>
    private static void Compare(string aName, SortedDictionary<string, string> a, string bName, SortedDictionary<string, string> b, List<string> differences)
    {
        foreach ((string key, string value) in a)
        {
            if (!b.TryGetValue(key, out string? other) || other == value) continue;
            int from = FirstDifference(value, other);
            differences.Add($"\"{key}\" {aName} {Around(value, from)}, {bName} {Around(other, from)}");
        }
    }

    private static int FirstDifference(string a, string b)
    {
        int n = Math.Min(a.Length, b.Length), i = 0;
        while (i < n && a[i] == b[i]) i++;
        return i;
    }

    // A long record is shown around where the two first differ.
    private static string Around(string value, int at)
    {
        if (value.Length <= 120) return value;
        int from = Math.Max(0, at - 60);
        int to = Math.Min(value.Length, at + 60);
        return (from > 0 ? "..." : "") + value[from..to] + (to < value.Length ? "..." : "");
    }
}
