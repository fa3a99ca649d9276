using System.Diagnostics.Tracing;

namespace Talon.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and counts them by type, to find
/// what a frame allocates. Only samples taken between <see cref="Start"/> and <see cref="Stop"/> are counted.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> _bytesByType = new();
    private bool _on;

    /// <summary>Starts counting.</summary>
    public void Start() => _on = true;

    /// <summary>Stops counting.</summary>
    public void Stop() => _on = false;

    /// <summary>Prints the sampled types, most bytes first.</summary>
    public void Print()
    {
        lock (_bytesByType)
        {
            foreach (var (type, bytes) in _bytesByType.OrderByDescending(p => p.Value).Take(25))
            {
                Console.WriteLine($"  allocated ~{bytes / 1024.0:0} KB  {type}{Owners(type)}");
            }
        }
    }

    // A compiler-made type (a closure's class) is named after its place only: say which types hold one of that name.
    private static string Owners(string type)
    {
        if (!type.StartsWith('<'))
        {
            return "";
        }

        var owners = new List<string>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!(assembly.GetName().Name ?? "").StartsWith("Talon", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (var t in assembly.GetTypes())
            {
                if (t.Name == type && t.DeclaringType != null)
                {
                    owners.Add(t.DeclaringType.FullName ?? t.DeclaringType.Name);
                }
            }
        }

        return owners.Count == 0 ? "" : " in " + string.Join(" or ", owners);
    }

    /// <inheritdoc />
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    /// <inheritdoc />
    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_on || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.PayloadNames == null)
        {
            return;
        }

        var typeIndex = eventData.PayloadNames.IndexOf("TypeName");
        var amountIndex = eventData.PayloadNames.IndexOf("AllocationAmount64");
        if (typeIndex < 0)
        {
            return;
        }

        var type = eventData.Payload![typeIndex] as string ?? "?";
        var amount = amountIndex >= 0 && eventData.Payload[amountIndex] is ulong a ? (long)a : 100_000;
        lock (_bytesByType)
        {
            _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
        }
    }
}
