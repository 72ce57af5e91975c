/*
 * Paints one comic panel in float colour planes and turns it into RGBA bytes. Backdrop methods and
 * solid shapes overwrite or blend over what is already there, so calls run from back to front,
 * while Glow and Beam add light and can push a channel above 1. Solid shapes hand Cover an inside
 * test and a bounding box, and Cover samples the test and calls Blend. Print then inks the
 * finished picture in place, and ToRgba clamps and packs it. The seeded Rng is shared by whatever
 * draws at random, so the order of calls decides the picture as much as the seed does.
 */
using System.Numerics;
using Duskholm.Content.Comics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

public static partial class ComicArt
{
    /// <summary>An RGB picture with smooth-edged shape fills, glows and fog, printed at the end.</summary>
    sealed class Ink
    {
        /// <summary>
        /// One plane per channel, row by row, with pixel (x, y) at y * W + x. Values are not held
        /// to 0..1 while drawing; only ToRgba clamps them.
        /// </summary>
        readonly float[] _r, _g, _b;
        public readonly int W, H;
        /// <summary>
        /// Each draw moves this sequence on, so adding, dropping or reordering a random call
        /// changes whatever is drawn at random after it.
        /// </summary>
        public readonly Random Rng;
        public readonly Color Top, Horizon, Fog;
        public readonly float FogAmount;

        public Ink(int width, int height, int seed, string light, float fog)
        {
            W = width;
            H = height;
            _r = new float[W * H];
            _g = new float[W * H];
            _b = new float[W * H];
            Rng = new Random(seed);
            (Top, Horizon, Fog) = Palette(light);
            FogAmount = fog;
        }

        /// <summary>
        /// Turns fractions of the picture into pixels, with y growing downward: (0.5, 0.25) on a
        /// 400 by 200 picture gives (200, 50).
        /// </summary>
        public Vector2 P(Vector2 at) => new(at.X * W, at.Y * H);

        // Far things sink into the fog.
        public Color Shade(Color c, PictureItem i) => Shade(c, i.Depth);

        public Color Shade(Color c, float depth)
        {
            // Depth alone gives up to 35% fog colour, and FogAmount adds up to 65% more. Depth 0.5
            // with FogAmount 0.4 gives 0.5 * 0.61, about 0.31 of the way to Fog. Depth 0 leaves
            // the colour as it is.
            var k = Math.Clamp(depth * (0.35f + FogAmount * 0.65f), 0, 1);
            return new Color(c.R + (Fog.R - c.R) * k, c.G + (Fog.G - c.G) * k, c.B + (Fog.B - c.B) * k);
        }

        public void Fill(Color c)
        {
            Array.Fill(_r, c.R);
            Array.Fill(_g, c.G);
            Array.Fill(_b, c.B);
        }

        /// <summary>
        /// The blend reaches Horizon at three quarters of the height, and fillBelow carries that
        /// colour to the bottom so no row is left unpainted.
        /// </summary>
        public void Sky() => Gradient(0, 0.75f, Top, Horizon, fillBelow: true);

