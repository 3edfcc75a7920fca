using System.Diagnostics.Tracing;

namespace Hedgerow.Bench;

/// <summary>
/// The runtime's own allocation samples (one event about every 100 KB allocated, naming the type of the object that
/// crossed the mark), summed by type while it listens: which types a run's garbage is made of, so a missed
/// allocation goal says where to look.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, long> _bytesByType = new(StringComparer.Ordinal);
    private volatile bool _listening;

    /// <summary>Starts counting the samples that arrive from now on.</summary>
    public void Begin()
    {
        lock (_bytesByType) _bytesByType.Clear();
        _listening = true;
    }

    /// <summary>Stops counting; the types seen, largest share first.</summary>
    public IReadOnlyList<(string Type, long Bytes)> End(int top)
    {
        _listening = false;
        lock (_bytesByType)
            return _bytesByType.OrderByDescending(p => p.Value).Take(top).Select(p => (p.Key, p.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_listening || e.EventId != AllocationTickEvent || e.PayloadNames == null || e.Payload == null) return;
        string type = "?";
        long bytes = 0;
        for (int i = 0; i < e.PayloadNames.Count; i++)
        {
            if (e.PayloadNames[i] == "TypeName") type = e.Payload[i] as string ?? "?";
            else if (e.PayloadNames[i] == "AllocationAmount64") bytes = Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture);
        }
        lock (_bytesByType) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + bytes;
    }
}
