/*
 * Draws four flat icons in code as square RGBA textures. Get and MakeAhead pass names to Made,
 * which calls Paint to build a texture. Paint picks polygons by name, tests 16 points in each
 * pixel with Inside, and stores the covered share as alpha.
 */
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>Language-free button faces for the menus and comics: arrows, start and close.</summary>
public static class UiIcons
{
    /// <summary>
    /// Side in pixels. The polygon points below are in the same pixels, so changing this alone
    /// shifts and crops the icons rather than scaling them.
    /// </summary>
    const int Size = 96;
    static readonly MadeOnce<Texture> Made = new(Paint);
    static readonly Color Bone = new(0.93f, 0.9f, 0.84f);

    /// <summary>"left", "right", "start" or "close"; null for another name.</summary>
    public static Texture? Get(string name) => Made.Get(name);

    /// <summary>Starts drawing every button face on worker threads.</summary>
    public static void MakeAhead(Action<string>? whenMade = null) => Made.MakeAhead(Names, whenMade);

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static readonly string[] Names = ["left", "right", "start", "close"];

    static Texture? Paint(string name)
    {
        Vector2[][]? shapes = name switch
        {
            "left" => [[new(66, 18), new(66, 78), new(24, 48)]],
            "right" => [[new(30, 18), new(30, 78), new(72, 48)]],
            "start" => [[new(14, 18), new(14, 78), new(48, 48)], [new(48, 18), new(48, 78), new(82, 48)]],
            "close" => [Bar(new(22, 22), new(74, 74)), Bar(new(74, 22), new(22, 74))],
            _ => null,
        };
        if (shapes == null) return null;
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var hits = 0;
                for (var s = 0; s < 16; s++)
                {
                    // A 4 by 4 grid of sample centres, at offsets 0.125 to 0.875 within the pixel.
                    var p = new Vector2(x + (s % 4 + 0.5f) / 4, y + (s / 4 + 0.5f) / 4);
                    foreach (var shape in shapes)
                        if (Inside(shape, p))
                        {
                            hits++;
                            // Crossing bars count once per sample, which keeps hits at 16 or less
                            // and alpha within a byte.
                            break;
                        }
                }
                var i = (y * Size + x) * 4;
                px[i] = (byte)(Bone.R * 255);
                px[i + 1] = (byte)(Bone.G * 255);
                px[i + 2] = (byte)(Bone.B * 255);
                // Multiplies before the integer division: 8 hits give 127, 16 give 255.
                px[i + 3] = (byte)(hits * 255 / 16);
            }
        return new Texture("ui-" + name, Size, Size, px);
    }

    // A thick stroke as a four-cornered polygon.
    static Vector2[] Bar(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        // Half the width at right angles to the stroke, making it 14 pixels thick.
        var n = new Vector2(-d.Y, d.X) * 7;
        return [a + n, b + n, b - n, a - n];
    }

    static bool Inside(Vector2[] pts, Vector2 p)
    {
        var inside = false;
        // Even-odd test: each edge crossed to the right of p flips the result. Horizontal edges
        // fail the first comparison, so the division never meets a zero height.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) && p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        return inside;
    }
}
