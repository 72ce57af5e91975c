using System.Runtime.InteropServices;

namespace Duskholm.Raylib.Rendering;

/// <summary>
/// Tells the GL driver to start on what it was sent (glFlush), which the raylib bindings do not
/// offer. The entry point is the one raylib's own GL loader found when the window opened.
/// </summary>
internal static unsafe class DriverFlush
{
    static readonly nint Slot = FindSlot("glad_glFlush");
    static readonly nint FinishSlot = FindSlot("glad_glFinish");

    /// <summary>Flushes; does nothing before a window exists or where the entry point cannot be found.</summary>
    public static void Run() => Call(Slot);

    /// <summary>
    /// Waits until the driver has drawn everything it was sent (glFinish), so the bench charges a view
    /// still being drawn at the end of a run to that run.
    /// </summary>
    public static void Finish() => Call(FinishSlot);

    static void Call(nint slot)
    {
        if (slot == 0) return;
        var call = *(delegate* unmanaged<void>*)slot;
        if (call == null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        call();
    }

    // raylib keeps the loader's function pointers in exported variables; glad_glFlush holds glFlush.
    static nint FindSlot(string name)
    {
        try
        {
            return NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
                && NativeLibrary.TryGetExport(lib, name, out var slot) ? slot : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
