using HarvestIsles.Buildings;
using HarvestIsles.Checks;
using HarvestIsles.Core;
using HarvestIsles.Platform;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Storage;
using HarvestIsles.Platform.Timing;
using HarvestIsles.World;

namespace HarvestIsles.Tests.Checks;

/// <summary>A short unattended run on a save folder, then the game started again on it.</summary>
public sealed class RestartCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hi-restart-" + Guid.NewGuid().ToString("N"));
    private KeyValueStore _store;
    private HeadlessHost? _second;

    public RestartCheckTests()
    {
        Log.ToConsole = false;
        _store = KeyValueStore.Open(_dir);
        GameState.ResetForTests(_store);
    }

    public void Dispose()
    {
        _second?.Dispose();
        _store.Dispose();
        GameState.ResetForTests();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private KeyValueStore Reopen()
    {
        _store.Dispose();
        _store = KeyValueStore.Open(_dir);
        return _store;
    }

    /// <summary>Plays <paramref name="seconds"/> from a fresh save with every frame checked.</summary>
    private (HeadlessHost Host, InvariantChecker Checker) Play(float seconds)
    {
        var host = new HeadlessHost { RethrowComponentErrors = false };
        GameSetup.Install(host, new GameOptions { Headless = true, AutoPlay = true });
        var checker = new InvariantChecker();
        for (float t = 0f; t < seconds; t += host.FrameTime)
        {
            AutoPilot.Drive(host.Pointer);
            host.Step();
            checker.Check(GameTime.Time);
        }
        Assert.True(GameSetup.IsGameReady(host));
        return (host, checker);
    }

    /// <summary>What a faulty game could leave behind at the end of a run, and the key the check must name.</summary>
    private const string InFlight = "goods still flying to a dock's box (a sound end)";

    public static TheoryData<string, string?> Ends => new()
    {
        { "nothing", null },
        { InFlight, null },
        { "a level raised in play and never written", Data.Level },
        { "a record damaged in the save", Data.TargetData },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void After_a_short_run_every_stored_value_comes_back_from_a_second_start_and_a_difference_is_named(string fault, string? key)
    {
        (HeadlessHost first, InvariantChecker checker) = Play(25f);
        int money = LocalData.money, wood = LocalData.wood, level = LocalData.level;
        Assert.True(LocalData.MoneyEarned > 0 || LocalData.bagCurCapacity > 0, "the pilot did nothing in the run");
        if (key == Data.Level) LocalData.level++;
        if (key == Data.TargetData) GameState.Store.SetString(Data.TargetData, "{\"target\":[{\"name\":");
        if (fault == InFlight)
        {
            // Handed over but not landed yet: a second start lands it, and neither the save nor the game differs for it.
            ResourceConversion dock = GameManager.Instance!.buildingUnlockObservers.OfType<ResourceConversion>().First(d => d.conversionInfo.resourceRequirements.Count > 0);
            dock.conversionInfo.resourceRequirements[0].animNum--;
        }

        _second = RestartCheck.Run(first, new GameOptions { Headless = true, AutoPlay = true }, Reopen, checker, out string summary);

        Assert.True(GameSetup.IsGameReady(_second));
        Assert.Same(_store, GameState.Store);
        if (key == null)
        {
            Assert.Equal(0, checker.Violations);
            Assert.Matches(@"^restart: \d+ stored values read back and match the game after a second start$", summary);
            // The second game holds what the first one had (the goods in the air at the end are not in the bag in either).
            Assert.Equal(money, LocalData.money);
            Assert.Equal(wood, LocalData.wood);
            Assert.Equal(level, LocalData.level);
        }
        else
        {
            Assert.True(checker.Count(Invariant.RestartMismatch) > 0, $"{fault} went unnoticed");
            Assert.Contains($"\"{key}\"", checker.First(Invariant.RestartMismatch));
            Assert.Contains($"\"{key}\"", summary);
        }
    }

    [Fact]
    public void A_run_that_ends_while_the_game_is_still_loading_is_not_taken_for_a_save_the_game_disagrees_with()
    {
        (HeadlessHost played, InvariantChecker first) = Play(25f);
        _second = RestartCheck.Run(played, new GameOptions { Headless = true, AutoPlay = true }, Reopen, first, out _);
        Assert.Equal(0, first.Violations);
        _second.Dispose();
        _second = null;

        // Started again on that save and stopped a few frames in, before the loading screen hands over.
        GameState.StartOver(Reopen());
        var loading = new HeadlessHost { RethrowComponentErrors = false };
        GameSetup.Install(loading, new GameOptions { Headless = true, AutoPlay = true });
        loading.Step(5);
        Assert.False(GameSetup.IsGameReady(loading));
        var checker = new InvariantChecker();
        _second = RestartCheck.Run(loading, new GameOptions { Headless = true, AutoPlay = true }, Reopen, checker, out string summary);

        Assert.True(GameSetup.IsGameReady(_second));
        Assert.Equal(0, checker.Violations);
        Assert.Matches(@"^restart: \d+ stored values read back", summary);
    }
}
