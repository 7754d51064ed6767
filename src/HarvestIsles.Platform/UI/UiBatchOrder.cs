namespace HarvestIsles.Platform.UI;

/// <summary>
/// One piece of the interface as the batcher sees it: the state it draws with (its texture and clip rect, as one
/// key) and the window box its pixels lie in.
/// </summary>
public struct UiBatchEntry
{
    public ulong Key;
    public float X0, Y0, X1, Y1;
    public int First, Count;

    public readonly bool Overlaps(in UiBatchEntry o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
}

/// <summary>
/// Puts the interface's pieces in an order that needs fewer state changes (each a draw call) and draws the same
/// picture: a piece may go before pieces drawn ahead of it only when their boxes do not meet, so whatever
/// overlaps keeps its order. A piece's level is the lowest it can take: that of the highest piece it overlaps
/// among those drawn before it, one more when that piece draws with another key. Pieces of one level never
/// overlap one drawn with another key, so each level draws key by key, in the order they were given.
/// </summary>
public static class UiBatchOrder
{
    /// <summary>
    /// Writes the drawing order of <paramref name="entries"/> into <paramref name="order"/> (as long as them);
    /// <paramref name="levels"/> is scratch of the same length. Returns the number of key changes along the order, never more than along the order given.
    /// </summary>
    public static int Order(ReadOnlySpan<UiBatchEntry> entries, Span<int> order, Span<int> levels)
    {
        int n = entries.Length;
        int top = -1;
        for (int i = 0; i < n; i++)
        {
            int level = 0;
            ref readonly UiBatchEntry e = ref entries[i];
            for (int j = 0; j < i; j++)
            {
                if (!e.Overlaps(entries[j])) continue;
                int need = levels[j] + (entries[j].Key == e.Key ? 0 : 1);
                if (need > level) level = need;
            }
            levels[i] = level;
            if (level > top) top = level;
        }
        int written = 0, changes = 0;
        bool any = false;
        ulong last = 0;
        for (int level = 0; level <= top; level++)
        {
            // The key drawn last goes on first, so a level that starts with it adds no change.
            if (any) written = Take(entries, levels, level, last, order, written);
            for (int i = 0; i < n; i++)
            {
                if (levels[i] != level) continue;
                if (any) changes++;
                last = entries[i].Key;
                any = true;
                written = Take(entries, levels, level, last, order, written);
            }
        }
        // Levels taken greedily can, rarely, change key more often than the order given: that one is kept then.
        int given = 0;
        for (int i = 1; i < n; i++)
            if (entries[i].Key != entries[i - 1].Key) given++;
        if (given > changes) return changes;
        for (int i = 0; i < n; i++) order[i] = i;
        return given;
    }

    // Every entry of the level with the key, in the order given; a taken entry's level is marked below zero.
    private static int Take(ReadOnlySpan<UiBatchEntry> entries, Span<int> levels, int level, ulong key, Span<int> order, int written)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            if (levels[i] != level || entries[i].Key != key) continue;
            order[written++] = i;
            levels[i] = -1 - level;
        }
        return written;
    }
}
