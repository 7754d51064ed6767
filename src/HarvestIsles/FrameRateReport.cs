using System.Diagnostics;

namespace HarvestIsles;

/// <summary>
/// Measures the window's frame rate for <c>--report-fps</c>: after a short warm-up (first uploads, first
/// compiles), frames per second in real time, the slowest frame, and what the frame loop allocated.
/// </summary>
public sealed class FrameRateReport(float seconds, float warmupSeconds = 2f, Func<string>? describe = null)
{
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
            double ms = (now - _lastTick) * 1000.0 / Stopwatch.Frequency;
            if (ms > _worstMs)
            {
                _worstMs = ms;
                _worstAt = (now - _startTick) / (double)Stopwatch.Frequency;
                _worstCollections = Collections() - _lastCollections;
                _worstBytes = GC.GetAllocatedBytesForCurrentThread() - _lastBytes;
                _worstWhat = describe?.Invoke() ?? "";
            }
        }
        _lastTick = now;
        _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        _lastCollections = Collections();
        _drawCalls += drawCalls;
        _vertices += vertices;
        _interfaceDraws += interfaceDraws;
        double elapsed = (now - _startTick) / (double)Stopwatch.Frequency;
        if (_bytesAtHalf < 0 && elapsed >= seconds / 2)
        {
            _bytesAtHalf = GC.GetAllocatedBytesForCurrentThread();
            _framesAtHalf = _frames;
        }
        if (elapsed < seconds) return null;
        int frames = _frames - 1;
        long allocatedNow = GC.GetAllocatedBytesForCurrentThread();
        double bytes = (allocatedNow - _bytesAtStart) / (double)frames;
        double secondHalf = (allocatedNow - _bytesAtHalf) / (double)Math.Max(1, _frames - _framesAtHalf);
        long peakMb = Process.GetCurrentProcess().PeakWorkingSet64 >> 20;
        long heapMb = GC.GetGCMemoryInfo().HeapSizeBytes >> 20;
        return FormattableString.Invariant(
            $"average fps {frames / elapsed:0.0} over {elapsed:0.0} s, slowest frame {_worstMs:0.0} ms, {bytes:0.0} bytes allocated a frame ({secondHalf:0.0} in the second half), {Collections() - _collectionsAtStart} collections, peak memory {peakMb} MB, managed heap {heapMb} MB, {_drawCalls / (double)_frames:0.0} mesh draws a frame, {_vertices / 1000.0 / _frames:0.0}k vertices a frame, {_interfaceDraws / (double)_frames:0.0} interface draws a frame; the slowest frame came {_worstAt:0.0} s in, with {_worstCollections} collections and {_worstBytes} bytes allocated, {_worstWhat}");
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
