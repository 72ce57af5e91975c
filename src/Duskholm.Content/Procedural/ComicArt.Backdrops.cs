/*
 * Paints the backdrop of a comic panel, one method per place, each drawing straight onto the Ink
 * it is given and returning nothing. Each scene starts by covering the panel with Sky or Fill
 * (Cells does so through Room), then works from far to near, so the order of calls decides what
 * hides what. Positions are fractions of c.W and c.H, with y growing downwards, so a scene keeps
 * its layout at another panel size. Scenes that vary draw from the shared c.Rng, so adding,
 * dropping or reordering a draw changes the random details that follow it.
 */
using System.Numerics;
using Duskholm.Content.Comics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

// The backdrops: sky, layered silhouettes and fog behind everything else.
public static partial class ComicArt
{
    /// <summary>
    /// Three rows of buildings step towards the viewer: depth falls from 0.85 through 0.5 to 0.15
    /// while the first argument moves down from 0.55 to 0.74. Ground goes in before the houses
    /// because it starts at 0.72, above their 0.74, and would otherwise paint over them.
    /// </summary>
    static void Street(Ink c)
    {
        c.Sky();
        c.Skyline(0.55f, 0.18f, depth: 0.85f, windows: 0);
        c.Skyline(0.66f, 0.3f, depth: 0.5f, windows: 0.08f);
        c.Ground(0.72f, new Color(0.12f, 0.12f, 0.14f));
        c.Houses(0.74f, 0.42f, depth: 0.15f);
        c.FogBands(0.5f, 0.85f);
    }

    /// <summary>
    /// The water is painted before the bridge so that the deck, its posts and the arch below stand
    /// out against it.
    /// </summary>
    static void Bridge(Ink c)
    {
        c.Sky();
        c.Skyline(0.58f, 0.12f, depth: 0.9f, windows: 0);
        c.Ground(0.7f, new Color(0.1f, 0.13f, 0.16f));
        // The water under the deck.
        c.Gradient(0.7f, 1f, new Color(0.14f, 0.18f, 0.22f), new Color(0.04f, 0.05f, 0.07f));
        var deck = c.Shade(InkBlack, 0.1f);
        c.Rect(new(0, c.H * 0.62f), new(c.W, c.H * 0.68f), deck);
        // Posts stand at 0.05, 0.24, 0.43 and so on to 1.0 of the width, so the sixth is centred
        // on the right edge. They start at 0.44, just above the rail at 0.46, and end on the top
        // of the deck at 0.62.
        for (var k = 0; k < 6; k++)
        {
            var x = c.W * (0.05f + k * 0.19f);
            c.Line(new(x, c.H * 0.44f), new(x, c.H * 0.62f), c.H * 0.012f, deck);
        }
        c.Line(new(0, c.H * 0.46f), new(c.W, c.H * 0.46f), c.H * 0.01f, deck);
        c.Arch(new(c.W * 0.5f, c.H * 0.68f), c.W * 0.32f, c.H * 0.2f, c.H * 0.03f, deck);
        c.FogBands(0.45f, 0.9f);
    }

    /// <summary>
    /// The road widens from 6% of the panel at the horizon to 90% at the bottom edge, and the
    /// centre line has to follow the same perspective to look flat on it.
    /// </summary>
    static void Road(Ink c)
    {
        c.Sky();
        c.Hills(0.58f, 0.1f, 0.8f);
        c.Ground(0.6f, new Color(0.16f, 0.17f, 0.16f));
        // A road running away to the horizon.
        c.Polygon([new(c.W * 0.47f, c.H * 0.6f), new(c.W * 0.53f, c.H * 0.6f), new(c.W * 0.95f, c.H), new(c.W * 0.05f, c.H)], new Color(0.08f, 0.08f, 0.09f));
        // Dashes start every 0.08 of the height but grow as they come nearer: the first runs from
        // 0.62 to 0.65 and is 0.004 thick, the fifth from 0.94 to 0.99 and is 0.016 thick.
        for (var k = 0; k < 5; k++)
        {
            var t0 = 0.62f + k * 0.08f;
            c.Line(new(c.W * 0.5f, c.H * t0), new(c.W * 0.5f, c.H * (t0 + 0.03f + k * 0.005f)), c.H * (0.004f + k * 0.003f), new Color(0.6f, 0.58f, 0.5f));
        }
        c.FogBands(0.45f, 0.8f);
    }

