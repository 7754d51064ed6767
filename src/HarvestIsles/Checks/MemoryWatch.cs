namespace HarvestIsles.Checks;

/// <summary>
/// The process's memory over a long run: once the warm-up is over (the first islands built, the pools grown
/// to what play needs) it takes a settled reading, then samples the working set now and then, and at the end
/// settles again, so growth after the warm-up shows as the difference of the two settled readings.
/// </summary>
public sealed class MemoryWatch(double warmUpSeconds, double sampleEverySeconds = 60)
{
    private double _nextSample = -1;

    public double WarmUpSeconds { get; } = warmUpSeconds;

    public bool WarmedUp { get; private set; }

    /// <summary>Managed heap in use and working set at the end of the warm-up (after a full collection).</summary>
    public long WarmHeapBytes { get; private set; }

    public long WarmWorkingSetBytes { get; private set; }

    /// <summary>The largest working set sampled after the warm-up.</summary>
    public long PeakWorkingSetBytes { get; private set; }

    public long EndHeapBytes { get; private set; }

    public long EndWorkingSetBytes { get; private set; }

    /// <summary>Called every frame; reads memory only when a sample is due.</summary>
    public void Sample(double gameTime)
    {
        if (gameTime < _nextSample || gameTime < WarmUpSeconds) return;
        _nextSample = gameTime + sampleEverySeconds;
        if (!WarmedUp)
        {
            WarmedUp = true;
            WarmHeapBytes = GC.GetTotalMemory(forceFullCollection: true);
            WarmWorkingSetBytes = Environment.WorkingSet;
        }
        PeakWorkingSetBytes = Math.Max(PeakWorkingSetBytes, Environment.WorkingSet);
    }

    /// <summary>The settled end reading and a line for the summary.</summary>
    public string Finish(double gameTime)
    {
        EndHeapBytes = GC.GetTotalMemory(forceFullCollection: true);
        EndWorkingSetBytes = Environment.WorkingSet;
        PeakWorkingSetBytes = Math.Max(PeakWorkingSetBytes, EndWorkingSetBytes);
        if (!WarmedUp)
        {
            return FormattableString.Invariant($"memory: the run ended before the warm-up ({WarmUpSeconds:0} s); managed heap {Mb(EndHeapBytes)} MB, working set {Mb(EndWorkingSetBytes)} MB");
        }
        return FormattableString.Invariant(
            $"memory: from the end of the warm-up ({WarmUpSeconds:0} s) to {gameTime:0} s the managed heap went {Mb(WarmHeapBytes)} -> {Mb(EndHeapBytes)} MB ({Signed(EndHeapBytes - WarmHeapBytes)} MB), the working set {Mb(WarmWorkingSetBytes)} -> {Mb(EndWorkingSetBytes)} MB ({Signed(EndWorkingSetBytes - WarmWorkingSetBytes)} MB), peak {Mb(PeakWorkingSetBytes)} MB after the warm-up");
    }

    /// <summary>Growth of the managed heap after the warm-up, in bytes (0 before it ended).</summary>
    public long HeapGrowthBytes => WarmedUp ? EndHeapBytes - WarmHeapBytes : 0;

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    private static string Signed(long bytes) => (bytes >= 0 ? "+" : "") + Mb(bytes);
}
