using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Timing;

namespace HarvestIsles.Core;

/// <summary>
/// Records that change many times a minute (a goal's or a mission's count on every harvest hit) are written
/// at most every <see cref="IntervalSeconds"/> instead of on every change: each write builds the record's
/// whole text. What is still pending is written when the game scene goes (a quit, a scene change), while the
/// window is minimised, and by <see cref="FlushAll"/>, so a normal exit loses nothing.
/// </summary>
public static class PendingRecords
{
    /// <summary>Real seconds between the first unwritten change and its write.</summary>
    public const double IntervalSeconds = 4.0;

    // Each entry is a record's own cached write, so marking it again is found by reference and builds nothing.
    private static readonly List<Action> Pending = new(16);
    private static double _due = -1;

    /// <summary>Number of batches written so far (benchmarks tell the frames that wrote from the rest).</summary>
    public static int Flushes { get; private set; }

    public static bool HasPending => Pending.Count > 0;

    /// <summary>Asks for <paramref name="write"/> to run within the interval; pass the same delegate instance each time.</summary>
    public static void Mark(Action write)
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            if (ReferenceEquals(Pending[i], write)) return;
        }
        Pending.Add(write);
        if (_due < 0) _due = GameTime.UnscaledTime + IntervalSeconds;
    }

    /// <summary>Once a frame: writes what is due, and everything at once while the window is minimised.</summary>
    public static void Tick()
    {
        if (Pending.Count == 0) return;
        if (GameTime.UnscaledTime >= _due || GameHost.Current?.Minimised == true) FlushAll();
    }

    /// <summary>Writes every pending record now.</summary>
    public static void FlushAll()
    {
        if (Pending.Count == 0) return;
        _due = -1;
        Flushes++;
        // A write that marks another record (it should not) is kept for the next batch instead of being lost.
        int n = Pending.Count;
        for (int i = 0; i < n; i++) Pending[i]();
        Pending.RemoveRange(0, n);
    }

    /// <summary>Drops what is pending without writing it (a fresh game for a test).</summary>
    internal static void Forget()
    {
        Pending.Clear();
        _due = -1;
    }
}
