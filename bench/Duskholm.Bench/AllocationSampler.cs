using System.Diagnostics.Tracing;

namespace Duskholm.Bench;

/// <summary>
/// Names what is allocated: the runtime reports the type of the object that crossed each ~100 KB
/// of allocation, so over a long run the counts show which types a steady frame makes.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, int> _types = [];

    public IReadOnlyDictionary<string, int> Types => _types;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }
}
