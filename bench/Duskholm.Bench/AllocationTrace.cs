using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Duskholm.Bench;

/// <summary>
/// Names what each allocating frame of the main thread made, type by type. The runtime reports every
/// object made (both sampled-allocation keywords at once mean all of them) only when asked from
/// process start, so <see cref="Relaunch"/> starts the measuring child with its event pipe switched on;
/// the events arrive late on the listener's own thread and are matched to frames by time after the run.
/// </summary>
internal sealed partial class AllocationTrace : EventListener
{
    const EventKeywords EveryObject = (EventKeywords)0x2200000;
    const string On = "DOTNET_EnableEventPipe";

    readonly record struct Made(long Thread, DateTime At, IntPtr Type, long Bytes);

    readonly List<Made> _made = new(1 << 16);
    readonly long _mainThread = gettid();
    readonly List<(int Frame, DateTime From, DateTime To, long Bytes)> _frames = new(1024);

    [LibraryImport("libc")]
    private static partial int gettid();

    /// <summary>True in a process started with the events on.</summary>
    public static bool Tracing => Environment.GetEnvironmentVariable(On) == "1";

    /// <summary>Runs this bench again with the same arguments and the events on; its output is ours.</summary>
    public static int Relaunch(string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Duskholm.Bench.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The pipe's own file is not read: the listener in the child takes the events.
        var file = Path.Combine(Path.GetTempPath(), $"duskholm-allocs-{Environment.ProcessId}.nettrace");
        psi.Environment[On] = "1";
        psi.Environment["DOTNET_EventPipeOutputPath"] = file;
        psi.Environment["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x2200000:5";
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        finally
        {
            File.Delete(file);
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, EveryObject);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCSampledObjectAllocation", StringComparison.Ordinal) != true || e.OSThreadId != _mainThread) return;
        var p = e.PayloadNames!;
        var type = (IntPtr)Number(e.Payload![p.IndexOf("TypeID")]);
        var bytes = Number(e.Payload[p.IndexOf("TotalSizeForTypeSample")]);
        lock (_made) _made.Add(new Made(e.OSThreadId, e.TimeStamp.ToUniversalTime(), type, bytes));
    }

    /// <summary>A measured frame of the main thread that allocated, from the end of the last frame to the end of this one.</summary>
    public void Frame(int frame, DateTime from, DateTime to, long bytes)
    {
        if (_frames.Count < _frames.Capacity) _frames.Add((frame, from, to, bytes));
    }

    /// <summary>Each allocating frame with the types the main thread made in it (waits for late events first).</summary>
    public void Print(TextWriter to)
    {
        Thread.Sleep(3000);
        Made[] made;
        lock (_made) made = [.. _made];
        if (!Tracing) to.WriteLine("(types by frame need the runtime's events from the start: run through allocs --window)");
        foreach (var (frame, from, end, bytes) in _frames)
        {
            to.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {bytes} B"));
            var types = made.Where(m => m.At > from && m.At <= end)
                .GroupBy(m => m.Type)
                .Select(g => (Name: Name(g.Key), Bytes: g.Sum(m => m.Bytes), Count: g.Count()))
                .OrderByDescending(t => t.Bytes);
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