        /// <summary>
        /// Writes with Set, which replaces pixels instead of blending, so it must run before
        /// anything that should stay visible in those rows.
        /// </summary>
        public void Gradient(float from, float to, Color a, Color b, bool fillBelow = false)
        {
            var y0 = (int)(from * H);
            var y1 = fillBelow ? H : (int)(to * H);
            for (var y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            {
                // The divisor is at least one pixel, so equal from and to cannot divide by zero.
                // With H 200 and a range of 0 to 0.75, row 75 gets t 0.5, and rows from 150 down
                // stay at 1, which is what fills the part below.
                var t = Math.Clamp((y - from * H) / Math.Max(1, (to - from) * H), 0, 1);
                var c = Mix(a, b, t);
                for (var x = 0; x < W; x++) Set(x, y, c);
            }
        }

        public void Ground(float from, Color c) => Gradient(from, 1, Shade(c, 0.3f), c);

        // Fog that thickens toward the horizon line and thins above it.
        public void FogBands(float horizon, float strength)
        {
            var k = FogAmount * strength;
            if (k <= 0) return;
            for (var y = 0; y < H; y++)
            {
                // A bell curve around the horizon, equal on both sides: 0.28 of the height away,
                // the fog is down to about 37% of its peak. The wisp factor below then scales it
                // between 0.5 and 1.
                var d = (y / (float)H - horizon) / 0.28f;
                var a = k * MathF.Exp(-d * d) * 0.85f;
                for (var x = 0; x < W; x++)
                {
                    // Drifting wisps: a cheap ripple so the fog is not a flat band.
                    var wisp = 0.75f + 0.25f * MathF.Sin(x * 0.021f + y * 0.05f + MathF.Sin(x * 0.007f) * 3);
                    Blend(x, y, Fog, a * wisp);
                }
            }
        }

        /// <summary>
        /// Walks from left to right in buildings 5% to 14% of the width, starting up to 29 pixels
        /// off the left edge so the first one may be cut. windows is the chance that a window slot
        /// is lit; zero skips the slots and their random draws.
        /// </summary>
        public void Skyline(float baseY, float height, float depth, float windows)
        {
            var col = Shade(InkBlack, depth);
            var x = -Rng.Next(0, 30);
            while (x < W)
            {
                var w = (int)(W * (0.05f + Rng.NextDouble() * 0.09f));
                var h = H * height * (0.4f + (float)Rng.NextDouble() * 0.6f);
                var top = baseY * H - h;
                Rect(new(x, top), new(x + w, baseY * H + 1), col);
                if (Rng.NextDouble() < 0.4) Polygon([new(x, top), new(x + w / 2f, top - h * 0.25f), new(x + w, top)], col);
                if (windows > 0)
                    for (var wy = top + 6; wy < baseY * H - 6; wy += 9)
                        for (var wx = x + 4; wx < x + w - 5; wx += 8)
                            if (Rng.NextDouble() < windows) Rect(new(wx, wy), new(wx + 3, wy + 4), Warm);
                x += w;
            }
        }

        /// <summary>
        /// Works like Skyline with wider blocks, a two-pixel gap between walls and a roof on each
        /// house. A window's glow is added before the next house is drawn, so that neighbour covers
        /// the light falling its way.
        /// </summary>
        public void Houses(float baseY, float height, float depth)
        {
            var col = Shade(InkBlack, depth);
            var x = -Rng.Next(0, 40);
            while (x < W)
            {
                var w = (int)(W * (0.12f + Rng.NextDouble() * 0.12f));
                var h = H * height * (0.7f + (float)Rng.NextDouble() * 0.3f);
                var top = baseY * H - h;
                Rect(new(x, top), new(x + w - 2, baseY * H + 1), col);
                Polygon([new(x - 3, top + 1), new(x + w / 2f, top - h * 0.35f), new(x + w + 1, top + 1)], col);
                // A window or two still lit; most are dark.
                if (Rng.NextDouble() < 0.45)
                {
                    var wx = x + w * 0.3f;
                    var wy = top + h * 0.25f;
                    Rect(new(wx, wy), new(wx + w * 0.15f, wy + h * 0.18f), Warm);
                    Glow(new(wx + w * 0.07f, wy + h * 0.09f), h * 0.25f, Warm, 0.25f);
                }
                x += w;
            }
        }

        public void Hills(float baseY, float height, float depth)
        {
            var col = Shade(InkBlack, depth);
            var phase = (float)Rng.NextDouble() * 10;
            var pts = new List<Vector2> { new(0, H) };
            for (var k = 0; k <= 24; k++)
            {
                var x = k / 24f;
                // The two waves sum to between -0.5 and 0.5, so the ridge stays between baseY -
                // height and baseY. The random phase shifts the waves, and the two bottom corners
                // close the outline.
                var y = baseY - height * (0.5f + 0.3f * MathF.Sin(x * 5 + phase) + 0.2f * MathF.Sin(x * 13 + phase * 2));
                pts.Add(new(x * W, y * H));
            }
            pts.Add(new(W, H));
            Polygon([.. pts], col);
        }

        /// <summary>
        /// Adds light instead of blending, so overlapping glows build up and color.A plays no part.
        /// The falloff is squared: halfway out, a quarter of strength is left. A radius of zero or
        /// less draws nothing, which also keeps the division below valid.
        /// </summary>
        public void Glow(Vector2 c, float radius, Color color, float strength)
        {
            if (radius <= 0) return;
            var x0 = Math.Max(0, (int)(c.X - radius));
            var x1 = Math.Min(W - 1, (int)(c.X + radius));
            var y0 = Math.Max(0, (int)(c.Y - radius));
            var y1 = Math.Min(H - 1, (int)(c.Y + radius));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var d = Vector2.Distance(new(x + 0.5f, y + 0.5f), c) / radius;
                    if (d >= 1) continue;
                    var k = (1 - d) * (1 - d) * strength;
                    var i = y * W + x;
                    _r[i] += color.R * k;
                    _g[i] += color.G * k;
                    _b[i] += color.B * k;
                }
        }

