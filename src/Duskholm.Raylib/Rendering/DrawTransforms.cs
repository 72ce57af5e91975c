using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Raylib.Rendering;

/// <summary>The matrix an object is drawn with.</summary>
internal static class DrawTransforms
{
    // Blended between the last two physics steps, so what they move looks smooth at any frame rate.
    public static Matrix4x4 Of(Transform transform) => RenderInterpolation.LocalToWorld(transform);
}
