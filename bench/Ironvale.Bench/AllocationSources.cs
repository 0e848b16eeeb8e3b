using System.Diagnostics.Tracing;

namespace Ironvale.Bench;

/// <summary>
/// Names what allocates while it listens: the runtime reports a sampled allocation about every 100 KB with the type
/// of the object that crossed the mark, so a long enough run shows the types behind a bytes-per-frame figure.
/// </summary>
public sealed class AllocationSources : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private readonly object _gate = new();
    private bool _listening;

    /// <summary>Starts counting sampled allocations on every thread.</summary>
    public void Start()
    {
        lock (_gate)
        {
            _bytesByType.Clear();
            _listening = true;
        }
    }

    /// <summary>Stops counting and returns the sampled types, most bytes first.</summary>
    public List<KeyValuePair<string, long>> Stop()
    {
        lock (_gate)
        {
            _listening = false;
            var list = new List<KeyValuePair<string, long>>(_bytesByType);
            list.Sort(static (a, b) => b.Value.CompareTo(a.Value));
            return list;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.PayloadNames!.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(e.Payload[i]); break;
            }
        }
        lock (_gate)
        {
            if (!_listening) return;
            _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
        }
    }
}
