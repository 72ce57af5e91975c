using System.Runtime.CompilerServices;
using System.Text;
using Duskholm.Platform;
using Duskholm.Platform.UI;
using Raylib_cs;

namespace Duskholm.Raylib.Gui;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The UI typeface at a few pixel sizes, each with Latin, Latin-1, Latin Extended-A and Cyrillic
/// glyphs; text is drawn from the nearest atlas at or above the size asked for, so it stays crisp.
/// </summary>
internal sealed unsafe class Fonts : ITextMeasure
{
    internal static readonly int[] Sizes = [16, 24, 36, 52, 80];
    readonly Font[] _atlases;
    readonly Dictionary<int, float>[] _advances;

    Fonts(Font[] atlases)
    {
        _atlases = atlases;
        _advances = new Dictionary<int, float>[atlases.Length];
        for (var i = 0; i < atlases.Length; i++) _advances[i] = Advances(atlases[i]);
    }

    // Advance of every glyph per pixel of size, by the rule raylib draws with.
    static Dictionary<int, float> Advances(Font font)
    {
        var table = new Dictionary<int, float>();
        var size = Math.Max(1, font.BaseSize);
        for (var g = 0; g < font.GlyphCount; g++)
        {
            var glyph = font.Glyphs[g];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width;
            table[glyph.Value] = advance / size;
        }
        return table;
    }

