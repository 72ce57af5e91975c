using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Duskholm.Bench;

/// <summary>
/// Names what each allocating frame of the main thread made: the runtime, asked for its sampled
/// allocation events at the high rate, reports nearly every object of a quiet thread (a type seen
/// again within a few milliseconds is folded into its next report's count and size). Events arrive
/// late on the listener's own thread, so frames are matched to them by time after the run.
/// </summary>
internal sealed partial class AllocationTrace : EventListener
{
    // GCSampledObjectAllocationHigh, and the type loads the runtime reports beside it.
    const EventKeywords SampledHigh = (EventKeywords)0x200001;

    readonly record struct Made(long Thread, DateTime At, IntPtr Type, long Bytes, long Count);

    public static int Seen, Sampled;
    readonly List<Made> _made = new(1 << 16);
    readonly long _mainThread = gettid();
    readonly List<(int Frame, DateTime From, DateTime To, long Bytes)> _frames = new(1024);

    [LibraryImport("libc")]
    private static partial int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, SampledHigh);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        Interlocked.Increment(ref Seen);
        if (e.EventName?.StartsWith("GCSampledObjectAllocation", StringComparison.Ordinal) != true) return;
        Interlocked.Increment(ref Sampled);
        var p = e.PayloadNames!;
        var type = (IntPtr)Number(e.Payload![p.IndexOf("TypeID")]);
        var count = Number(e.Payload[p.IndexOf("ObjectCountForTypeSample")]);
        var bytes = Number(e.Payload[p.IndexOf("TotalSizeForTypeSample")]);
        lock (_made) _made.Add(new Made(e.OSThreadId, e.TimeStamp.ToUniversalTime(), type, bytes, count));
    }

    /// <summary>A measured frame of the main thread that allocated, from the end of the last frame to the end of this one.</summary>
    public void Frame(int frame, DateTime from, DateTime to, long bytes)
    {
        if (_frames.Count < _frames.Capacity) _frames.Add((frame, from, to, bytes));
    }

    /// <summary>Each allocating frame with the types the main thread made in it (waits for late events first).</summary>
    public void Print(TextWriter to)
    {
        Thread.Sleep(1500);
        to.WriteLine($"seen {Seen} sampled {Sampled} kept {_made.Count} main {_mainThread}");
        Made[] made;
        lock (_made) made = [.. _made.Where(m => m.Thread == _mainThread)];
        foreach (var (frame, from, end, bytes) in _frames)
        {
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {bytes} B"));
            var types = made.Where(m => m.At > from && m.At <= end)
                .GroupBy(m => m.Type)
                .Select(g => (Name: Name(g.Key), Bytes: g.Sum(m => m.Bytes), Count: g.Sum(m => m.Count)))
                .OrderByDescending(t => t.Bytes);
            if (Environment.GetEnvironmentVariable("TRACE_NEAR") != null)
                foreach (var m in made.Where(m => m.At > from.AddMilliseconds(-200) && m.At <= end.AddMilliseconds(200)))
                    to.WriteLine($"      near {(m.At - end).TotalMilliseconds:F1} ms {m.Bytes} {Name(m.Type)}");
            foreach (var (name, b, n) in types) to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {b,7} B {n,4} x {name}"));
        }
    }

    static long Number(object? o) => o switch
    {
        IntPtr p => p,
        UIntPtr p => (long)p,
        ulong u => (long)u,
        _ => Convert.ToInt64(o, CultureInfo.InvariantCulture),
    };

    static string Name(IntPtr type)
    {
        try
        {
            return Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr(type))?.ToString() ?? $"type {type:x}";
        }
        catch (ArgumentException)
        {
            return $"type {type:x}";
        }
    }
}

/// <summary>Marks the measured frames in a trace of the process, so a trace reader can split its allocations by frame.</summary>
[EventSource(Name = "Duskholm-Bench-Frames")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1)]
    public void Warm() => WriteEvent(1);

    [Event(2)]
    public void Frame(long frame, long bytes) => WriteEvent(2, frame, bytes);
}
