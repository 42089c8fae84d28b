using System.Diagnostics.Tracing;

namespace TetherArena.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type while it is
/// listening: a rough map of what a run allocates, without a profiler.
/// </summary>
/// <remarks>
/// The runtime hands its events to a listener late, on a thread of its own (often after the
/// next hundred frames of a headless run), so a sample is counted by the time it was taken, not
/// by the time it arrives: counting on arrival put a match's set-up (its content reads, char
/// buffers and string builders) into the steady frames after it.
/// </remarks>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private DateTime? _openSince;

    /// <summary>Samples taken while this is true are counted, whenever they arrive.</summary>
    public bool Listening
    {
        get => _openSince != null;
        set
        {
            if (value && _openSince == null)
            {
                _openSince = DateTime.UtcNow;
            }
            else if (!value && _openSince is { } from)
            {
                lock (_windows)
                {
                    _windows.Add((from, DateTime.UtcNow));
                }
                _openSince = null;
            }
        }
    }

    public IEnumerable<KeyValuePair<string, long>> Largest(int count)
    {
        lock (_bytes)
        {
            return _bytes.OrderByDescending(p => p.Value).Take(count).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The GC keyword at verbose level carries the allocation samples.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || !TakenWhileListening(e.TimeStamp.ToUniversalTime()))
        {
            return;
        }
        var name = e.PayloadNames!.IndexOf("TypeName") is var i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var j and >= 0 ? Convert.ToInt64(e.Payload[j]) : 100_000;
        lock (_bytes)
        {
            _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
        }
    }

    private bool TakenWhileListening(DateTime at)
    {
        if (_openSince is { } from && at >= from)
        {
            return true;
        }
        lock (_windows)
        {
            foreach (var (start, end) in _windows)
            {
                if (at >= start && at <= end)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