    /// <summary>
    /// A plain interior that other scenes can build on, as Cells does. With shelves off it takes
    /// nothing from c.Rng, while with them on it takes 28 numbers, one for each place on the
    /// shelves.
    /// </summary>
    static void Room(Ink c, bool shelves, bool window)
    {
        c.Fill(new Color(0.13f, 0.12f, 0.12f));
        c.Gradient(0.75f, 1f, new Color(0.09f, 0.08f, 0.08f), new Color(0.03f, 0.03f, 0.03f));
        if (window)
        {
            var a = new Vector2(c.W * 0.62f, c.H * 0.16f);
            var b = new Vector2(c.W * 0.88f, c.H * 0.56f);
            c.Rect(a, b, c.Fog);
            // The glow is centred on the pane and comes before the two glazing bars, so the bars
            // stay solid black against the light.
            c.Glow((a + b) / 2, c.H * 0.45f, c.Fog, 0.35f);
            c.Line(new((a.X + b.X) / 2, a.Y), new((a.X + b.X) / 2, b.Y), c.H * 0.015f, InkBlack);
            c.Line(new(a.X, (a.Y + b.Y) / 2), new(b.X, (a.Y + b.Y) / 2), c.H * 0.015f, InkBlack);
        }
        if (shelves)
            for (var k = 0; k < 4; k++)
            {
                var y = c.H * (0.22f + k * 0.15f);
                c.Rect(new(c.W * 0.04f, y), new(c.W * 0.5f, y + c.H * 0.02f), InkBlack);
                // Seven places a shelf, each filled about three times in ten. The last place ends
                // at 0.445 of the width, inside the shelf's end at 0.5.
                for (var j = 0; j < 7; j++)
                    if (c.Rng.NextDouble() < 0.3)
                    {
                        var x = c.W * (0.06f + j * 0.06f);
                        c.Rect(new(x, y - c.H * 0.06f), new(x + c.W * 0.025f, y), new Color(0.3f, 0.28f, 0.24f));
                    }
            }
        // Drawn last because it stands in front: its top at 0.62 hides the right part of the
        // lowest shelf, which lies at 0.67.
        c.Rect(new(c.W * 0.3f, c.H * 0.62f), new(c.W * 0.75f, c.H * 0.76f), new Color(0.07f, 0.06f, 0.06f));
    }

    static void Cells(Ink c)
    {
        Room(c, shelves: false, window: false);
        c.Glow(new(c.W * 0.5f, c.H * 0.1f), c.H * 0.7f, Warm, 0.35f);
    }

    /// <summary>
    /// Nave, roof, tower and spire share one shade so they merge into a single silhouette. The
    /// roofs reach 0.01 below the tops of the walls they sit on, which leaves no strip of sky
    /// between them; keep that overlap when moving either.
    /// </summary>
    static void Church(Ink c)
    {
        c.Sky();
        c.Hills(0.62f, 0.08f, 0.8f);
        var body = c.Shade(InkBlack, 0.35f);
        c.Rect(new(c.W * 0.42f, c.H * 0.42f), new(c.W * 0.86f, c.H * 0.7f), body);
        c.Polygon([new(c.W * 0.4f, c.H * 0.43f), new(c.W * 0.64f, c.H * 0.26f), new(c.W * 0.88f, c.H * 0.43f)], body);
        c.Rect(new(c.W * 0.3f, c.H * 0.2f), new(c.W * 0.42f, c.H * 0.7f), body);
        c.Polygon([new(c.W * 0.29f, c.H * 0.21f), new(c.W * 0.36f, c.H * 0.04f), new(c.W * 0.43f, c.H * 0.21f)], body);
        c.Line(new(c.W * 0.36f, c.H * 0.0f), new(c.W * 0.36f, c.H * 0.06f), c.H * 0.008f, body);
        c.Arch(new(c.W * 0.36f, c.H * 0.34f), c.W * 0.03f, c.H * 0.06f, c.H * 0.04f, c.Shade(Warm, 0.3f));
        for (var k = 0; k < 3; k++) c.Rect(new(c.W * (0.5f + k * 0.11f), c.H * 0.5f), new(c.W * (0.53f + k * 0.11f), c.H * 0.6f), new Color(0.5f, 0.4f, 0.25f));
        c.Ground(0.7f, new Color(0.08f, 0.09f, 0.08f));
        c.FogBands(0.55f, 0.95f);
    }

