using System.Runtime.CompilerServices;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The game's surfaces painted from noise: tileable RGBA pictures, made once on first use.</summary>
public static class Textures
{
    const int Size = 128;
    static readonly Dictionary<string, Func<Texture>> Painters = new(StringComparer.Ordinal)
    {
        ["brick"] = Brick,
        ["concrete"] = Concrete,
        ["plaster"] = Plaster,
        ["rust"] = Rust,
        ["wood"] = Wood,
        ["crate"] = Crate,
    };
    static readonly MadeOnce<Texture> Made = new(name => Painters.TryGetValue(name, out var paint) ? paint() : null);

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static IEnumerable<string> Names => Painters.Keys;

    /// <summary>The names <see cref="Decal"/> knows.</summary>
    public static IEnumerable<string> DecalNames => DecalPainters.Keys;

    /// <summary>The texture of that name, painted on first request; null for an unknown name.</summary>
    public static Texture? Get(string name) => Made.Get(name);

    /// <summary>Starts painting every texture and decal on worker threads.</summary>
    public static void MakeAhead(Action<string>? whenMade = null)
    {
        Made.MakeAhead(Names, whenMade);
        MadeDecals.MakeAhead(DecalNames, whenMade);
    }

    static Texture Brick()
    {
        var n = new Noise(11, 16);
        var chips = new Noise(13, 32);
        return Paint("brick", (x, y) =>
        {
            // Mortar lines kept off the picture's edges, so the repeat shows no doubled line.
            y = (y + 8) % Size;
            x = (x + 4) % Size;
            // 8 courses of 4 bricks, every other course shifted by half a brick.
            const float bw = Size / 4f, bh = Size / 8f;
            var row = (int)(y / bh);
            var bx = (x + (row % 2) * bw / 2) % Size;
            var col = (int)(bx / bw);
            float lx = bx % bw, ly = y % bh;
            var mortar = lx < 2 || ly < 2;
            var grain = n.Fbm(x, y, 4);
            if (mortar) return Shade(0.30f, 0.29f, 0.27f, 0.7f + 0.4f * grain);
            var tone = Hash(row * 7 + col * 13) * 0.25f;
            var chip = chips.Fbm(x, y, 3) > 0.78f ? 0.6f : 1f;
            return Shade(0.42f + tone * 0.3f, 0.24f + tone * 0.15f, 0.18f, (0.65f + 0.5f * grain) * chip);
        });
    }

    static Texture Concrete()
    {
        var n = new Noise(23, 8);
        var stain = new Noise(29, 4);
        return Paint("concrete", (x, y) =>
        {
            var v = 0.55f + 0.35f * n.Fbm(x, y, 5) - 0.3f * MathF.Max(0, stain.Fbm(x, y, 3) - 0.5f);
            // Thin seams between slabs.
            if ((x + 32) % 64 < 1.5f || (y + 32) % 64 < 1.5f) v *= 0.6f;
            return Shade(0.40f, 0.39f, 0.37f, v);
        });
    }

    static Texture Plaster()
    {
        var n = new Noise(37, 8);
        var damp = new Noise(41, 2);
        return Paint("plaster", (x, y) =>
        {
            var v = 0.7f + 0.25f * n.Fbm(x, y, 4);
            var d = MathF.Max(0, damp.Fbm(x, y, 3) - 0.45f) * 1.4f;
            return Shade(0.36f - d * 0.1f, 0.35f - d * 0.05f, 0.33f - d * 0.12f, v - d * 0.4f);
        });
    }

    static Texture Rust()
    {
        var n = new Noise(53, 8);
        var patch = new Noise(59, 4);
        return Paint("rust", (x, y) =>
        {
            var p = patch.Fbm(x, y, 4);
            var g = 0.75f + 0.35f * n.Fbm(x, y, 5);
            return p > 0.5f
                ? Shade(0.45f, 0.22f, 0.10f, g)
                : Shade(0.30f, 0.32f, 0.30f, g * (0.8f + 0.4f * p));
        });
    }

