using System.Diagnostics;
using System.Runtime.InteropServices;
using HarvestIsles.Platform.Hosting;

namespace HarvestIsles;

/// <summary>
/// Measures the window's frame rate for <c>--report-fps</c>: after a short warm-up (first uploads, first
/// compiles), frames per second in real time, the slowest frame, and what the frame loop allocated. The
/// slowest frames are listed with what they did themselves (the main thread's CPU time, its compiling, the
/// update and draw stages), and so are the frames with the most main-thread work: a frame the game made
/// slow tells apart from one that waited for the rasteriser's threads or a busy machine. Set as the host's
/// probe, it times the stages.
/// </summary>
public sealed class FrameRateReport(float seconds, float warmupSeconds = 2f, Func<string>? describe = null) : IFrameProbe
{
    public const double SlowFrameMs = 12.0;
    private const int Kept = 12;

    private readonly record struct Frame(double At, double Ms, double CpuMs, double JitMs, long Methods, double UpdateMs, double LoadingMs, double DrawMs, int Collections, long Bytes, string What);

    /// <summary>The frames of the largest measure seen (sized up front: keeping one allocates only its description).</summary>
    private sealed class Largest
    {
        private readonly Frame[] _frames = new Frame[Kept];
        private readonly double[] _keys = new double[Kept];
        public int Count { get; private set; }

        /// <summary>Where a frame of <paramref name="key"/> goes: a free place, the place of the smallest kept, or -1.</summary>
        public int SlotFor(double key)
        {
            if (Count < Kept) return Count++;
            int smallest = 0;
            for (int i = 1; i < Kept; i++)
                if (_keys[i] < _keys[smallest]) smallest = i;
            return key > _keys[smallest] ? smallest : -1;
        }

        public void Put(int slot, double key, Frame f)
        {
            _keys[slot] = key;
            _frames[slot] = f;
        }

        public List<Frame> InTimeOrder()
        {
            var list = new List<Frame>(_frames.AsSpan(0, Count).ToArray());
            list.Sort((a, b) => a.At.CompareTo(b.At));
            return list;
        }
    }

    private readonly Largest _slowest = new();
    private readonly Largest _busiest = new();
    private int _slowSeen;
    private int _slowOwn;
    private double _mostCpuMs;
    private double _mostJitMs;
    private long _ownBytes;

    // The stages of the frame being drawn.
    private long _stageTick;
    private long _updateTicks;
    private long _loadingTicks;
    private long _drawTicks;
    private long _lastCpuNs;
    private TimeSpan _lastJit;
    private long _lastMethods;

    // What was going on in the slowest frame: when, whether a collection ran, what it allocated, and the game's own word.
    private double _worstAt;
    private int _worstCollections;
    private long _worstBytes;
    private string _worstWhat = "";
    private long _lastBytes;
    private int _lastCollections;
    private readonly Stopwatch _clock = new();
    private long _startTick;
    private long _lastTick;
    private double _worstMs;
    private int _frames;
    private long _bytesAtStart;
    private int _collectionsAtStart;
    // The second half on its own: pools and caches grow in the first minutes of play, steady play shows after.
    private long _bytesAtHalf = -1;
    private int _framesAtHalf;
    private long _drawCalls;
    private long _vertices;
    private long _interfaceDraws;

    // What allocated in the second half, by frame stage and by step (kind and owner's type; an outer step's
    // bytes include those of the steps it ran). Sized up front, and touched only by steps that allocated.
    private readonly long[] _stageBytes = new long[Enum.GetValues<FrameStage>().Length];
    private readonly Dictionary<(string Kind, Type Owner), (long Bytes, int Calls)> _allocatingSteps = new(256);
    private long _stageStartBytes;

    private bool InSecondHalf => _bytesAtHalf >= 0;

    void IFrameProbe.FrameStarting()
    {
        _stageStartBytes = GC.GetAllocatedBytesForCurrentThread();
        _stageTick = Stopwatch.GetTimestamp();
        _updateTicks = 0;
        _loadingTicks = 0;
        _drawTicks = 0;
    }