        // A soft cone of light from a point toward another.
        public void Beam(Vector2 from, Vector2 to, float spread, Color color, float strength)
        {
            // The apex is at from, and the cone widens to spread on either side at to. Light fades
            // toward the sides and along the length, reaching nothing at to. With len 200 and
            // spread 40, a pixel 100 along and 10 off the axis gets 0.5 * 0.5 of strength.
            var axis = to - from;
            var len = axis.Length();
            if (len < 1 || strength <= 0) return;
            var dir = axis / len;
            var x0 = Math.Max(0, (int)(Math.Min(from.X, to.X) - spread));
            var x1 = Math.Min(W - 1, (int)(Math.Max(from.X, to.X) + spread));
            var y0 = Math.Max(0, (int)(Math.Min(from.Y, to.Y) - spread));
            var y1 = Math.Min(H - 1, (int)(Math.Max(from.Y, to.Y) + spread));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) - from;
                    var along = Vector2.Dot(p, dir);
                    if (along <= 0 || along >= len) continue;
                    // The cross product with a unit vector is the distance from the axis.
                    var across = MathF.Abs(p.X * dir.Y - p.Y * dir.X);
                    var half = spread * along / len;
                    if (across >= half) continue;
                    var k = (1 - across / half) * (1 - along / len) * strength;
                    var i = y * W + x;
                    _r[i] += color.R * k;
                    _g[i] += color.G * k;
                    _b[i] += color.B * k;
                }
        }

        /// <summary>
        /// The corners may come in any order, which mirrored items rely on. The far edges are
        /// excluded, so two rectangles sharing an edge never both claim a sample.
        /// </summary>
        public void Rect(Vector2 a, Vector2 b, Color c)
        {
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            Cover(min, max, (x, y) => x >= min.X && x < max.X && y >= min.Y && y < max.Y, c);
        }

        public void Circle(Vector2 c, float r, Color color) =>
            Cover(c - new Vector2(r), c + new Vector2(r), (x, y) => (x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y) <= r * r, color);

        public void Ellipse(Vector2 c, Vector2 r, Color color) =>
            Cover(c - r, c + r, (x, y) => (x - c.X) * (x - c.X) / (r.X * r.X) + (y - c.Y) * (y - c.Y) / (r.Y * r.Y) <= 1, color);

        /// <summary>
        /// The band lies inward from r, so r is the outer radius, and a width of r or more gives a
        /// full disc.
        /// </summary>
        public void Ring(Vector2 c, float r, float width, Color color) => Cover(c - new Vector2(r), c + new Vector2(r), (x, y) =>
        {
            var d = MathF.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y));
            return d <= r && d >= r - width;
        }, color);

        /// <summary>
        /// Upper half of an elliptical band whose opening measures halfWidth by height above foot.
        /// The band scales with the ellipse: halfWidth 20, height 40 and width 8 give 8 pixels at
        /// the crown but 4 at the sides.
        /// </summary>
        public void Arch(Vector2 foot, float halfWidth, float height, float width, Color color) => Cover(
            foot - new Vector2(halfWidth + width, height + width), foot + new Vector2(halfWidth + width, 0), (x, y) =>
            {
                var dx = (x - foot.X) / halfWidth;
                var dy = (y - foot.Y) / height;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                return y <= foot.Y && d >= 1 && d <= 1 + width / height;
            }, color);

        public void Line(Vector2 a, Vector2 b, float width, Color color)
        {
            // Half a pixel is the least radius, so hairlines still catch samples. The floor on
            // len2 turns a line of no length into a dot, and clamping t below rounds the ends.
            var r = Math.Max(0.5f, width * 0.5f);
            var ab = b - a;
            var len2 = Math.Max(1e-6f, ab.LengthSquared());
            Cover(Vector2.Min(a, b) - new Vector2(r), Vector2.Max(a, b) + new Vector2(r), (x, y) =>
            {
                var p = new Vector2(x, y);
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                return Vector2.DistanceSquared(p, a + ab * t) <= r * r;
            }, color);
        }

        // Handwriting: a wobbling pen stroke.
        public void Scribble(Vector2 a, Vector2 b, float width, Color color, Random rng)
        {
            // Steps are about two pen widths long: 60 pixels at width 3 gives 10. Each takes one
            // number from rng and shifts the point up or down by at most two widths, the last
            // point included.
            var steps = Math.Max(2, (int)(Vector2.Distance(a, b) / Math.Max(1, width * 2)));
            var prev = a;
            for (var k = 1; k <= steps; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)steps) + new Vector2(0, ((float)rng.NextDouble() - 0.5f) * width * 4);
                Line(prev, p, width, color);
                prev = p;
            }
        }

        /// <summary>
        /// Needs at least one point. The last point joins the first by itself, and the even-odd
        /// test leaves areas that the outline covers twice empty.
        /// </summary>
        public void Polygon(Vector2[] pts, Color color)
        {
            var min = pts[0];
            var max = pts[0];
            foreach (var p in pts)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            Cover(min, max, (x, y) =>
            {
                var inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    // An edge counts only when its ends lie on different sides of y, so horizontal
                    // edges drop out before the division by their zero height.
                    if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                        inside = !inside;
                }
                return inside;
            }, color);
        }

        // Two by two samples a pixel, only over the shape's bounds.
        void Cover(Vector2 min, Vector2 max, Func<float, float, bool> inside, Color color)
        {
            // A shape wholly outside the picture gives an empty range, so callers may draw past
            // the edges. min and max must enclose the shape, or it is cut off.
            var x0 = Math.Max(0, (int)MathF.Floor(min.X));
            var x1 = Math.Min(W - 1, (int)MathF.Ceiling(max.X));
            var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
            var y1 = Math.Min(H - 1, (int)MathF.Ceiling(max.Y));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var hits = 0;
                    if (inside(x + 0.25f, y + 0.25f)) hits++;
                    if (inside(x + 0.75f, y + 0.25f)) hits++;
                    if (inside(x + 0.25f, y + 0.75f)) hits++;
                    if (inside(x + 0.75f, y + 0.75f)) hits++;
                    // Three hits out of four blend the colour at 75% of its alpha, which is what
                    // smooths the edges.
                    if (hits > 0) Blend(x, y, color, hits * 0.25f * color.A);
                }
        }

        void Set(int x, int y, Color c)
        {
            var i = y * W + x;
            _r[i] = c.R;
            _g[i] = c.G;
            _b[i] = c.B;
        }

        void Blend(int x, int y, Color c, float a)
        {
            var i = y * W + x;
            _r[i] += (c.R - _r[i]) * a;
            _g[i] += (c.G - _g[i]) * a;
            _b[i] += (c.B - _b[i]) * a;
        }

        static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

        float Lum(int i) => 0.3f * _r[i] + 0.59f * _g[i] + 0.11f * _b[i];

        /// <summary>Ink lines where the picture changes sharply, halftone dots in the shadows, paper grain.</summary>
        public void Print(float halftone)
        {
            // Brightness is taken for the whole picture first, because the loop darkens pixels in
            // place and would otherwise read neighbours it had already inked. Capping at 1 keeps
            // ink lines out of overbright glows.
            var lum = new float[W * H];
            for (var i = 0; i < lum.Length; i++) lum[i] = Math.Min(1, Lum(i));
            const float cell = 4.5f;
            var cos = MathF.Cos(0.785f);
            var sin = MathF.Sin(0.785f);
            for (var y = 0; y < H; y++)
                for (var x = 0; x < W; x++)
                {
                    var i = y * W + x;
                    float edge = 0;
                    if (x > 0 && y > 0 && x < W - 1 && y < H - 1)
                    {
                        // Sobel gradients need all eight neighbours, so border pixels get no ink
                        // line.
                        var gx = lum[i + 1 - W] + 2 * lum[i + 1] + lum[i + 1 + W] - lum[i - 1 - W] - 2 * lum[i - 1] - lum[i - 1 + W];
                        var gy = lum[i - 1 + W] + 2 * lum[i + W] + lum[i + 1 + W] - lum[i - 1 - W] - 2 * lum[i - W] - lum[i + 1 - W];
                        // Changes below 0.25 leave no line; a strength of 0.45 darkens by 44%, and
                        // the cap of 90% keeps some of the colour.
                        edge = Math.Clamp((MathF.Sqrt(gx * gx + gy * gy) - 0.25f) * 2.2f, 0, 0.9f);
                    }
                    // Dots on a 45° screen grow as the tone darkens; the lights and the blacks stay clean.
                    var u = (x * cos + y * sin) / cell;
                    var v = (-x * sin + y * cos) / cell;
                    var du = u - MathF.Round(u);
                    var dv = v - MathF.Round(v);
                    var d = MathF.Sqrt(du * du + dv * dv);
                    var tone = 1 - lum[i];
                    // The square root makes dot area grow in step with tone. At tone 0.5 the
                    // radius is about 0.32 of a cell, or 1.4 pixels, and it stays under half a
                    // cell, so dots never touch.
                    var dot = tone > 0.15f && tone < 0.92f && d < MathF.Sqrt(tone) * 0.45f ? halftone * 0.45f : 0;
                    var grain = 1 + (Hash(x, y) - 0.5f) * 0.06f;
                    var k = (1 - edge) * (1 - dot) * grain;
                    _r[i] *= k;
                    _g[i] *= k;
                    _b[i] *= k;
                }
        }

        /// <summary>
        /// Depends only on the coordinates, so the grain takes nothing from Rng and is the same for
        /// any seed. The products rely on integer overflow wrapping; checked arithmetic would
        /// throw.
        /// </summary>
        static float Hash(int x, int y)
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }

        /// <summary>
        /// Four bytes a pixel, top row first, fully opaque. Clamping comes before the cast because
        /// glows may exceed 1, and the cast truncates, so 0.5 becomes 127.
        /// </summary>
        public byte[] ToRgba()
        {
            var bytes = new byte[W * H * 4];
            for (var i = 0; i < _r.Length; i++)
            {
                bytes[i * 4] = (byte)(Math.Clamp(_r[i], 0, 1) * 255);
                bytes[i * 4 + 1] = (byte)(Math.Clamp(_g[i], 0, 1) * 255);
                bytes[i * 4 + 2] = (byte)(Math.Clamp(_b[i], 0, 1) * 255);
                bytes[i * 4 + 3] = 255;
            }
            return bytes;
        }
    }
}
