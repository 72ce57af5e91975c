using System.Numerics;

namespace Duskholm.Raylib.Rendering;

/// <summary>
/// How many times the merged pieces, drawn in their order, will light each pixel they cover: a few
/// rays through the view, each met by the boxes of what the pieces were merged from; a piece lights a
/// ray's pixel when it is met nearer than every piece before it.
/// </summary>
/// <remarks>
/// Boxes stand in for surfaces, so it is a guess; it only picks between two ways of drawing the same
/// picture. From inside a box (a hollow mesh holding the eye) its far side is what is met.
/// </remarks>
internal static class OverdrawGuess
{
    /// <summary>Rays across and down the view.</summary>
    public const int Across = 16, Down = 9;

    /// <summary>Pixels lit per pixel covered, over the rays that meet anything; 1 when none does.</summary>
    public static float Of(IReadOnlyList<StaticBatch> pieces, Vector3 eye, Vector3 forward, Vector3 up, float verticalFov, float aspect, float far)
    {
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        up = Vector3.Cross(right, forward);
        var tanY = MathF.Tan(verticalFov * MathF.PI / 360f);
        var tanX = tanY * aspect;
        int lit = 0, covered = 0;
        for (var j = 0; j < Down; j++)
            for (var i = 0; i < Across; i++)
            {
                var x = ((i + 0.5f) / Across * 2 - 1) * tanX;
                var y = ((j + 0.5f) / Down * 2 - 1) * tanY;
                var d = forward + right * x + up * y;
                var inverse = new Vector3(1 / d.X, 1 / d.Y, 1 / d.Z);
                var nearest = far / d.Length();
                var times = 0;
                for (var k = 0; k < pieces.Count; k++)
                {
                    var t = Met(pieces[k], eye, inverse);
                    if (t > nearest) continue;
                    nearest = t;
                    times++;
                }
                if (times == 0) continue;
                covered++;
                lit += times;
            }
        return covered == 0 ? 1 : lit / (float)covered;
    }

    static float Met(StaticBatch piece, Vector3 eye, Vector3 inverse)
    {
        if (piece.Parts is not { Length: > 0 } parts) return Met(piece.Min, piece.Max, eye, inverse);
        var nearest = float.PositiveInfinity;
        foreach (var p in parts) nearest = MathF.Min(nearest, Met(p.Min, p.Max, eye, inverse));
        return nearest;
    }

    // Along the ray, in lengths of its direction; infinity where it misses.
    static float Met(Vector3 min, Vector3 max, Vector3 eye, Vector3 inverse)
    {
        var a = (min - eye) * inverse;
        var b = (max - eye) * inverse;
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        var near = MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z));
        var far = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        if (!(far >= MathF.Max(near, 0))) return float.PositiveInfinity;
        return near > 0 ? near : far;
    }
}
