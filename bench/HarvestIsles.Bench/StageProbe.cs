using System.Diagnostics;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles.Bench;

/// <summary>Records, for each measured frame, the time and the managed bytes of every frame stage.</summary>
internal sealed class StageProbe : IFrameProbe
{
    private static readonly int StageCount = Enum.GetValues<FrameStage>().Length;
    private readonly long[] _ticks;
    private readonly long[] _bytes;
    private long _lastTick;
    private long _lastBytes;
    private int _frame = -1;

    public StageProbe(int frames)
    {
        Frames = frames;
        _ticks = new long[frames * StageCount];
        _bytes = new long[frames * StageCount];
    }

    public int Frames { get; }

    public void FrameStarting()
    {
        _frame++;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastTick = Stopwatch.GetTimestamp();
    }

    public void StageDone(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_frame >= 0 && _frame < Frames)
        {
            int i = _frame * StageCount + (int)stage;
            _ticks[i] += now - _lastTick;
            _bytes[i] += bytes - _lastBytes;
        }
        _lastTick = now;
        _lastBytes = bytes;
    }

    /// <summary>Median milliseconds, 99th-percentile milliseconds and mean bytes of one stage over the measured frames.</summary>
    public (double Median, double P99, double Bytes) Stage(FrameStage stage)
    {
        int n = Math.Min(_frame + 1, Frames);
        if (n <= 0) return (0, 0, 0);
        var ms = new double[n];
        long bytes = 0;
        for (int f = 0; f < n; f++)
        {
            int i = f * StageCount + (int)stage;
            ms[f] = _ticks[i] * 1000.0 / Stopwatch.Frequency;
            bytes += _bytes[i];
        }
        Array.Sort(ms);
        return (ms[n / 2], ms[Math.Min(n - 1, (int)(n * 0.99))], bytes / (double)n);
    }
}
