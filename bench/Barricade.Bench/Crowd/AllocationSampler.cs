/*
 * Listens to the .NET runtime's garbage collection events in-process and keeps running totals
 * until they are printed. Event callbacks add sampled bytes per type and count gen 2 collections
 * per reason, but only between Start and Stop. Nothing clears the totals, so a second Start adds
 * to the first run's figures.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Barricade.Bench.Crowd;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB) by type, to see what a frame's
/// garbage is made of without a profiler.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, long> _bytes = new();
    private readonly ConcurrentDictionary<string, int> _fullReasons = new();
    /// <summary>
    /// Volatile because the runtime may deliver events on other threads than the one calling Start
    /// and Stop.
    /// </summary>
    private volatile bool _on;

    // The runtime's reasons for starting a collection.
    private static string ReasonName(int reason) => reason switch
    {
        0 => "small objects' budget",
        1 => "induced",
        2 => "low memory",
        4 => "large objects' budget",
        5 => "out of space (small)",
        6 => "out of space (large)",
        _ => "reason " + reason,
    };

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Keyword 0x1 selects the GC events; allocation ticks are only raised at Verbose level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix, as in GCStart_V2.
        if (_on && e.EventName is not null && e.EventName.StartsWith("GCStart", StringComparison.Ordinal) && e.Payload is not null)
        {
            var depth = e.PayloadNames!.IndexOf("Depth");
            var reason = e.PayloadNames.IndexOf("Reason");
            // Depth is the generation collected, so gen 0 and gen 1 starts are dropped here.
            if (depth >= 0 && reason >= 0 && Convert.ToInt32(e.Payload[depth]) == 2)
                _fullReasons.AddOrUpdate(ReasonName(Convert.ToInt32(e.Payload[reason])), 1, (_, n) => n + 1);
            return;
        }
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (i < 0 || a < 0)
            return;
        _bytes.AddOrUpdate((string)e.Payload[i]!, Convert.ToInt64(e.Payload[a]), (_, v) => v + Convert.ToInt64(e.Payload[a]));
    }

    public void Print(int top)
    {
        foreach (var (reason, n) in _fullReasons)
            Console.WriteLine($"  gen2 collections started by {reason}: {n}");
        // Whole-number division: 1,536 sampled bytes print as 1 KB.
        foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(top))
            Console.WriteLine($"  sampled {bytes / 1024,8} KB  {type}");
    }
}
