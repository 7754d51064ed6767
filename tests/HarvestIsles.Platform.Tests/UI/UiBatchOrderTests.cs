/*
 * Checks that UiBatchOrder.Order brings entries with equal keys together without swapping any two
 * that overlap. Box builds an entry from a corner and a size, Run returns the index order with the
 * number of key changes the orderer reports, and ChangesAlong counts those changes again on its
 * own, so the report can be compared with the order. Three tests use boxes laid by hand, the last
 * one random boxes.
 */
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.UI;

public sealed class UiBatchOrderTests
{
    private static UiBatchEntry Box(ulong key, float x, float y, float w, float h) => new() { Key = key, X0 = x, Y0 = y, X1 = x + w, Y1 = y + h };

    private static (int[] Order, int Changes) Run(UiBatchEntry[] entries)
    {
        var order = new int[entries.Length];
        int changes = UiBatchOrder.Order(entries, order, new int[entries.Length]);
        return (order, changes);
    }

    /// <summary>
    /// Counts neighbours with different keys, which is one less than the number of batches; a
    /// single entry gives 0.
    /// </summary>
    private static int ChangesAlong(UiBatchEntry[] entries, int[] order)
    {
        int changes = 0;
        for (int k = 1; k < order.Length; k++)
            if (entries[order[k]].Key != entries[order[k - 1]].Key) changes++;
        return changes;
    }

    [Fact]
    public void LabelsOnTheirPillsDrawAsOneBatchOfPillsThenOneOfLabels()
    {
        const ulong sheet = 1, font = 2;
        // Three pills side by side, each with an icon and a label over it, given pill by pill.
        var entries = new List<UiBatchEntry>();
        for (int i = 0; i < 3; i++)
        {
            entries.Add(Box(sheet, i * 100, 0, 90, 40));
            entries.Add(Box(sheet, i * 100, 0, 40, 40));
            entries.Add(Box(font, i * 100 + 40, 5, 45, 30));
        }
        UiBatchEntry[] e = [.. entries];
        (int[] order, int changes) = Run(e);
        Assert.Equal(1, changes);
        Assert.Equal(changes, ChangesAlong(e, order));
        // The pills are 90 wide and 100 apart, so pill 3 may move ahead of label 2, but label 2
        // must stay behind its own pieces 0 and 1.
        Assert.Equal([0, 1, 3, 4, 6, 7, 2, 5, 8], order);
    }

    [Fact]
    public void APieceBetweenTwoOverlappingOnesKeepsThemApart()
    {
        const ulong a = 1, b = 2;
        // a, then b over it, then a again over both: three batches, in the order given; a b far off joins the b.
        UiBatchEntry[] e = [Box(a, 0, 0, 50, 50), Box(b, 10, 10, 50, 50), Box(a, 20, 20, 50, 50), Box(b, 200, 0, 10, 10)];
        (int[] order, int changes) = Run(e);
        Assert.Equal(2, changes);
        // Entry 3 overlaps nothing, so it may go before entry 1; the keys then run a, b, b, a,
        // which is two changes.
        Assert.Equal([0, 3, 1, 2], order);
    }

    [Fact]
    public void BoxesThatOnlyTouchDoNotOverlap()
    {
        Assert.False(Box(1, 0, 0, 10, 10).Overlaps(Box(2, 10, 0, 10, 10)));
        Assert.True(Box(1, 0, 0, 10, 10).Overlaps(Box(2, 9.5f, 9.5f, 10, 10)));
    }

    [Fact]
    public void OverlappingPiecesKeepTheirOrderAndNoOrderHasMoreChangesThanGiven()
    {
        // A fixed seed gives the same boxes on each run, so a failing round can be repeated.
        var rng = new Random(15);
        for (int round = 0; round < 300; round++)
        {
            int n = rng.Next(1, 60);
            var e = new UiBatchEntry[n];
            for (int i = 0; i < n; i++) e[i] = Box((ulong)rng.Next(1, 5), rng.Next(0, 500), rng.Next(0, 900), rng.Next(1, 200), rng.Next(1, 200));
            (int[] order, int changes) = Run(e);
            // Sorted, the order must give 0 to n - 1, so no entry is lost or drawn twice.
            Assert.Equal(Enumerable.Range(0, n), order.Order());
            Assert.Equal(changes, ChangesAlong(e, order));
            Assert.True(changes <= ChangesAlong(e, [.. Enumerable.Range(0, n)]));
            // The inverse of the order: at[i] is the place where entry i is drawn.
            var at = new int[n];
            for (int k = 0; k < n; k++) at[order[k]] = k;
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                    if (e[i].Overlaps(e[j])) Assert.True(at[i] < at[j], $"round {round}: {i} and {j} overlap but were swapped");
        }
    }
}
