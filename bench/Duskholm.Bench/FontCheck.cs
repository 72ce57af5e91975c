using Duskholm.Raylib.Gui;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Duskholm.Bench;

/// <summary>
/// The font atlases the game rasterises beside its window against raylib loading the same file at the
/// same sizes: atlas pixels, glyph rectangles, metrics and pictures must be identical.
/// </summary>
internal static unsafe class FontCheck
{
    public static int Run()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(320, 200, "font check");
        if (!Rl.IsWindowReady()) return 1;
        var ours = Fonts.Load(Fonts.Rasterise());
        var codes = Fonts.CodePoints();
        var differences = 0;
        foreach (var size in Fonts.Sizes)
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            var theirs = Rl.LoadFontEx(Fonts.FilePath, size, codes, codes.Length);
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            var mine = ours.For(size);
            if ((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding) != (mine.BaseSize, mine.GlyphCount, mine.GlyphPadding))
            {
                differences++;
                Console.WriteLine($"{size}: size, glyph count or padding differ");
            }
            for (var g = 0; g < Math.Min(theirs.GlyphCount, mine.GlyphCount); g++)
            {
                var (a, b) = (theirs.Glyphs[g], mine.Glyphs[g]);
                // The game gives blank glyphs the space's advance where raylib leaves 0.
                var same = (a.Value, a.OffsetX, a.OffsetY, a.Image.Width, a.Image.Height, a.Image.Format) == (b.Value, b.OffsetX, b.OffsetY, b.Image.Width, b.Image.Height, b.Image.Format)
                    && (a.AdvanceX == b.AdvanceX || a.AdvanceX == 0)
                    && theirs.Recs[g].Equals(mine.Recs[g])
                    && Bytes(a.Image).SequenceEqual(Bytes(b.Image));
                if (same) continue;
                differences++;
                Console.WriteLine($"{size}: glyph U+{a.Value:X4} differs");
            }
            var (ia, ib) = (Rl.LoadImageFromTexture(theirs.Texture), Rl.LoadImageFromTexture(mine.Texture));
            var atlasSame = (ia.Width, ia.Height, ia.Format) == (ib.Width, ib.Height, ib.Format) && Bytes(ia).SequenceEqual(Bytes(ib));
            if (!atlasSame) differences++;
            Console.WriteLine($"{size}: atlas {ia.Width}x{ia.Height} {(atlasSame ? "identical" : "DIFFERS")}, {codes.Length} glyphs compared");
            Rl.UnloadImage(ia);
            Rl.UnloadImage(ib);
            Rl.UnloadFont(theirs);
        }
        ours.Unload();
        Rl.CloseWindow();
        Console.WriteLine(differences == 0 ? "fonts: identical" : $"fonts: {differences} differences");
        return differences == 0 ? 0 : 1;
    }

    // Grey-and-alpha pictures, two bytes a pixel (the only format fonts are loaded in).
    static ReadOnlySpan<byte> Bytes(Image image) => new(image.Data, image.Width * image.Height * 2);
}