    /// <summary>The code points every atlas carries.</summary>
    internal static int[] CodePoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);   // Latin-1 and Latin Extended-A: ä ö ü ß é ł …
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);  // Cyrillic, Ё and ё included
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116]);
        list.AddRange([0x2190, 0x2191, 0x2192, 0x2193]);  // arrows: key names, the side a caption comes from
        return [.. list];
    }

    /// <summary>The shipped typeface's file.</summary>
    internal static string FilePath => Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");

    /// <summary>
    /// Each carried code point's advance at a pixel size, as the atlases get it, read from the font file without a
    /// window; 0 means the file has no glyph for it and the text would lose that character.
    /// </summary>
    internal static Dictionary<int, int> GlyphAdvances(string path, int size)
    {
        var data = File.ReadAllBytes(path);
        var codes = CodePoints();
        var table = new Dictionary<int, int>();
        fixed (byte* d = data)
        fixed (int* c = codes)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, c, codes.Length, FontType.Default);
            MendBlankGlyphs(glyphs, codes.Length);
            for (var i = 0; i < codes.Length; i++) table[codes[i]] = glyphs[i].AdvanceX;
            Raylib.UnloadFontData(glyphs, codes.Length);
        }
        return table;
    }

    // raylib gives a blank glyph other than the plain space no advance, so a no-break space would draw as
    // nothing and glue its words together: it takes the space's width.
    static void MendBlankGlyphs(GlyphInfo* glyphs, int count)
    {
        var space = 0;
        for (var i = 0; i < count; i++)
            if (glyphs[i].Value == ' ') space = glyphs[i].AdvanceX;
        for (var i = 0; i < count; i++)
        {
            var value = glyphs[i].Value;
            if (glyphs[i].AdvanceX == 0 && value is > ' ' and < 0x10000 && char.IsWhiteSpace((char)value)) glyphs[i].AdvanceX = space;
        }
    }

    // Space kept around each glyph in its atlas, as raylib's own font loading keeps it.
    const int GlyphPadding = 4;

    /// <summary>One size's glyphs rasterised and packed into an atlas picture, not yet on the graphics card.</summary>
    internal readonly struct Sheet(int size, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        public int Size { get; } = size;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Raylib_cs.Image Atlas { get; } = atlas;
    }

    /// <summary>
    /// Rasterises every size's glyphs from the shipped typeface and packs them into atlas pictures.
    /// Needs no window, so it runs on a worker while the window opens; null when the file is missing.
    /// </summary>
    internal static Sheet[]? Rasterise()
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var codes = CodePoints();
        var sheets = new Sheet[Sizes.Length];
        // raylib warns about every accented capital that rises above the nominal size: harmless, and
        // dropped by RaylibLog, not by lowering the log level (the window opens meanwhile).
        fixed (byte* d = data)
        fixed (int* c = codes)
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, Sizes[i], c, codes.Length, FontType.Default);
                if (glyphs == null)
                {
                    Free(sheets[..i]);
                    return null;
                }
                Rectangle* recs = null;
                var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codes.Length, Sizes[i], GlyphPadding, 0);
                // Each glyph keeps its own picture cut from the atlas, as a font loaded from a file does.
                for (var g = 0; g < codes.Length; g++)
                {
                    Raylib.UnloadImage(glyphs[g].Image);
                    glyphs[g].Image = Raylib.ImageFromImage(atlas, recs[g]);
                }
                sheets[i] = new Sheet(Sizes[i], glyphs, recs, atlas);
            }
        }
        return sheets;
    }

    /// <summary>
    /// The typeface from sheets made by <see cref="Rasterise"/>, put on the graphics card (needs the
    /// window); raylib's built-in font stands in (logged) when there are none.
    /// </summary>
    internal static Fonts Load(Sheet[]? sheets)
    {
        var atlases = new Font[Sizes.Length];
        if (sheets == null)
        {
            Log.Warning($"font {FilePath} is missing or unreadable; text falls back to the built-in font (Latin only)");
            for (var i = 0; i < atlases.Length; i++) atlases[i] = Raylib.GetFontDefault();
            return new Fonts(atlases);
        }
        var count = CodePoints().Length;
        for (var i = 0; i < Sizes.Length; i++)
        {
            var sheet = sheets[i];
            atlases[i] = new Font
            {
                BaseSize = sheet.Size,
                GlyphCount = count,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(sheet.Atlas),
                Recs = sheet.Recs,
                Glyphs = sheet.Glyphs,
            };
            Raylib.UnloadImage(sheet.Atlas);
            MendBlankGlyphs(atlases[i].Glyphs, atlases[i].GlyphCount);
            Raylib.SetTextureFilter(atlases[i].Texture, TextureFilter.Bilinear);
        }
        return new Fonts(atlases);
    }

    /// <summary>Frees sheets that never reached the graphics card (the window did not open).</summary>
    internal static void Free(Sheet[]? sheets)
    {
        if (sheets == null) return;
        var count = CodePoints().Length;
        foreach (var sheet in sheets)
        {
            Raylib.UnloadFontData(sheet.Glyphs, count);
            Raylib.MemFree(sheet.Recs);
            Raylib.UnloadImage(sheet.Atlas);
        }
    }

    static int IndexFor(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels) return i;
        return Sizes.Length - 1;
    }

    /// <summary>The atlas to draw text of <paramref name="pixels"/> height with.</summary>
    public Font For(float pixels) => _atlases[IndexFor(pixels)];

    /// <inheritdoc/>
    public float LineHeight(float size) => size * 1.2f;

    /// <inheritdoc/>
    public float Width(ReadOnlySpan<char> text, float size)
    {
        var advances = _advances[IndexFor(size)];
        var fallback = advances.GetValueOrDefault('?', 0.5f);
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int code = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                code = char.ConvertToUtf32(text[i], text[++i]);
            if (advances.TryGetValue(code, out var a)) width += a;
            else
            {
                width += fallback;
                Missing(code);
            }
        }
        return width * size;
    }

    readonly HashSet<int> _missing = [];

    // A character the atlases lack is drawn as '?': say so once, so it is never lost unnoticed.
    void Missing(int code)
    {
        if (code is '\n' or '\r' || !_missing.Add(code)) return;
        Log.Warning($"the font has no glyph for U+{code:X4}; it is drawn as '?'");
    }

    /// <summary>Size of a null-terminated UTF-8 text at a pixel height.</summary>
    public System.Numerics.Vector2 Measure(byte[] utf8, float pixels)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(For(pixels), (sbyte*)p, pixels, 0);
    }

    /// <summary>Draws a null-terminated UTF-8 text with its top-left corner at a point.</summary>
    public void Draw(byte[] utf8, System.Numerics.Vector2 at, float pixels, Raylib_cs.Color color)
    {
        fixed (byte* p = utf8) Raylib.DrawTextEx(For(pixels), (sbyte*)p, at, pixels, 0, color);
    }

    /// <summary>Frees the atlases.</summary>
    public void Unload()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _atlases)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
    }
}

/// <summary>
/// UTF-8 copies of the texts drawn, made once per string: laid-out text keeps its strings until
/// it changes, so drawing allocates nothing per frame.
/// </summary>
internal static class TextCache
{
    static readonly ConditionalWeakTable<string, byte[]> Entries = [];

    /// <summary>The drawable bytes of <paramref name="text"/>.</summary>
    public static byte[] Get(string text)
    {
        if (Entries.TryGetValue(text, out var bytes)) return bytes;
        bytes = Encode(text);
        Entries.AddOrUpdate(text, bytes);
        return bytes;
    }

    /// <summary>Null-terminated UTF-8.</summary>
    public static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }
}