    static Texture Wood()
    {
        var n = new Noise(67, 2, 32);
        return Paint("wood", (x, y) =>
        {
            // Planks across: grain is noise stretched along X.
            var plank = (int)((y + 16) % Size / 32);
            var grain = n.Fbm(x + plank * 31, y, 4);
            var v = 0.6f + 0.5f * grain + Hash(plank) * 0.15f;
            if ((y + 16) % 32 < 1.5f) v *= 0.4f;
            return Shade(0.38f, 0.26f, 0.16f, v);
        });
    }

    static Texture Crate()
    {
        var n = new Noise(71, 2, 24);
        var frameGrain = new Noise(73, 8);
        return Paint("crate", (x, y) =>
        {
            const float frame = 14;
            var edge = x < frame || y < frame || x > Size - frame || y > Size - frame;
            var diagonal = MathF.Abs(x - y) < frame * 0.7f;
            var grain = edge || diagonal ? frameGrain.Fbm(x, y, 4) : n.Fbm(x, y, 4);
            var v = 0.6f + 0.45f * grain;
            if (!edge && !diagonal && (y + 16) % 32 < 1.5f) v *= 0.5f;
            return edge || diagonal ? Shade(0.33f, 0.23f, 0.14f, v) : Shade(0.42f, 0.31f, 0.19f, v);
        });
    }

    static (float R, float G, float B) Shade(float r, float g, float b, float v) => (r * v, g * v, b * v);

    static readonly Dictionary<string, Func<Texture>> DecalPainters = new(StringComparer.Ordinal)
    {
        ["decalBlood"] = Blood,
        ["decalGrime"] = Grime,
        ["decalCracks"] = Cracks,
        ["decalPoster"] = Poster,
    };
    static readonly MadeOnce<Texture> MadeDecals = new(name => DecalPainters.TryGetValue(name, out var paint) ? paint() : null);

    /// <summary>
    /// A decal's picture: see-through where nothing is painted, and clear at its edges so it lies on any
    /// surface without a frame. Null for an unknown name.
    /// </summary>
    public static Texture? Decal(string name) => MadeDecals.Get(name);

