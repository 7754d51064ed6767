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

    private struct StepTotals
    {
        public long Ticks;
        public long Bytes;
        public long Calls;
    }

    // Sized for every kind of step up front, so recording allocates nothing that the frames would be charged with.
    private readonly Dictionary<(string Kind, Type Owner), StepTotals> _steps = new(1024);

    public void StepMeasured(string kind, object owner, long ticks, long bytes)
    {
        if (_frame < 0 || _frame >= Frames) return;
        Type type = owner as Type ?? (owner as System.Reflection.MemberInfo)?.DeclaringType ?? owner.GetType();
        ref StepTotals t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_steps, (kind, type), out _);
        t.Ticks += ticks;
        t.Bytes += bytes;
        t.Calls++;
        if (bytes > 0 && _allocations.Count < _allocations.Capacity) _allocations.Add((_frame, kind, type, bytes));
    }

    // Each step that allocated, with its frame, for the listing of where steady frames allocate (kept up to its capacity).
    private readonly List<(int Frame, string Kind, Type Owner, long Bytes)> _allocations = new(4096);

    /// <summary>The steps that allocated in frame <paramref name="frame"/>, one "kind owner bytes" text each.</summary>
    public IEnumerable<string> AllocatingSteps(int frame)
    {
        foreach ((int f, string kind, Type owner, long bytes) in _allocations)
            if (f == frame) yield return $"{kind} {Describe(owner)} {bytes} B";
    }

    // A closure's class is nested in the class that wrote it; name both.
    private static string Describe(Type t) => t.DeclaringType is { } outer ? $"{outer.Name}+{t.Name}" : t.Name;

    /// <summary>The steps that allocated, most bytes first, or the costliest ones; per frame, or in all.</summary>
    public IEnumerable<(string Name, double MsPerFrame, double BytesPerFrame, double CallsPerFrame)> Steps(bool allocating, int count, bool perFrame = true)
    {
        int n = perFrame ? Math.Max(1, Math.Min(_frame + 1, Frames)) : 1;
        var rows = _steps.Select(kv => (Name: $"{kv.Key.Kind} {Describe(kv.Key.Owner)}", Ms: kv.Value.Ticks * 1000.0 / Stopwatch.Frequency / n,
            Bytes: kv.Value.Bytes / (double)n, Calls: kv.Value.Calls / (double)n));
        return (allocating ? rows.Where(r => r.Bytes > 0).OrderByDescending(r => r.Bytes) : rows.OrderByDescending(r => r.Ms)).Take(count).ToList();
    }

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
