using System.Diagnostics;

namespace HarvestIsles.Platform.Ads;

/// <summary>
/// The local network's own worker thread: it raises every event, in the order they were posted
/// (at their due time), so a viewer's reward always reaches the game before the close.
/// </summary>
internal sealed class AdEventThread : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(long Due, long Seq, Action Action)> _pending = new();
    private readonly Thread _thread;
    private long _seq;
    private bool _stopping;

    public AdEventThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Raises <paramref name="action"/> on the worker after <paramref name="delaySeconds"/>.</summary>
    public void Post(Action action, float delaySeconds = 0f)
    {
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0f, delaySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopping) return;
            var entry = (due, _seq++, action);
            int at = _pending.Count;
            // Keep the list sorted by due time, then by posting order.
            while (at > 0 && (_pending[at - 1].Due > due)) at--;
            _pending.Insert(at, entry);
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action action;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping) return;
                    if (_pending.Count > 0)
                    {
                        long wait = _pending[0].Due - Stopwatch.GetTimestamp();
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(wait / (double)Stopwatch.Frequency, 1.0)));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
                action = _pending[0].Action;
                _pending.RemoveAt(0);
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A game handler that throws must not stop the network's other events.
                Log.Error($"ad event handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _pending.Clear();
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
