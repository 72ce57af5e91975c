using System.Runtime.InteropServices;

namespace Duskholm.Raylib.Input;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Counts mouse-button presses as the window delivers them. raylib keeps one up/down state per
/// button per poll, so a press and release that arrive in the same poll (a touchpad tap, a fast
/// click while a frame draws) leave no trace at all. The counts are taken at the window library's
/// own button callback, which is chained so raylib still sees every event.
/// </summary>
/// <remarks>
/// The callback setter is not exported by the shipped native library; on Linux its symbol table
/// still names it, so it is found there. Where that fails (other systems, a stripped build) the
/// latch stays off and the game reads raylib's states alone.
/// </remarks>
internal static class ClickLatch
{
    const int ButtonCount = 3;
    static readonly int[] Presses = new int[ButtonCount];
    static readonly int[] Releases = new int[ButtonCount];

    // Kept alive for as long as the window library may call it.
    static MouseButtonCallback? _ours;
    static MouseButtonCallback? _next;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void MouseButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr SetMouseButtonCallback(IntPtr window, IntPtr callback);

    /// <summary>True once the callback is chained and presses are counted.</summary>
    public static bool Active { get; private set; }

    /// <summary>Chains the counting callback in front of raylib's; call once after the window opened.</summary>
    public static unsafe void Install()
    {
        if (Active || !OperatingSystem.IsLinux()) return;
        try
        {
            var window = (IntPtr)Raylib.GetWindowHandle();
            var setter = NativeSymbols.FindLocal("libraylib.so", "glfwSetMouseButtonCallback", "IsMouseButtonDown");
            if (window == IntPtr.Zero || setter == IntPtr.Zero) return;
            var set = Marshal.GetDelegateForFunctionPointer<SetMouseButtonCallback>(setter);
            _ours = OnButton;
            var previous = set(window, Marshal.GetFunctionPointerForDelegate(_ours));
            if (previous != IntPtr.Zero) _next = Marshal.GetDelegateForFunctionPointer<MouseButtonCallback>(previous);
            Active = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or EntryPointNotFoundException or DllNotFoundException)
        {
            Platform.Log.Info($"quick clicks are read per frame only ({e.Message})");
        }
    }

    /// <summary>Presses of the button since the last take; the count is cleared.</summary>
    public static int TakePresses(int button) => Take(Presses, button);

    /// <summary>Releases of the button since the last take; the count is cleared.</summary>
    public static int TakeReleases(int button) => Take(Releases, button);

    static int Take(int[] counts, int button)
    {
        if ((uint)button >= ButtonCount) return 0;
        var n = counts[button];
        counts[button] = 0;
        return n;
    }

    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if ((uint)button < ButtonCount)
        {
            if (action == 1) Presses[button]++;
            else if (action == 0) Releases[button]++;
        }
        _next?.Invoke(window, button, action, mods);
    }
}