    static void BellTower(Ink c)
    {
        c.Fill(new Color(0.1f, 0.09f, 0.09f));
        // Light comes from behind the timbers, so it is laid before them and they remain black
        // against it.
        c.Glow(new(c.W * 0.5f, c.H * 0.2f), c.H * 0.8f, c.Fog, 0.4f);
        // Beams under the roof, seen from below.
        for (var k = 0; k < 4; k++) c.Line(new(0, c.H * (0.05f + k * 0.1f)), new(c.W, c.H * (0.12f + k * 0.06f)), c.H * 0.035f, InkBlack);
        c.Line(new(c.W * 0.1f, 0), new(c.W * 0.1f, c.H), c.H * 0.06f, InkBlack);
        c.Line(new(c.W * 0.9f, 0), new(c.W * 0.9f, c.H), c.H * 0.06f, InkBlack);
    }

    static void Station(Ink c)
    {
        c.Sky();
        c.Skyline(0.6f, 0.2f, depth: 0.8f, windows: 0);
        var body = c.Shade(InkBlack, 0.25f);
        c.Rect(new(c.W * 0.18f, c.H * 0.28f), new(c.W * 0.82f, c.H * 0.74f), body);
        c.Rect(new(c.W * 0.14f, c.H * 0.24f), new(c.W * 0.86f, c.H * 0.3f), body);
        // Twelve burning windows in two rows. Each takes one random number for its green part,
        // between 0.22 and 0.32, which shifts it from red towards orange, and its glow is centred
        // on the pane in the same colour.
        for (var row = 0; row < 2; row++)
            for (var k = 0; k < 6; k++)
            {
                var a = new Vector2(c.W * (0.23f + k * 0.1f), c.H * (0.36f + row * 0.17f));
                var red = new Color(0.95f, 0.22f + 0.1f * (float)c.Rng.NextDouble(), 0.08f);
                c.Rect(a, a + new Vector2(c.W * 0.05f, c.H * 0.1f), red);
                c.Glow(a + new Vector2(c.W * 0.025f, c.H * 0.05f), c.H * 0.12f, red, 0.4f);
            }
        c.Ground(0.74f, new Color(0.1f, 0.08f, 0.08f));
        c.FogBands(0.6f, 0.95f);
    }

    static void Pumps(Ink c)
    {
        c.Sky();
        c.Hills(0.5f, 0.25f, 0.7f);
        var metal = c.Shade(InkBlack, 0.3f);
        for (var k = 0; k < 3; k++)
        {
            var x = c.W * (0.15f + k * 0.3f);
            c.Rect(new(x, c.H * 0.35f), new(x + c.W * 0.16f, c.H * 0.75f), metal);
            // The ellipse is centred on the tank's top edge and matches its width, which turns the
            // flat top into a rounded one.
            c.Ellipse(new(x + c.W * 0.08f, c.H * 0.35f), new(c.W * 0.08f, c.H * 0.04f), metal);
        }
        // The pipes cross the whole panel after the tanks are drawn, so they pass in front of
        // them. Each ends 0.02 lower on the right.
        for (var k = 0; k < 3; k++)
        {
            var y = c.H * (0.5f + k * 0.08f);
            c.Line(new(0, y), new(c.W, y + c.H * 0.02f), c.H * 0.035f, c.Shade(new Color(0.25f, 0.22f, 0.18f), 0.1f));
        }
        c.Ground(0.75f, new Color(0.08f, 0.1f, 0.08f));
        c.FogBands(0.35f, 1f);
    }

    static void Hospital(Ink c)
    {
        c.Sky();
        c.Skyline(0.62f, 0.15f, depth: 0.85f, windows: 0);
        var body = c.Shade(InkBlack, 0.3f);
        c.Rect(new(c.W * 0.3f, c.H * 0.1f), new(c.W * 0.72f, c.H * 0.7f), body);
        for (var row = 0; row < 8; row++)
            for (var k = 0; k < 6; k++)
            {
                // One draw for each of the 48 windows, lit or not, so about six are lit on average
                // and changing the 0.12 does not shift later draws.
                var lit = c.Rng.NextDouble() < 0.12;
                var a = new Vector2(c.W * (0.33f + k * 0.065f), c.H * (0.14f + row * 0.068f));
                c.Rect(a, a + new Vector2(c.W * 0.035f, c.H * 0.035f), lit ? Warm : new Color(0.16f, 0.17f, 0.19f));
            }
        // The doorway must follow the windows: the bottom row reaches down to about 0.65, and the
        // door, starting at 0.62, covers parts of two of them.
        c.Rect(new(c.W * 0.47f, c.H * 0.62f), new(c.W * 0.55f, c.H * 0.7f), new Color(0.02f, 0.02f, 0.02f));
        c.Ground(0.7f, new Color(0.09f, 0.1f, 0.11f));
        c.FogBands(0.5f, 0.95f);
    }

