/*
 * Draws the HUD's icons, the hurt overlay, the panel background and the application icon as RGBA
 * textures, without image files. Named requests go through Made to Paint, which either fills
 * pixels directly or hands a new Raster to the painter registered under that name. Painters lay
 * shapes on a canvas 128 units wide with y growing downwards, and later shapes cover earlier ones,
 * so the order of calls matters. Raster tests sample points against each shape, blends the result
 * into its pixels and finally turns them into bytes. AppIcon uses the same Raster but bypasses
 * Made, so it draws afresh on every call.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>The HUD's pictures, drawn by code as soft-edged silhouettes on transparent ground.</summary>
public static class Icons
{
    const int Size = 128;
    /// <summary>
    /// Textures are made through Paint and fetched by name. Paint may run on worker threads, so
    /// painters should keep to their own Raster and read only the fixed tables and colours here.
    /// </summary>
    static readonly MadeOnce<Texture> Made = new(Paint);
    /// <summary>
    /// Only delegates are stored here. The colours the painters use are declared further down and
    /// are initialised after this table, so no painter may run while the class is still
    /// initialising. Lookup is case-sensitive.
    /// </summary>
    static readonly Dictionary<string, Action<Raster>> Painters = new(StringComparer.Ordinal)
    {
        ["key"] = Key,
        ["kanistra"] = Canister,
        ["kran"] = ValveHandle,
        ["energy"] = Energy,
        ["knife"] = Knife,
        ["axe"] = Axe,
        ["pistolet"] = Pistol,
        ["avtomat"] = Rifle,
        ["karabin"] = Carbine,
        ["pause"] = Pause,
        ["reload"] = Reload,
        ["hand"] = Hand,
        ["use"] = Use,
    };

    /// <summary>The names <see cref="Get"/> knows.</summary>
    public static IEnumerable<string> Names => Painters.Keys;

    /// <summary>The icon of that name, drawn on first request; null for an unknown name.</summary>
    public static Texture? Get(string name) => Made.Get(name);

    /// <summary>Starts drawing every icon on worker threads.</summary>
    public static void MakeAhead(Action<string>? whenMade = null) => Made.MakeAhead(AheadNames, whenMade);

    /// <summary>What <see cref="MakeAhead"/> draws: every named icon, the hurt overlay and the panel.</summary>
    internal static string[] AheadNames => [.. Names, "damage", "panel"];

    /// <summary>
    /// The overlay and the panel have their own sizes and are not in Painters, so they are picked
    /// out first. Both names must stay matched with AheadNames and with DamageVignette and Panel,
    /// which rely on a non-null result.
    /// </summary>
    static Texture? Paint(string name)
    {
        if (name == "damage") return PaintDamageVignette();
        if (name == "panel") return PaintPanel();
        if (!Painters.TryGetValue(name, out var paint)) return null;
        var r = new Raster(Size);
        paint(r);
        return new Texture("icon-" + name, Size, Size, r.ToRgba());
    }

    /// <summary>The game's own icon for desktops and launchers: the town's roofs and spire under a crescent moon, fog at their feet.</summary>
    public static Texture AppIcon(int size)
    {
        // Coordinates stay in 128 units at every pixel size: at 256 pixels, one unit covers two
        // pixels.
        var r = new Raster(size, Size);
        var sky = new Color(0.11f, 0.12f, 0.2f);
        r.Rect(0, 0, 128, 128, sky);
        // Layers that each start a little lower, so dusk glows up from the roofs and fog thickens to the ground.
        for (var y = 36; y < 96; y += 4) r.Rect(0, y, 128, 128, new Color(0.42f, 0.24f, 0.3f, 0.06f));
        r.Circle(new Vector2(86, 38), 17, Bone);
        // A disc of sky colour, shifted up and to the right, hides part of the moon and leaves the
        // crescent. Erasing instead would punch a transparent hole in the sky.
        r.Circle(new Vector2(94, 31), 15, sky);
        r.Polygon(
        [
            new(0, 128), new(0, 82), new(18, 72), new(32, 84), new(32, 78), new(46, 78), new(46, 90),
            new(52, 90), new(52, 62), new(58, 58), new(60, 28), new(62, 58), new(68, 62), new(68, 88),
            new(78, 80), new(92, 92), new(92, 84), new(108, 72), new(128, 86), new(128, 128),
        ], new Color(0.03f, 0.03f, 0.05f));
        // Lit windows come after the roofs, which would otherwise cover them.
        r.Rect(57, 68, 63, 76, new Color(1f, 0.72f, 0.3f));
        r.Rect(98, 92, 104, 98, new Color(0.95f, 0.6f, 0.22f, 0.85f));
        // Twelve thin layers pile up towards the bottom. Each keeps 94% of what lies beneath, so
        // at the ground a little under half of the roofs' colour remains.
        for (var y = 92; y < 128; y += 3) r.Rect(0, y, 128, 128, new Color(0.62f, 0.64f, 0.7f, 0.06f));
        r.RoundRect(10, 104, 96, 112, 4, new Color(0.7f, 0.72f, 0.78f, 0.18f));
        r.RoundRect(40, 114, 126, 121, 3, new Color(0.7f, 0.72f, 0.78f, 0.15f));
        // Has to be last, since anything drawn afterwards would fill the cleared corners again.
        r.KeepRoundRect(4, 4, 124, 124, 24);
        return new Texture("app-icon", size, size, r.ToRgba());
    }

    /// <summary>The full-screen hurt overlay: clear in the middle, deepening to blood red at the edges.</summary>
    public static Texture DamageVignette() => Made.Get("damage")!;

    static Texture PaintDamageVignette()
    {
        const int w = 256, h = 144;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Pixel centres are mapped to -1 … 1 on both axes, so the shape follows the frame
                // and not a circle in pixels.
                var dx = (x + 0.5f) / w * 2 - 1;
                var dy = (y + 0.5f) / h * 2 - 1;
                // The 0.8 weakens the horizontal part: the middle of a side edge lies at about
                // 0.89, the middle of the top at 1 and a corner at about 1.34.
                var d = MathF.Sqrt(dx * dx * 0.8f + dy * dy);
                var streak = Smooth(x / 12f, y / 9f) * 0.35f;
                // Noise adds at most 0.14 here, so everything nearer than 0.31 to the centre stays
                // fully clear. Without noise, the top edge gives 0.55 / 0.75 = 0.73, which the
                // smoothing below lifts to about 0.82.
                var a = Math.Clamp((d - 0.45f + streak * 0.4f) / 0.75f, 0f, 1f);
                a = a * a * (3 - 2 * a);
                var i = (y * w + x) * 4;
                px[i] = (byte)(150 + 60 * (1 - a));
                px[i + 1] = (byte)(8 * (1 - a));
                px[i + 2] = (byte)(10 * (1 - a));
                // The minimum is needed because a × 1.1 can pass 1, and 255 times that would not
                // fit in a byte.
                px[i + 3] = (byte)(255 * Math.Min(1f, a * 1.1f));
            }
        return new Texture("damage", w, h, px);
    }

    /// <summary>A plain panel background: dark, slightly grainy, with a thin lighter rim.</summary>
    public static Texture Panel() => Made.Get("panel")!;

    static Texture PaintPanel()
    {
        const int s = 64;
        var px = new byte[s * s * 4];
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                var rim = x < 2 || y < 2 || x >= s - 2 || y >= s - 2;
                // The two-pixel rim is a flat 90 and the inside varies from 18 to 28. Green and
                // blue are then scaled down for a slightly warm grey.
                var v = (byte)(rim ? 90 : 18 + 10 * Grain(x, y));
                var i = (y * s + x) * 4;
                px[i] = v;
                px[i + 1] = (byte)(v * 0.9f);
                px[i + 2] = (byte)(v * 0.85f);
                px[i + 3] = 255;
            }
        return new Texture("panel", s, s, px);
    }

    // Value noise between the grain's lattice points, so the blood does not show its cells.
    static float Smooth(float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fractions so the slope is zero at lattice points, which hides the creases
        // plain linear blending would leave.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Grain(x0, y0);
        var b = Grain(x0 + 1, y0);
        var c = Grain(x0, y0 + 1);
        var d = Grain(x0 + 1, y0 + 1);
        // Bilinear blend of the four corners. At fx = fy = 1 the terms cancel down to d, the value
        // the next cell starts from, so cells join without a seam.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    // Cheap hash grain, 0 … 1.
    static float Grain(int x, int y)
    {
        // Relies on integer overflow wrapping round, so it must not run in a checked context. The
        // same x and y always give the same value, which keeps the textures identical from run to
        // run.
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps the low 16 bits and divides by their largest value, so both 0 and 1 can occur.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    static readonly Color Bone = new(0.92f, 0.88f, 0.78f);
    static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    static readonly Color Dark = new(0.35f, 0.34f, 0.33f);
    static readonly Color Brass = new(0.95f, 0.75f, 0.3f);
    static readonly Color Red = new(0.85f, 0.2f, 0.15f);
    static readonly Color Wood = new(0.55f, 0.36f, 0.2f);

    static void Key(Raster r)
    {
        // The band runs inwards from 22 to 13, so it ends at x = 60. The shaft starts at 56 to
        // overlap it and leave no gap.
        r.Ring(new Vector2(38, 64), 22, 9, Brass);
        r.Rect(56, 58, 112, 70, Brass);
        r.Rect(88, 70, 96, 86, Brass);
        r.Rect(102, 70, 110, 92, Brass);
    }

    static void Canister(Raster r)
    {
        r.RoundRect(28, 34, 100, 116, 10, Red);
        r.Rect(40, 18, 70, 34, Red);
        r.Rect(76, 22, 96, 30, Dark);
        r.Line(new Vector2(40, 50), new Vector2(88, 100), 6, new Color(0.6f, 0.12f, 0.1f));
        r.Line(new Vector2(88, 50), new Vector2(40, 100), 6, new Color(0.6f, 0.12f, 0.1f));
    }

    static void ValveHandle(Raster r)
    {
        var c = new Vector2(64, 64);
        r.Ring(c, 48, 10, Red);
        for (var k = 0; k < 4; k++)
        {
            // The quarter-turn steps start at 45 degrees, which makes the spokes a diagonal cross.
            // At 44 long they end inside the rim, which spans 38 to 48.
            var a = k * MathF.PI / 2 + MathF.PI / 4;
            r.Line(c, c + 44 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 8, Red);
        }
        // Drawn last so the hub covers the point where the spokes meet.
        r.Circle(c, 12, Dark);
    }

    static void Energy(Raster r) =>
        r.Polygon([new(72, 8), new(28, 72), new(58, 72), new(46, 120), new(100, 50), new(68, 50), new(84, 8)], new Color(1f, 0.85f, 0.2f));

    static void Knife(Raster r)
    {
        // The blade runs under the grip and the guard is laid over the joint, hiding where they
        // meet.
        r.Polygon([new(20, 70), new(84, 52), new(84, 72), new(28, 78)], Steel);
        r.RoundRect(84, 54, 118, 72, 6, Dark);
        r.Rect(80, 48, 86, 78, Dark);
    }

    static void Axe(Raster r)
    {
        r.Line(new Vector2(30, 112), new Vector2(92, 18), 9, Wood);
        r.Polygon([new(70, 20), new(112, 8), new(120, 54), new(86, 46)], Steel);
    }

    static void Pistol(Raster r)
    {
        r.Rect(22, 40, 106, 60, Steel);
        r.Polygon([new(70, 58), new(102, 58), new(96, 108), new(72, 108)], Dark);
        r.Ring(new Vector2(64, 70), 10, 4, Dark);
    }

    static void Rifle(Raster r)
    {
        r.Rect(8, 50, 104, 64, Dark);
        r.Rect(104, 54, 124, 60, Dark);
        r.Polygon([new(52, 64), new(66, 64), new(74, 104), new(60, 106)], Dark);
        r.Polygon([new(8, 50), new(30, 50), new(30, 80), new(6, 72)], Wood);
        r.Rect(34, 64, 46, 84, Dark);
    }

    static void Carbine(Raster r)
    {
        r.Rect(10, 56, 118, 66, Steel);
        r.Polygon([new(4, 56), new(44, 56), new(40, 82), new(4, 76)], Wood);
        r.Rect(46, 42, 86, 50, Dark);
        r.Rect(52, 50, 58, 56, Dark);
        r.Rect(76, 50, 82, 56, Dark);
    }

    static void Pause(Raster r)
    {
        r.RoundRect(34, 24, 56, 104, 5, Bone);
        r.RoundRect(72, 24, 94, 104, 5, Bone);
    }

    static void Reload(Raster r)
    {
        var c = new Vector2(64, 64);
        // Overlapping discs form the arc: steps of 0.05 radians at radius 38 put centres 1.9
        // apart, far less than their radius of 7. With y downwards the angle runs clockwise,
        // leaving a gap at the upper right.
        for (var a = 0.35f; a < MathF.PI * 1.75f; a += 0.05f)
            r.Circle(c + 38 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 7, Bone);
        // The arrowhead sits at the arc's first angle, so this 0.35 and the loop's start must
        // change together.
        var tip = c + 38 * new Vector2(MathF.Cos(0.35f), MathF.Sin(0.35f));
        r.Polygon([tip + new Vector2(-18, -4), tip + new Vector2(16, -10), tip + new Vector2(4, 22)], Bone);
    }

    static void Hand(Raster r)
    {
        r.RoundRect(36, 56, 96, 112, 14, Bone);
        // Fingers are 12 wide at a pitch of 15, leaving gaps of 3. Their tops come out at 29, 23,
        // 23 and 29, so the middle two are longest, and their lower ends at 70 overlap the palm.
        for (var k = 0; k < 4; k++) r.RoundRect(36 + k * 15, 20 + Math.Abs(k - 1.5f) * 6, 48 + k * 15, 70, 6, Bone);
        r.Polygon([new(96, 70), new(118, 50), new(124, 58), new(100, 92)], Bone);
    }

    static void Use(Raster r)
    {
        var c = new Vector2(64, 64);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            // Eight thick spokes reach past the disc of radius 36 below, so only their ends show,
            // as the teeth of a gear.
            r.Line(c, c + 48 * new Vector2(MathF.Cos(a), MathF.Sin(a)), 14, Bone);
        }
        r.Circle(c, 36, Bone);
        // Comes last because spokes and disc both cover the centre. Erasing uses only the
        // coverage, so the colour passed has no effect.
        r.Circle(c, 14, Color.Clear, erase: true);
    }

    /// <summary>A small coverage rasteriser: 4×4 samples a pixel, so edges come out smooth.</summary>
    /// <remarks>Shapes are given in <paramref name="units"/> across, whatever the size in pixels.</remarks>
    sealed class Raster(int size, float units)
    {
        public Raster(int size)
            : this(size, size)
        {
        }

        const int Samples = 4;
        /// <summary>
        /// Pixels row by row from the top, at index y * size + x.
        /// </summary>
        readonly Color[] _px = new Color[size * size];

        public byte[] ToRgba()
        {
            var bytes = new byte[size * size * 4];
            for (var i = 0; i < _px.Length; i++)
            {
                var c = _px[i];
                bytes[i * 4] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
                bytes[i * 4 + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
                bytes[i * 4 + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
                bytes[i * 4 + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
            }
            return bytes;
        }

        // Samples only the pixels of the box [lo, hi] (in units): a shape leaves the rest untouched,
        // and painting the whole icon for each small stroke made a level's first load slow.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Cover(Func<float, float, bool> inside, Color color, Vector2 lo, Vector2 hi, bool erase = false)
        {
            // Pixels per unit. The box is scaled by it, rounded outwards and clipped to the
            // canvas, so shapes may hang over the edge. A box smaller than its shape would cut the
            // shape off.
            var scale = size / units;
            int x0 = Math.Max(0, (int)MathF.Floor(lo.X * scale)), y0 = Math.Max(0, (int)MathF.Floor(lo.Y * scale));
            int x1 = Math.Min(size - 1, (int)MathF.Ceiling(hi.X * scale)), y1 = Math.Min(size - 1, (int)MathF.Ceiling(hi.Y * scale));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var hits = 0;
                    // Sample points are turned back into units before the test. With one pixel per
                    // unit, pixel 0 is probed at 0.125, 0.375, 0.625 and 0.875 on each axis.
                    for (var sy = 0; sy < Samples; sy++)
                        for (var sx = 0; sx < Samples; sx++)
                            if (inside((x + (sx + 0.5f) / Samples) * units / size, (y + (sy + 0.5f) / Samples) * units / size)) hits++;
                    if (hits == 0) continue;
                    // Coverage in sixteenths: 8 hits out of 16 give 0.5.
                    var k = hits / (float)(Samples * Samples);
                    ref var p = ref _px[y * size + x];
                    if (erase)
                    {
                        // Only alpha shrinks, in proportion to coverage, so the edge of a hole is
                        // as smooth as that of a painted shape.
                        p = p with { A = p.A * (1 - k) };
                        continue;
                    }
                    // Darkens colours gently from full strength at the top row to about 85% at the
                    // bottom. It depends on the canvas row, not the shape, so the parts of an icon
                    // look lit together.
                    var shade = 0.85f + 0.15f * (1 - y / (float)size);
                    var a = k * color.A;
                    // Colour moves towards the new one by a, and alpha builds up without passing
                    // 1: 0.5 over 0.5 gives 0.75.
                    p = new Color(p.R * (1 - a) + color.R * shade * a, p.G * (1 - a) + color.G * shade * a,
                        p.B * (1 - a) + color.B * shade * a, p.A + a * (1 - p.A));
                }
        }

        /// <summary>
        /// KeepRoundRect needs the full canvas as its box, because the area it clears lies outside
        /// its rectangle.
        /// </summary>
        Vector2 Whole => new(units);

        /// <summary>
        /// Left and top edges belong to the rectangle, right and bottom do not, so two that share
        /// an edge never both claim a sample.
        /// </summary>
        public void Rect(float x0, float y0, float x1, float y1, Color c) => Cover((x, y) => x >= x0 && x < x1 && y >= y0 && y < y1, c, new(x0, y0), new(x1, y1));

        public void RoundRect(float x0, float y0, float x1, float y1, float radius, Color c) =>
            Cover((x, y) => InRoundRect(x, y, x0, y0, x1, y1, radius), c, new(x0, y0), new(x1, y1));

        /// <summary>Clears everything outside the rounded rectangle.</summary>
        public void KeepRoundRect(float x0, float y0, float x1, float y1, float radius) =>
            Cover((x, y) => !InRoundRect(x, y, x0, y0, x1, y1, radius), Color.Clear, Vector2.Zero, Whole, erase: true);

        static bool InRoundRect(float x, float y, float x0, float y0, float x1, float y1, float radius)
        {
            // Finds the nearest point of the rectangle shrunk by the radius; a sample counts if it
            // lies within the radius of that point. The radius may be at most half the shorter
            // side, or Math.Clamp throws because its bounds cross. A bar from 104 to 112 with
            // radius 4 is just at that limit.
            var cx = Math.Clamp(x, x0 + radius, x1 - radius);
            var cy = Math.Clamp(y, y0 + radius, y1 - radius);
            return x >= x0 && x < x1 && y >= y0 && y < y1 && (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
        }

        public void Circle(Vector2 c, float radius, Color color, bool erase = false) =>
            Cover((x, y) => (x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y) <= radius * radius, color, c - new Vector2(radius), c + new Vector2(radius), erase);

        /// <summary>
        /// The radius is the outer edge, and the width is taken inwards from it.
        /// </summary>
        public void Ring(Vector2 c, float radius, float width, Color color) => Cover((x, y) =>
        {
            var d = MathF.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y));
            return d <= radius && d >= radius - width;
        }, color, c - new Vector2(radius), c + new Vector2(radius));

        public void Line(Vector2 a, Vector2 b, float width, Color color) => Cover((x, y) =>
        {
            var p = new Vector2(x, y);
            var ab = b - a;
            // Position of the nearest point along the segment, held to 0 … 1, which gives the line
            // round ends reaching half a width beyond a and b. The two points must differ: equal
            // ones give 0 / 0, and nothing is drawn.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.DistanceSquared(p, a + ab * t) <= width * width * 0.25f;
        }, color, Vector2.Min(a, b) - new Vector2(width * 0.5f), Vector2.Max(a, b) + new Vector2(width * 0.5f));

        public void Polygon(Vector2[] pts, Color color) => Cover((x, y) =>
        {
            var inside = false;
            // Counts the edges lying to the right of the sample; an odd number means inside.
            // Starting j at the last point closes the outline, so the first need not be repeated.
            // In the Energy bolt, the row y = 60 crosses edges near x = 36 and x = 92: x = 60 has
            // one to its right and is inside, x = 20 has two and is outside.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                // Passes only edges whose ends lie on opposite sides of the row, so the division
                // below never meets a horizontal edge and its zero height.
                if ((pts[i].Y > y) != (pts[j].Y > y) &&
                    x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            }
            return inside;
        }, color, Bounds(pts).Min, Bounds(pts).Max);

        static (Vector2 Min, Vector2 Max) Bounds(Vector2[] pts)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in pts)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return (min, max);
        }
    }
}