    void IFrameProbe.StageDone(FrameStage stage)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (InSecondHalf) _stageBytes[(int)stage] += bytes - _stageStartBytes;
        _stageStartBytes = bytes;
        if (stage == FrameStage.Draw) _drawTicks += now - _stageTick;
        else if (stage == FrameStage.SceneLoading) _loadingTicks += now - _stageTick;
        else _updateTicks += now - _stageTick;
        _stageTick = now;
    }

    void IFrameProbe.StepMeasured(string kind, object owner, long ticks, long bytes)
    {
        if (bytes <= 0 || !InSecondHalf || _allocatingSteps.Count >= 250) return;
        Type type = owner as Type ?? (owner as System.Reflection.MemberInfo)?.DeclaringType ?? owner.GetType();
        ref (long Bytes, int Calls) t = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_allocatingSteps, (kind, type), out _);
        t.Bytes += bytes;
        t.Calls++;
    }

    /// <summary>Counts one drawn frame of the running game (with its mesh and interface draw calls); returns the report line once the time is up.</summary>
    public string? FrameDrawn(int drawCalls = 0, int vertices = 0, int interfaceDraws = 0)
    {
        if (!_clock.IsRunning) _clock.Start();
        if (_frames == 0 && _clock.Elapsed.TotalSeconds < warmupSeconds) return null;
        long now = _clock.ElapsedTicks;
        if (_frames++ == 0)
        {
            _startTick = now;
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _collectionsAtStart = Collections();
        }
        else
        {
            Measure(now);
        }
        _lastTick = now;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastCollections = Collections();
        _lastCpuNs = ThreadCpuNs();
        _lastJit = System.Runtime.JitInfo.GetCompilationTime(true);
        _lastMethods = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        _drawCalls += drawCalls;
        _vertices += vertices;
        _interfaceDraws += interfaceDraws;
        double elapsed = (now - _startTick) / (double)Stopwatch.Frequency;
        if (_bytesAtHalf < 0 && elapsed >= seconds / 2)
        {
            _bytesAtHalf = GC.GetAllocatedBytesForCurrentThread() - _ownBytes;
            _framesAtHalf = _frames;
        }
        if (elapsed < seconds) return null;
        int frames = _frames - 1;
        long allocatedNow = GC.GetAllocatedBytesForCurrentThread() - _ownBytes;
        double bytes = (allocatedNow - _bytesAtStart) / (double)frames;
        double secondHalf = (allocatedNow - _bytesAtHalf) / (double)Math.Max(1, _frames - _framesAtHalf);
        long peakMb = Process.GetCurrentProcess().PeakWorkingSet64 >> 20;
        long heapMb = GC.GetGCMemoryInfo().HeapSizeBytes >> 20;
        return FormattableString.Invariant(
            $"average fps {frames / elapsed:0.0} over {elapsed:0.0} s, slowest frame {_worstMs:0.0} ms, {bytes:0.0} bytes allocated a frame ({secondHalf:0.0} in the second half), {Collections() - _collectionsAtStart} collections, peak memory {peakMb} MB, managed heap {heapMb} MB, {_drawCalls / (double)_frames:0.0} mesh draws a frame, {_vertices / 1000.0 / _frames:0.0}k vertices a frame, {_interfaceDraws / (double)_frames:0.0} interface draws a frame; the slowest frame came {_worstAt:0.0} s in, with {_worstCollections} collections and {_worstBytes} bytes allocated, {_worstWhat}");
    }

    // The frame that just ended: its time, and what it did itself when it is among the slowest or the busiest.
    private void Measure(long now)
    {
        double ms = (now - _lastTick) * 1000.0 / Stopwatch.Frequency;
        double cpu = (ThreadCpuNs() - _lastCpuNs) / 1e6;
        double jit = (System.Runtime.JitInfo.GetCompilationTime(true) - _lastJit).TotalMilliseconds;
        _mostCpuMs = Math.Max(_mostCpuMs, cpu);
        _mostJitMs = Math.Max(_mostJitMs, jit);
        if (ms > SlowFrameMs)
        {
            _slowSeen++;
            if (cpu > SlowFrameMs) _slowOwn++;
        }
        int slow = ms > SlowFrameMs ? _slowest.SlotFor(ms) : -1;
        int busy = _busiest.SlotFor(cpu);
        if (slow < 0 && busy < 0 && ms <= _worstMs) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var f = new Frame((now - _startTick) / (double)Stopwatch.Frequency, ms, cpu, jit, System.Runtime.JitInfo.GetCompiledMethodCount(true) - _lastMethods,
            _updateTicks * 1000.0 / Stopwatch.Frequency, _loadingTicks * 1000.0 / Stopwatch.Frequency, _drawTicks * 1000.0 / Stopwatch.Frequency,
            Collections() - _lastCollections, before - _lastBytes, describe?.Invoke() ?? "");
        if (slow >= 0) _slowest.Put(slow, ms, f);
        if (busy >= 0) _busiest.Put(busy, cpu, f);
        if (ms > _worstMs)
        {
            _worstMs = ms;
            _worstAt = f.At;
            _worstCollections = f.Collections;
            _worstBytes = f.Bytes;
            _worstWhat = f.What;
        }
        // The report's own words are not the game's allocations.
        _ownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>How many frames were over <see cref="SlowFrameMs"/>; the slowest and the busiest frames in time order, one line each.</summary>
    public IEnumerable<string> SlowFrames()
    {
        yield return FormattableString.Invariant(
            $"{_slowSeen} frames over {SlowFrameMs:0} ms, {_slowOwn} of them with over {SlowFrameMs:0} ms of the main thread's own CPU time (the rest waited: for the rasteriser's threads or a busy machine); most main-thread CPU in a frame {_mostCpuMs:0.0} ms, most compiling {_mostJitMs:0.0} ms");
        foreach (Frame f in _slowest.InTimeOrder()) yield return Line("slow frame", f);
        foreach (Frame f in _busiest.InTimeOrder()) yield return Line("busy frame", f);
        var stages = new List<string>();
        foreach (FrameStage stage in Enum.GetValues<FrameStage>())
            if (_stageBytes[(int)stage] > 0) stages.Add(FormattableString.Invariant($"{stage} {_stageBytes[(int)stage]} B"));
        yield return "allocated in the second half by stage: " + (stages.Count == 0 ? "nothing" : string.Join(", ", stages));
        foreach (KeyValuePair<(string Kind, Type Owner), (long Bytes, int Calls)> kv in _allocatingSteps.OrderByDescending(kv => kv.Value.Bytes).Take(20))
        {
            Type t = kv.Key.Owner;
            string owner = t.DeclaringType is { } outer ? $"{outer.Name}+{t.Name}" : t.Name;
            yield return FormattableString.Invariant($"  allocating step in the second half: {kv.Key.Kind} {owner}: {kv.Value.Bytes} B in {kv.Value.Calls} calls");
        }
    }

    private static string Line(string what, Frame f) => FormattableString.Invariant(
        $"  {what} {f.At:0.00} s in: {f.Ms:0.0} ms, main thread CPU {f.CpuMs:0.0} ms, compiling {f.JitMs:0.0} ms ({f.Methods} methods), update {f.UpdateMs:0.0} ms, scene building {f.LoadingMs:0.0} ms, draw {f.DrawMs:0.0} ms, {f.Collections} collections, {f.Bytes} bytes, {f.What}");

    // The calling thread's CPU time; 0 where the clock is not there to ask.
    private static long ThreadCpuNs()
    {
        if (!OperatingSystem.IsLinux() || s_noThreadClock) return 0;
        try
        {
            return clock_gettime(ThreadCpuClock, out TimeSpec t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noThreadClock = true;
            return 0;
        }
    }

    private static bool s_noThreadClock;
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
