using System.Runtime.CompilerServices;
using System.Text;
using Duskholm.Platform;
using Raylib_cs;

namespace Duskholm.Raylib.Gui;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The UI typeface at a few pixel sizes, each with Latin, Latin-1, Latin Extended-A and Cyrillic
/// glyphs; text is drawn from the nearest atlas at or above the size asked for, so it stays crisp.
/// </summary>
internal sealed unsafe class Fonts
{
    static readonly int[] Sizes = [16, 24, 36, 52, 80];
    readonly Font[] _atlases;

    Fonts(Font[] atlases) => _atlases = atlases;

    /// <summary>The code points every atlas carries.</summary>
    internal static int[] CodePoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);   // Latin-1 and Latin Extended-A: ä ö ü ß é ł …
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);  // Cyrillic, Ё and ё included
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116]);
        return [.. list];
    }

    /// <summary>Loads the shipped typeface; raylib's built-in font stands in (logged) when the file is missing.</summary>
    public static Fonts Load()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf");
        var atlases = new Font[Sizes.Length];
        if (!File.Exists(path))
        {
            Log.Warning($"font {path} is missing; text falls back to the built-in font (Latin only)");
            for (var i = 0; i < atlases.Length; i++) atlases[i] = Raylib.GetFontDefault();
            return new Fonts(atlases);
        }
        var codes = CodePoints();
        // raylib warns about every accented capital that rises above the nominal size; harmless.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        for (var i = 0; i < Sizes.Length; i++)
        {
            atlases[i] = Raylib.LoadFontEx(path, Sizes[i], codes, codes.Length);
            Raylib.SetTextureFilter(atlases[i].Texture, TextureFilter.Bilinear);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return new Fonts(atlases);
    }

    /// <summary>The atlas to draw text of <paramref name="pixels"/> height with.</summary>
    public Font For(float pixels)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels) return _atlases[i];
        return _atlases[^1];
    }

    /// <summary>Size of a null-terminated UTF-8 text at a pixel height.</summary>
    public System.Numerics.Vector2 Measure(byte[] utf8, float pixels)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(For(pixels), (sbyte*)p, pixels, Spacing(pixels));
    }

    /// <summary>Draws a null-terminated UTF-8 text with its top-left corner at a point.</summary>
    public void Draw(byte[] utf8, System.Numerics.Vector2 at, float pixels, Raylib_cs.Color color)
    {
        fixed (byte* p = utf8) Raylib.DrawTextEx(For(pixels), (sbyte*)p, at, pixels, Spacing(pixels), color);
    }

    static float Spacing(float pixels) => pixels * 0.02f;

    /// <summary>Frees the atlases.</summary>
    public void Unload()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _atlases)
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
    }
}

/// <summary>
/// UTF-8 copies of widget texts, re-encoded only when the text changes, so drawing a label
/// allocates nothing per frame. Mark-up tags are dropped here (the fuller toolkit reads them).
/// </summary>
internal static class TextCache
{
    static readonly ConditionalWeakTable<object, Entry> Entries = [];

    /// <summary>The drawable bytes of <paramref name="text"/> as shown by <paramref name="owner"/>.</summary>
    public static byte[] Get(object owner, string text)
    {
        var e = Entries.GetOrCreateValue(owner);
        if (!ReferenceEquals(e.Source, text))
        {
            e.Source = text;
            e.Utf8 = Encode(StripTags(text));
        }
        return e.Utf8;
    }

    /// <summary>Null-terminated UTF-8.</summary>
    public static byte[] Encode(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>The text without &lt;…&gt; mark-up tags.</summary>
    internal static string StripTags(string s)
    {
        if (!s.Contains('<')) return s;
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                var close = s.IndexOf('>', i + 1);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1)))
                {
                    i = close;
                    continue;
                }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    static bool IsTag(ReadOnlySpan<char> inner)
    {
        var name = inner.TrimStart('/');
        var eq = name.IndexOf('=');
        if (eq >= 0) name = name[..eq];
        return name is "size" or "color" or "b" or "i";
    }

    sealed class Entry
    {
        public string? Source;
        public byte[] Utf8 = [0];
    }
}
