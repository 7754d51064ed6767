/*
 * Fills a real store under the temp directory with SetInt calls and times each one alone. Run
 * warms up first, then takes the samples, then sorts them to read median, 99th percentile and
 * maximum by index.
 */
using System.Diagnostics;
using HarvestIsles.Platform.Storage;

namespace HarvestIsles.Bench;

/// <summary>Cost of one committed SetInt on a real save file, as a burst of landing goods would make them.</summary>
public static class StoreWriteBenchmark
{
    public readonly record struct Result(double MedianMicroseconds, double P99Microseconds, double MaxMicroseconds, double BytesPerWrite, int Writes);

    public static Result Run(int writes = 20_000, int warmup = 2_000)
    {
        // The process id keeps two benches running at once out of each other's directory.
        string dir = Path.Combine(Path.GetTempPath(), "hi-bench-store-" + Environment.ProcessId);
        try
        {
            using KeyValueStore store = KeyValueStore.Open(dir);
            for (int i = 0; i < warmup; i++) store.SetInt("Wood", i);

            var samples = new double[writes];
            // Read after the sample array exists, so that array is not counted as a cost of the
            // writes.
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < writes; i++)
            {
                long start = Stopwatch.GetTimestamp();
                store.SetInt("Wood", i);
                samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

            // With 20,000 sorted samples the median is index 10,000 and P99 index 19,800; writes
            // must be at least 1.
            Array.Sort(samples);
            return new Result(samples[writes / 2], samples[(int)(writes * 0.99)], samples[^1], (double)bytes / writes, writes);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