    /// <summary>
    /// One-point perspective: walls and floor are polygons running from the panel's corners to a
    /// small far rectangle around vp. The ceiling has no polygon and keeps the Fill colour with the
    /// glow over it. With arch set, the colours darken, the frames get crossbeams instead of lamps,
    /// and two rails run along the floor.
    /// </summary>
    static void Corridor(Ink c, bool arch)
    {
        c.Fill(arch ? new Color(0.1f, 0.08f, 0.06f) : new Color(0.16f, 0.17f, 0.16f));
        var vp = new Vector2(c.W * 0.5f, c.H * 0.45f);
        var far = new Vector2(c.W * 0.08f, c.H * 0.1f);
        // The far end glows with whatever light is left down there.
        c.Rect(vp - far, vp + far, c.Fog);
        // The walls and floor are painted after this glow, so they cover the part of it that
        // spills past the far opening.
        c.Glow(vp, c.H * 0.35f, c.Fog, 0.5f);
        var wall = arch ? new Color(0.07f, 0.05f, 0.04f) : new Color(0.1f, 0.11f, 0.1f);
        c.Polygon([new(0, 0), vp - far, new(vp.X - far.X, vp.Y + far.Y), new(0, c.H)], wall);
        c.Polygon([new(c.W, 0), new(vp.X + far.X, vp.Y - far.Y), vp + far, new(c.W, c.H)], wall);
        c.Polygon([new(0, c.H), new(vp.X - far.X, vp.Y + far.Y), vp + far, new(c.W, c.H)], c.Shade(new Color(0.06f, 0.06f, 0.06f), 0.1f));
        for (var k = 1; k < 6; k++)
        {
            // Frames along the walls, closer together with distance.
            var t = 1 - MathF.Pow(0.62f, k);
            var l = Vector2.Lerp(new(0, 0), vp - far, t);
            var r = Vector2.Lerp(new(c.W, 0), new(vp.X + far.X, vp.Y - far.Y), t);
            var lb = Vector2.Lerp(new(0, c.H), new(vp.X - far.X, vp.Y + far.Y), t);
            var rb = Vector2.Lerp(new(c.W, c.H), vp + far, t);
            var w = c.H * 0.03f * (1 - t);
            c.Line(l, lb, w, InkBlack);
            c.Line(r, rb, w, InkBlack);
            if (arch) c.Line(l, r, w, InkBlack);
            else c.Glow(new((l.X + r.X) / 2, l.Y + (lb.Y - l.Y) * 0.05f), c.H * 0.2f * (1 - t), Pale, 0.35f);
        }
        if (arch)
        {
            c.Line(new(c.W * 0.3f, c.H), vp + new Vector2(-far.X * 0.4f, far.Y), c.H * 0.01f, new Color(0.35f, 0.3f, 0.25f));
            c.Line(new(c.W * 0.7f, c.H), vp + new Vector2(far.X * 0.4f, far.Y), c.H * 0.01f, new Color(0.35f, 0.3f, 0.25f));
        }
    }

    /// <summary>
    /// The roof starts at 0.70, above the skyline's 0.75, so the buildings seem to rise from behind
    /// it. The pale lip overlaps the dark surface by 0.01 and must come after it.
    /// </summary>
    static void Roof(Ink c)
    {
        c.Sky();
        c.Skyline(0.75f, 0.15f, depth: 0.8f, windows: 0.04f);
        c.Rect(new(0, c.H * 0.72f), new(c.W, c.H), c.Shade(InkBlack, 0.15f));
        c.Rect(new(0, c.H * 0.7f), new(c.W, c.H * 0.73f), new Color(0.2f, 0.2f, 0.22f));
        c.FogBands(0.6f, 0.8f);
    }

