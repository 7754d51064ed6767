using System.Diagnostics;

namespace HarvestIsles.Platform.Ads;

/// <summary>What an ad raises on the network's thread.</summary>
internal enum AdEventKind : byte
{
    /// <summary>A plain action (the network's start-up answer).</summary>
    Action,

    /// <summary>A load's answer: filled or not.</summary>
    Answer,

    /// <summary>A load asked of an ad that was already shown.</summary>
    AlreadyShown,

    Opening,
    Earned,
    Closed,
}

/// <summary>
/// One queued event: the ad and the generation it was raised for (an ad that loads again or is destroyed, and
/// handed out anew, moves on, so an event still queued for its earlier life is dropped), or a plain action.
/// A value, so raising an event allocates nothing.
/// </summary>
internal readonly record struct AdEvent(LocalAd? Ad, AdEventKind Kind, int Generation, Action? Action = null)
{
    public void Raise()
    {
        if (Action != null) Action();
        else Ad?.Deliver(Kind, Generation);
    }
}

/// <summary>
/// The local network's own worker thread: it raises every event, in the order they were posted
/// (at their due time), so a viewer's reward always reaches the game before the close.
/// </summary>
internal sealed class AdEventThread : IDisposable
{
    private readonly object _gate = new();
    // Room for every event a few ads raise at once, so posting from the main thread does not grow it in play.
    private readonly List<(long Due, AdEvent Event)> _pending = new(32);
    private readonly Thread _thread;
    private bool _stopping;

    public AdEventThread(string name)
    {
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    /// <summary>Raises <paramref name="action"/> on the worker after <paramref name="delaySeconds"/>.</summary>
    public void Post(Action action, float delaySeconds = 0f) => Post(new AdEvent(null, AdEventKind.Action, 0, action), delaySeconds);

    /// <summary>Raises <paramref name="e"/> on the worker after <paramref name="delaySeconds"/>.</summary>
    public void Post(in AdEvent e, float delaySeconds = 0f)
    {
        long due = Stopwatch.GetTimestamp() + (long)(Math.Max(0f, delaySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopping) return;
            int at = _pending.Count;
            // Keep the list sorted by due time, then by posting order.
            while (at > 0 && (_pending[at - 1].Due > due)) at--;
            _pending.Insert(at, (due, e));
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            AdEvent e;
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
                e = _pending[0].Event;
                _pending.RemoveAt(0);
            }
            try
            {
                e.Raise();
            }
            catch (Exception ex)
            {
                // A game handler that throws must not stop the network's other events.
                Log.Error($"ad event handler failed: {ex.GetType().Name}: {ex.Message}");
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
