using System.Numerics;

namespace Duskholm.Raylib.Rendering;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Where our left-handed world (+X right, +Y up, +Z forward) meets GL's right-handed clip space.
/// </summary>
/// <remarks>
/// Positions, normals and lights stay in world coordinates all the way into the shader; only the
/// projection differs from GL's usual one: it takes +Z in front of the camera (w = +z) instead of −Z.
/// Nothing is mirrored on screen, so +X is on the right when looking down +Z — checked by eye on a
/// screenshot with a red box at +X and a blue one at +Z. Our meshes wind clockwise seen from the
/// front while GL keeps counter-clockwise faces, so triangles are reversed once at upload.
/// System.Numerics matrices (row vectors) are the transpose of raylib's: <see cref="ToRaylib"/>
/// is the one place that converts.
/// </remarks>
internal static class Handedness
{
    /// <summary>View matrix of a camera placed by a world matrix (scale ignored).</summary>
    public static Matrix4x4 View(Matrix4x4 cameraWorld)
    {
        Matrix4x4.Decompose(cameraWorld, out _, out var rotation, out var position);
        var placed = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(placed, out var view);
        return view;
    }

    /// <summary>Perspective for a camera looking down +Z; depth −1 at the near plane, +1 at the far one.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / Math.Max(aspect, 1e-4f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>The same matrix in raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// The vertex at GL's corner <paramref name="k"/>: every triangle reversed, so our clockwise fronts
    /// become GL's counter-clockwise fronts. Read in place, as an upload must not copy the indices.
    /// </summary>
    public static int GlCorner(ReadOnlySpan<int> indices, int k) => (k % 3) switch
    {
        0 => indices[k],
        1 => indices[k + 1],
        _ => indices[k - 1],
    };
}
