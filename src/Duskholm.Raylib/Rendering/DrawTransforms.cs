using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>The matrix an object is drawn with.</summary>
internal static class DrawTransforms
{
    // Stand-in until the engine's interpolated matrices land: switch this one line to
    // RenderInterpolation.LocalToWorld(transform) and everything drawn follows.
    public static Matrix4x4 Of(Transform transform) => transform.LocalToWorld;
}
