using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Duskholm.Raylib;

/// <summary>
/// Binds native calls before their first use: the just-in-time runtime makes garbage binding one,
/// which would fall mid-play for a call a level first needs seconds in (its first panel, a light map
/// baked again). A build compiled ahead has its calls bound already.
/// </summary>
internal static class NativeCalls
{
    /// <summary>Binds <paramref name="on"/>'s <paramref name="name"/> taking <paramref name="parameters"/>; false when there is no such call.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Runs only with the just-in-time runtime, which trims nothing.")]
    public static bool BindAhead(Type on, string name, params Type[] parameters)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return false;
        if (on.GetMethod(name, parameters) is not { } call) return false;
        Marshal.Prelink(call);
        return true;
    }
}
