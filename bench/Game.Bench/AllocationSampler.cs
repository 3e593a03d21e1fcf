/*
 * Tallies the runtime's allocation tick events by type name while Recording is on. The base
 * listener reports each event source to OnEventSourceCreated, which subscribes to the runtime's
 * own; its events then reach OnEventWritten, which filters them into the dictionary behind
 * Samples.
 */
using System.Diagnostics.Tracing;

namespace Quillmoor.Bench.GameBench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB allocated) by type, to show what allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> _samples = new();
    private bool _recording;

    public bool Recording
    {
        get => _recording;
        set => _recording = value;
    }

    public IEnumerable<KeyValuePair<string, int>> Samples => _samples.OrderByDescending(p => p.Value);

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        // Allocation ticks are verbose events; at a lower level none would arrive.
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // Matched by prefix because the runtime adds a version suffix to the name.
        if (!_recording || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is null)
            return;
        int index = eventData.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = index >= 0 ? eventData.Payload[index]?.ToString() ?? "?" : "?";
        lock (_samples)
            _samples[type] = _samples.GetValueOrDefault(type) + 1;
    }
}
