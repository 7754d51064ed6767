/*
 * Feeds the invariant checker one broken state per case and verifies its counts, its log line and
 * its summary. A case first passes one sound frame, then writes the broken counters directly and
 * checks three more, which gives the expected 3 violations in 4 frames. The counters are static,
 * so the game state is reset both before and after a test.
 */
using HarvestIsles.Checks;
using HarvestIsles.Core;
using HarvestIsles.Platform;

namespace HarvestIsles.Tests.Checks;

public sealed class InvariantCheckerTests : IDisposable
{
    public InvariantCheckerTests()
    {
        Log.ToConsole = false;
        GameState.ResetForTests();
    }

    public void Dispose() => GameState.ResetForTests();

    /// <summary>Counters set straight, past the operations that keep them sound: what each broken state looks like.</summary>
    public static TheoryData<string, Invariant, string> Broken => new()
    {
        { "money -5", Invariant.NegativeMoney, "the wallet holds -5" },
        { "ore -2", Invariant.NegativeGoods, "ore -2" },
        { "wood 260 load 260 max 250", Invariant.BagOverCapacity, "the bag holds 260 of 250" },
        { "corn 10 load 12 max 250", Invariant.BagLoadNotSum, "the bag load is 12 but its goods add up to 10" },
    };

    /// <summary>
    /// Applies name and value pairs from left to right, and the order matters: goods add to the
    /// load, while "load" overwrites it. "corn 10 load 12 max 250" makes the load 10 and then 12,
    /// so it ends 2 above the goods.
    /// </summary>
    private static void Set(string state)
    {
        string[] w = state.Split(' ');
        for (int i = 0; i < w.Length; i += 2)
        {
            int v = int.Parse(w[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            switch (w[i])
            {
                case "money": LocalData.money = v; break;
                case "wood": LocalData.wood = v; LocalData.bagCurCapacity += v; break;
                // Moving the load along with the goods keeps the two equal, so "ore -2" breaks
                // only the sign rule and the total stays at one violation per frame.
                case "ore": LocalData.ore = v; LocalData.bagCurCapacity += v; break;
                case "corn": LocalData.corn = v; LocalData.bagCurCapacity += v; break;
                case "load": LocalData.bagCurCapacity = v; break;
                case "max": LocalData.bagMaxCapacity = v; break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_broken_state_is_counted_every_frame_logged_once_with_its_game_time_and_named_in_the_summary(string state, Invariant kind, string found)
    {
        var checker = new InvariantChecker();
        checker.Check(1.0);
        Assert.Equal(0, checker.Violations);
        Assert.Equal("invariants: 0 violations in 1 frames", checker.Summary());

        Set(state);
        // Only the growth is compared later: three bad frames must add a single error.
        int errors = Log.ErrorCount;
        checker.Check(12.5);
        checker.Check(12.6);
        checker.Check(12.7);

        Assert.Equal(3, checker.Count(kind));
        Assert.Equal(3, checker.Violations);
        Assert.Equal(12.5, checker.FirstAt(kind));
        Assert.Contains(found, checker.First(kind));
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Contains("12.50 s", Log.LastLine);
        Assert.Contains(found, Log.LastLine);
        Assert.Contains($"{InvariantChecker.Describe(kind)} x3, first at 12.50 s: ", checker.Summary());
        Assert.StartsWith("invariants: 3 violations in 4 frames", checker.Summary());
    }
}