    // Distance from the picture's middle, 0 there and 1 at the middle of an edge.
    static float Radius(float x, float y)
    {
        float dx = x / Size * 2 - 1, dy = y / Size * 2 - 1;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    static Texture Blood()
    {
        var n = new Noise(53, 6);
        var drops = new Noise(59, 24);
        return PaintAlpha("decalBlood", (x, y) =>
        {
            // One pool with a ragged rim, not islands: the rim's noise is kept small against its size.
            var r = Radius(x, y) + 0.22f * (n.Fbm(x, y, 4) - 0.5f);
            var pool = Math.Clamp((0.55f - r) * 6, 0, 1);
            var spatter = r < 0.95f && drops.Fbm(x, y, 2) > 0.74f ? 0.9f : 0;
            var a = MathF.Max(pool, spatter) * EdgeFade(x, y);
            // Dried dark at the rim, wetter in the middle.
            var v = 0.5f + 0.5f * Math.Clamp((0.5f - r) * 3, 0, 1);
            return (0.2f * v, 0.025f, 0.02f, a * 0.88f);
        });
    }

    static Texture Grime()
    {
        var n = new Noise(61, 5);
        var fine = new Noise(67, 20);
        return PaintAlpha("decalGrime", (x, y) =>
        {
            var a = Math.Clamp((n.Fbm(x, y, 4) - 0.42f) * 2.5f, 0, 1) * (0.6f + 0.4f * fine.Fbm(x, y, 2)) * EdgeFade(x, y);
            return (0.11f, 0.09f, 0.06f, a * 0.75f);
        });
    }

    static Texture Cracks()
    {
        var n = new Noise(71, 7);
        var m = new Noise(73, 3);
        return PaintAlpha("decalCracks", (x, y) =>
        {
            // Thin lines where slow noise crosses its middle value, branching where a second one does.
            var line = MathF.Min(MathF.Abs(n.Fbm(x, y, 3) - 0.5f), MathF.Abs(m.Fbm(x, y, 3) - 0.5f) * 1.5f);
            var a = Math.Clamp((0.025f - line) * 60, 0, 1) * EdgeFade(x, y);
            var stain = Math.Clamp(0.3f - Radius(x, y) * 0.3f, 0, 0.3f) * EdgeFade(x, y);
            return (0.05f, 0.045f, 0.04f, MathF.Max(a, stain));
        });
    }

    static Texture Poster()
    {
        var n = new Noise(79, 8);
        return PaintAlpha("decalPoster", (x, y) =>
        {
            float u = x / Size, v = y / Size;
            // A torn corner, bottom right.
            if (u + (1 - v) > 1.65f + 0.1f * n.Fbm(x, y, 3)) return (0, 0, 0, 0);
            if (u < 0.04f || u > 0.96f || v < 0.03f || v > 0.97f) return (0, 0, 0, 0);
            var paper = 0.55f + 0.2f * n.Fbm(x, y, 4);
            // A heading, a dark picture block and lines of print, all faded.
            var ink = (v is > 0.08f and < 0.2f && u is > 0.12f and < 0.88f)
                || (v is > 0.26f and < 0.62f && u is > 0.18f and < 0.82f)
                || (v > 0.68f && v < 0.92f && ((int)(v * 40) % 3 == 0) && u is > 0.12f and < 0.88f);
            var k = ink ? 0.35f : 1f;
            return (paper * k * 0.95f, paper * k * 0.88f, paper * k * 0.7f, 1);
        });
    }

    // Alpha that falls to nothing near the picture's edges.
    static float EdgeFade(float x, float y)
    {
        float u = x / Size, v = y / Size;
        var edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
        return Math.Clamp(edge * 8 - 0.1f, 0, 1);
    }

    static Texture PaintAlpha(string name, Func<float, float, (float R, float G, float B, float A)> pixel)
    {
        var rgba = new byte[Size * Size * 4];
        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = (y * Size + x) * 4;
                rgba[i] = ToByte(r);
                rgba[i + 1] = ToByte(g);
                rgba[i + 2] = ToByte(b);
                rgba[i + 3] = ToByte(a);
            }
        });
        return new Texture(name, Size, Size, rgba);
    }

    static Texture Paint(string name, Func<float, float, (float R, float G, float B)> pixel)
    {
        var rgba = new byte[Size * Size * 4];
        // Rows are independent and the painters keep no state, so rows are painted in parallel.
        Parallel.For(0, Size, y =>
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b) = pixel(x, y);
                var i = (y * Size + x) * 4;
                rgba[i] = ToByte(r);
                rgba[i + 1] = ToByte(g);
                rgba[i + 2] = ToByte(b);
                rgba[i + 3] = 255;
            }
        });
        return new Texture(name, Size, Size, rgba);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    // The noise runs per pixel of every generated texture on a level's first load: compiled
    // optimised at once rather than first as slow unoptimised code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Hash(int i)
    {
        var h = (uint)i * 0x9E3779B1u;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }

    // Value noise on a lattice that repeats across the picture, so every texture tiles.
    // Different cell counts across and down stretch it (wood grain) without breaking the repeat.
    readonly struct Noise(int seed, int cellsX, int cellsY)
    {
        public Noise(int seed, int cells) : this(seed, cells, cells) { }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Fbm(float x, float y, int octaves)
        {
            float sum = 0, amp = 0.5f, norm = 0;
            var f = 1;
            for (var o = 0; o < octaves; o++, f *= 2, amp *= 0.5f)
            {
                sum += amp * Sample(x * cellsX * f / Size, y * cellsY * f / Size, cellsX * f, cellsY * f, o);
                norm += amp;
            }
            return sum / norm;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Sample(float x, float y, int px, int py, int octave)
        {
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            var a = Corner(x0, y0, px, py, octave);
            var b = Corner(x0 + 1, y0, px, py, octave);
            var c = Corner(x0, y0 + 1, px, py, octave);
            var d = Corner(x0 + 1, y0 + 1, px, py, octave);
            return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Corner(int x, int y, int px, int py, int octave)
        {
            x = ((x % px) + px) % px;
            y = ((y % py) + py) % py;
            return Hash(x * 73856093 ^ y * 19349663 ^ (seed + octave * 101) * 83492791);
        }
    }
}