    static void Docks(Ink c)
    {
        c.Sky();
        c.Skyline(0.56f, 0.16f, depth: 0.75f, windows: 0);
        // Crane takes a PictureItem, so the backdrop makes its own two. Both are placed at 0.62,
        // where the water painted next begins, and the quay then covers everything from 0.74 down.
        Crane(c, new PictureItem("crane", new(0.2f, 0.62f), 0.5f, 0.6f, false));
        Crane(c, new PictureItem("crane", new(0.78f, 0.62f), 0.42f, 0.7f, true));
        c.Gradient(0.62f, 0.74f, new Color(0.16f, 0.19f, 0.22f), new Color(0.06f, 0.07f, 0.09f));
        c.Rect(new(0, c.H * 0.74f), new(c.W, c.H), c.Shade(new Color(0.12f, 0.11f, 0.1f), 0.1f));
        c.Line(new(0, c.H * 0.74f), new(c.W, c.H * 0.74f), c.H * 0.012f, InkBlack);
        c.FogBands(0.5f, 0.85f);
    }

    /// <summary>
    /// The hull's upper edge runs from 0.62 on the left up to 0.5 on the right, which gives the
    /// tilt. The strip at the lower left is drawn after the hull, as the near bank's edge.
    /// </summary>
    static void Ferry(Ink c)
    {
        c.Sky();
        c.Hills(0.52f, 0.12f, 0.8f);
        c.Gradient(0.55f, 1f, new Color(0.2f, 0.24f, 0.26f), new Color(0.04f, 0.05f, 0.06f));
        var hull = c.Shade(InkBlack, 0.2f);
        // Half a ferry, nose down in the river.
        c.Polygon([new(c.W * 0.25f, c.H * 0.62f), new(c.W * 0.7f, c.H * 0.5f), new(c.W * 0.74f, c.H * 0.66f), new(c.W * 0.3f, c.H * 0.7f)], hull);
        c.Rect(new(c.W * 0.45f, c.H * 0.4f), new(c.W * 0.6f, c.H * 0.54f), hull);
        c.Rect(new(c.W * 0.52f, c.H * 0.3f), new(c.W * 0.56f, c.H * 0.42f), hull);
        c.Rect(new(0, c.H * 0.8f), new(c.W * 0.4f, c.H * 0.86f), c.Shade(new Color(0.2f, 0.16f, 0.1f), 0.05f));
        c.FogBands(0.4f, 0.8f);
    }

    static void Sawmill(Ink c)
    {
        c.Sky();
        // Stars go straight onto the sky, before the hills and the mill, so that those cover any
        // that fall behind them.
        Stars(c, new PictureItem("stars", new(0.5f, 0.3f), 0.4f, 0, false));
        c.Hills(0.55f, 0.18f, 0.55f);
        var body = c.Shade(InkBlack, 0.2f);
        c.Rect(new(c.W * 0.35f, c.H * 0.35f), new(c.W * 0.9f, c.H * 0.72f), body);
        c.Polygon([new(c.W * 0.32f, c.H * 0.37f), new(c.W * 0.62f, c.H * 0.2f), new(c.W * 0.93f, c.H * 0.37f)], body);
        c.Rect(new(c.W * 0.78f, c.H * 0.12f), new(c.W * 0.82f, c.H * 0.3f), body);
        c.Rect(new(c.W * 0.5f, c.H * 0.48f), new(c.W * 0.6f, c.H * 0.58f), Warm);
        c.Glow(new(c.W * 0.55f, c.H * 0.53f), c.H * 0.2f, Warm, 0.5f);
        c.Ground(0.72f, new Color(0.12f, 0.1f, 0.08f));
        c.FogBands(0.65f, 0.35f);
    }

    static void Dam(Ink c)
    {
        c.Sky();
        // The low sun is laid before the hills and the dam, which then cut off its lower part.
        c.Glow(new(c.W * 0.85f, c.H * 0.3f), c.H * 0.8f, new Color(1f, 0.85f, 0.55f), 0.45f);
        c.Hills(0.5f, 0.2f, 0.6f);
        // The dam's face curves across the valley; the road runs on its crest.
        var concrete = c.Shade(new Color(0.3f, 0.3f, 0.3f), 0.2f);
        c.Polygon([new(0, c.H * 0.32f), new(c.W, c.H * 0.36f), new(c.W, c.H), new(0, c.H)], concrete);
        c.Rect(new(0, c.H * 0.3f), new(c.W, c.H * 0.35f), InkBlack);
        // Seven ribs run from the crest to the bottom edge, each foot 0.03 of the width left of
        // its top, so the face seems to lean.
        for (var k = 0; k < 7; k++)
        {
            var x = c.W * (0.07f + k * 0.14f);
            c.Line(new(x, c.H * 0.35f), new(x - c.W * 0.03f, c.H), c.H * 0.02f, c.Shade(new Color(0.2f, 0.2f, 0.2f), 0.2f));
        }
        c.FogBands(0.55f, 0.7f);
    }

