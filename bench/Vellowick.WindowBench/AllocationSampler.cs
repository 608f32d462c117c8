using System.Diagnostics.Tracing;
using Vellowick.Engine;

namespace Vellowick.WindowBench;

/// <summary>
/// Which types a run allocates once it is past its first frames: the runtime reports a sample about every
/// 100 KB with the type that crossed the mark, so over a few hundred frames the types that are allocated every
/// frame stand out. Printed when the run ends.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, (int Samples, long Bytes)> _types = [];
    private readonly Lock _gate = new();
    private long _armedAtFrame = long.MaxValue;

    public long FromFrame { get; init; } = 120;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        if (!World.HasCurrent || World.Current.Clock.FrameCount < FromFrame)
            return;
        var name = e.PayloadNames?.IndexOf("TypeName") is { } i and >= 0 ? e.Payload[i] as string ?? "?" : "?";
        var amount = e.PayloadNames?.IndexOf("AllocationAmount64") is { } j and >= 0 ? Convert.ToInt64(e.Payload[j], System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (_gate)
        {
            _types[name] = _types.TryGetValue(name, out var t) ? (t.Samples + 1, t.Bytes + amount) : (1, amount);
            _armedAtFrame = Math.Min(_armedAtFrame, World.Current.Clock.FrameCount);
        }
    }

    public void Report()
    {
        lock (_gate)
        {
            Console.Error.WriteLine($"Allocation samples from frame {FromFrame}: {_types.Values.Sum(t => t.Samples)}");
            foreach (var (name, (samples, bytes)) in _types.OrderByDescending(t => t.Value.Samples).Take(40))
                Console.Error.WriteLine($"  {samples,5}  {bytes,10}  {name}");
        }
    }
}
