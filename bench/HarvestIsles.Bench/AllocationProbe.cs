using System.Diagnostics.Tracing;

namespace HarvestIsles.Bench;

/// <summary>
/// Names what the frame loop allocates: the runtime reports a sample about every 100 KB allocated, with the
/// type of the object that crossed the line, so a long enough run shows which types a frame keeps making
/// (on any thread: the audio and ad threads count too).
/// </summary>
internal sealed class AllocationProbe : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private bool _on;

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
        long amount = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (_bytesByType)
        {
            _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
        }
    }

    /// <summary>The types that took the most sampled bytes, largest first.</summary>
    public List<(string Type, long Bytes)> Top(int count)
    {
        lock (_bytesByType)
        {
            return _bytesByType.OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToList();
        }
    }
}