    static void Control(Ink c)
    {
        c.Fill(new Color(0.1f, 0.12f, 0.12f));
        c.Rect(new(0, c.H * 0.45f), new(c.W, c.H * 0.78f), new Color(0.06f, 0.07f, 0.07f));
        for (var k = 0; k < 30; k++)
        {
            // Two draws a lamp, across and then down, keep the centres between 0.5 and 0.72 of the
            // height, inside the desk's 0.45 to 0.78.
            var p = new Vector2(c.W * (0.05f + (float)c.Rng.NextDouble() * 0.9f), c.H * (0.5f + (float)c.Rng.NextDouble() * 0.22f));
            // The colours go round in turn, not at random: lamp 0 is red, 1 green, 2 Warm, 3 red
            // again, which gives ten of each.
            var col = k % 3 == 0 ? new Color(1f, 0.3f, 0.2f) : k % 3 == 1 ? new Color(0.4f, 1f, 0.5f) : Warm;
            c.Circle(p, c.H * 0.012f, col);
            c.Glow(p, c.H * 0.04f, col, 0.4f);
        }
        c.Rect(new(c.W * 0.1f, c.H * 0.08f), new(c.W * 0.9f, c.H * 0.38f), new Color(0.03f, 0.05f, 0.05f));
        c.Line(new(c.W * 0.1f, c.H * 0.3f), new(c.W * 0.9f, c.H * 0.18f), c.H * 0.01f, new Color(0.4f, 0.9f, 0.5f));
        c.Gradient(0.78f, 1f, new Color(0.05f, 0.05f, 0.05f), new Color(0.02f, 0.02f, 0.02f));
    }

    static void Fields(Ink c)
    {
        c.Sky();
        c.Hills(0.58f, 0.12f, 0.3f);
        c.Gradient(0.6f, 1f, new Color(0.35f, 0.5f, 0.22f), new Color(0.15f, 0.24f, 0.1f));
        // The furrows fan out from one point on the horizon. Their feet run from -0.4 to 1.42 of
        // the width, so the outer ones leave through the sides of the panel, and Line is given
        // ends outside it.
        for (var k = 0; k < 8; k++)
            c.Line(new(c.W * 0.5f, c.H * 0.6f), new(c.W * (-0.4f + k * 0.26f), c.H), c.H * 0.006f, new Color(0.2f, 0.3f, 0.12f));
        // Drawn after the furrows, this band ends at 0.6, exactly where they meet, and gives their
        // shared point a clean edge.
        c.Rect(new(0, c.H * 0.57f), new(c.W, c.H * 0.6f), new Color(0.22f, 0.22f, 0.24f));
    }

    static void Valley(Ink c)
    {
        c.Sky();
        c.Hills(0.4f, 0.25f, 0.4f);
        // The valley brimming with white fog; only a spire shows.
        c.Gradient(0.45f, 0.75f, new Color(0.92f, 0.92f, 0.9f), new Color(0.8f, 0.8f, 0.78f));
        // The spire follows the fog because its base, at 0.5, lies below the fog's top at 0.45 and
        // would be painted over.
        c.Polygon([new(c.W * 0.48f, c.H * 0.5f), new(c.W * 0.5f, c.H * 0.38f), new(c.W * 0.52f, c.H * 0.5f)], new Color(0.2f, 0.2f, 0.22f));
        // A second, nearer ridge closes the bottom of the view and has to come after the fog to
        // stand in front of it.
        c.Hills(0.78f, 0.15f, 0.05f);
    }

    /// <summary>
    /// No scenery here: the dark fill is only a surface for the sheet, which Note draws from an
    /// item made on the spot.
    /// </summary>
    static void Paper(Ink c)
    {
        c.Fill(new Color(0.08f, 0.06f, 0.05f));
        Note(c, new PictureItem("note", new(0.5f, 0.9f), 0.8f, 0, false));
    }
}
