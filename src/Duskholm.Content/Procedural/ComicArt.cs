using System.Numerics;
using Duskholm.Content.Comics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// Paints comic pictures from their recipes: a backdrop of layered silhouettes fading into fog, lamps and glows,
/// figures and props in front, then printed like ink on cheap paper (edge lines, halftone dots, grain).
/// </summary>
public static class ComicArt
{
    static readonly Dictionary<string, Texture> Made = new(StringComparer.Ordinal);

    /// <summary>The backdrops a recipe may name.</summary>
    public static IReadOnlyCollection<string> Scenes => Backdrops.Keys;

    /// <summary>The items a recipe may place.</summary>
    public static IReadOnlyCollection<string> Items => Painters.Keys;

    /// <summary>The lights a recipe may ask for.</summary>
    public static readonly string[] Lights = ["night", "dusk", "dawn", "day", "red", "green", "dark"];

    /// <summary>The picture of a recipe at a size in pixels; the same recipe and size give the same texture.</summary>
    public static Texture Paint(PictureRecipe recipe, int width, int height)
    {
        var key = $"{recipe}|{string.Join(';', recipe.Items)}|{width}x{height}";
        lock (Made)
        {
            if (Made.TryGetValue(key, out var t)) return t;
            var canvas = new Ink(width, height, recipe.Seed, recipe.Light, recipe.Fog);
            Backdrops[recipe.Scene](canvas);
            foreach (var item in recipe.Items) Painters[item.Kind](canvas, item);
            canvas.Print(recipe.Halftone);
            t = new Texture("comic-" + Made.Count, width, height, canvas.ToRgba());
            Made[key] = t;
            return t;
        }
    }

    // Sky top, sky at the horizon, and the fog colour, per light.
    static (Color Top, Color Horizon, Color Fog) Palette(string light) => light switch
    {
        "dusk" => (new(0.16f, 0.12f, 0.2f), new(0.62f, 0.38f, 0.3f), new(0.5f, 0.42f, 0.42f)),
        "dawn" => (new(0.3f, 0.36f, 0.48f), new(0.9f, 0.72f, 0.5f), new(0.75f, 0.72f, 0.68f)),
        "day" => (new(0.38f, 0.58f, 0.82f), new(0.9f, 0.9f, 0.82f), new(0.86f, 0.88f, 0.86f)),
        "red" => (new(0.12f, 0.03f, 0.03f), new(0.55f, 0.14f, 0.08f), new(0.42f, 0.16f, 0.12f)),
        "green" => (new(0.06f, 0.1f, 0.07f), new(0.38f, 0.46f, 0.3f), new(0.45f, 0.52f, 0.38f)),
        "dark" => (new(0.03f, 0.03f, 0.04f), new(0.14f, 0.14f, 0.16f), new(0.2f, 0.2f, 0.22f)),
        _ => (new(0.05f, 0.07f, 0.11f), new(0.34f, 0.4f, 0.45f), new(0.48f, 0.53f, 0.56f)),
    };

    static readonly Color InkBlack = new(0.045f, 0.04f, 0.05f);
    static readonly Color Warm = new(1f, 0.78f, 0.45f);
    static readonly Color Pale = new(0.86f, 0.86f, 0.8f);
    static readonly Color Blood = new(0.55f, 0.05f, 0.04f);
    static readonly Color Rust = new(0.62f, 0.16f, 0.08f);

    static readonly Dictionary<string, Action<Ink>> Backdrops = new(StringComparer.Ordinal)
    {
        ["street"] = Street,
        ["bridge"] = Bridge,
        ["road"] = Road,
        ["shop"] = c => Room(c, shelves: true, window: true),
        ["office"] = c => Room(c, shelves: false, window: true),
        ["cells"] = Cells,
        ["church"] = Church,
        ["belltower"] = BellTower,
        ["station"] = Station,
        ["pumps"] = Pumps,
        ["hospital"] = Hospital,
        ["corridor"] = c => Corridor(c, arch: false),
        ["roof"] = Roof,
        ["docks"] = Docks,
        ["ferry"] = Ferry,
        ["mine"] = c => Corridor(c, arch: true),
        ["sawmill"] = Sawmill,
        ["dam"] = Dam,
        ["control"] = Control,
        ["fields"] = Fields,
        ["valley"] = Valley,
        ["void"] = c => c.Sky(),
        ["paper"] = Paper,
    };

    static readonly Dictionary<string, Action<Ink, PictureItem>> Painters = new(StringComparer.Ordinal)
    {
        ["hero"] = Hero,
        ["zombie"] = Zombie,
        ["nurse"] = Nurse,
        ["soldier"] = Soldier,
        ["hanged"] = Hanged,
        ["lamp"] = StreetLamp,
        ["hanglamp"] = HangLamp,
        ["glow"] = (c, i) => c.Glow(c.P(i.At), i.Size * c.H, Warm, 0.9f),
        ["redglow"] = (c, i) => c.Glow(c.P(i.At), i.Size * c.H, new Color(1f, 0.25f, 0.15f), 0.9f),
        ["moon"] = (c, i) => { c.Glow(c.P(i.At), i.Size * c.H * 2.5f, Pale, 0.35f); c.Circle(c.P(i.At), i.Size * c.H * 0.5f, Pale); },
        ["sun"] = (c, i) => { c.Glow(c.P(i.At), i.Size * c.H * 3f, new Color(1f, 0.9f, 0.6f), 0.8f); c.Circle(c.P(i.At), i.Size * c.H * 0.5f, new Color(1f, 0.96f, 0.8f)); },
        ["stars"] = Stars,
        ["car"] = Car,
        ["truck"] = Truck,
        ["barrel"] = Barrel,
        ["crate"] = (c, i) => c.Rect(c.P(i.At) - new Vector2(i.Size * c.H * 0.5f, i.Size * c.H), c.P(i.At) + new Vector2(i.Size * c.H * 0.5f, 0), c.Shade(new Color(0.3f, 0.22f, 0.13f), i)),
        ["grave"] = Grave,
        ["cross"] = Cross,
        ["bell"] = Bell,
        ["valve"] = Valve,
        ["canister"] = Canister,
        ["key"] = Key,
        ["door"] = Door,
        ["gate"] = Gate,
        ["bars"] = Bars,
        ["sign"] = Sign,
        ["crane"] = Crane,
        ["tree"] = Tree,
        ["logs"] = Logs,
        ["saw"] = Saw,
        ["note"] = Note,
        ["bed"] = Bed,
        ["barrier"] = Barrier,
        ["knife"] = (c, i) => Blade(c, i, 0.18f),
        ["axe"] = AxeItem,
        ["pistol"] = PistolItem,
        ["eyes"] = Eyes,
        ["blood"] = (c, i) => c.Ellipse(c.P(i.At), new Vector2(i.Size * c.H * 1.4f, i.Size * c.H * 0.25f), Blood),
        ["cage"] = Cage,
        ["window"] = WindowItem,
        ["rain"] = Rain,
    };

    // ---- backdrops -------------------------------------------------------------------------------

    static void Street(Ink c)
    {
        c.Sky();
        c.Skyline(0.55f, 0.18f, depth: 0.85f, windows: 0);
        c.Skyline(0.66f, 0.3f, depth: 0.5f, windows: 0.08f);
        c.Ground(0.72f, new Color(0.12f, 0.12f, 0.14f));
        c.Houses(0.74f, 0.42f, depth: 0.15f);
        c.FogBands(0.5f, 0.85f);
    }

    static void Bridge(Ink c)
    {
        c.Sky();
        c.Skyline(0.58f, 0.12f, depth: 0.9f, windows: 0);
        c.Ground(0.7f, new Color(0.1f, 0.13f, 0.16f));
        // The water under the deck.
        c.Gradient(0.7f, 1f, new Color(0.14f, 0.18f, 0.22f), new Color(0.04f, 0.05f, 0.07f));
        var deck = c.Shade(InkBlack, 0.1f);
        c.Rect(new(0, c.H * 0.62f), new(c.W, c.H * 0.68f), deck);
        for (var k = 0; k < 6; k++)
        {
            var x = c.W * (0.05f + k * 0.19f);
            c.Line(new(x, c.H * 0.44f), new(x, c.H * 0.62f), c.H * 0.012f, deck);
        }
        c.Line(new(0, c.H * 0.46f), new(c.W, c.H * 0.46f), c.H * 0.01f, deck);
        c.Arch(new(c.W * 0.5f, c.H * 0.68f), c.W * 0.32f, c.H * 0.2f, c.H * 0.03f, deck);
        c.FogBands(0.45f, 0.9f);
    }

    static void Road(Ink c)
    {
        c.Sky();
        c.Hills(0.58f, 0.1f, 0.8f);
        c.Ground(0.6f, new Color(0.16f, 0.17f, 0.16f));
        // A road running away to the horizon.
        c.Polygon([new(c.W * 0.47f, c.H * 0.6f), new(c.W * 0.53f, c.H * 0.6f), new(c.W * 0.95f, c.H), new(c.W * 0.05f, c.H)], new Color(0.08f, 0.08f, 0.09f));
        for (var k = 0; k < 5; k++)
        {
            var t0 = 0.62f + k * 0.08f;
            c.Line(new(c.W * 0.5f, c.H * t0), new(c.W * 0.5f, c.H * (t0 + 0.03f + k * 0.005f)), c.H * (0.004f + k * 0.003f), new Color(0.6f, 0.58f, 0.5f));
        }
        c.FogBands(0.45f, 0.8f);
    }

    static void Room(Ink c, bool shelves, bool window)
    {
        c.Fill(new Color(0.13f, 0.12f, 0.12f));
        c.Gradient(0.75f, 1f, new Color(0.09f, 0.08f, 0.08f), new Color(0.03f, 0.03f, 0.03f));
        if (window)
        {
            var a = new Vector2(c.W * 0.62f, c.H * 0.16f);
            var b = new Vector2(c.W * 0.88f, c.H * 0.56f);
            c.Rect(a, b, c.Fog);
            c.Glow((a + b) / 2, c.H * 0.45f, c.Fog, 0.35f);
            c.Line(new((a.X + b.X) / 2, a.Y), new((a.X + b.X) / 2, b.Y), c.H * 0.015f, InkBlack);
            c.Line(new(a.X, (a.Y + b.Y) / 2), new(b.X, (a.Y + b.Y) / 2), c.H * 0.015f, InkBlack);
        }
        if (shelves)
            for (var k = 0; k < 4; k++)
            {
                var y = c.H * (0.22f + k * 0.15f);
                c.Rect(new(c.W * 0.04f, y), new(c.W * 0.5f, y + c.H * 0.02f), InkBlack);
                for (var j = 0; j < 7; j++)
                    if (c.Rng.NextDouble() < 0.3)
                    {
                        var x = c.W * (0.06f + j * 0.06f);
                        c.Rect(new(x, y - c.H * 0.06f), new(x + c.W * 0.025f, y), new Color(0.3f, 0.28f, 0.24f));
                    }
            }
        c.Rect(new(c.W * 0.3f, c.H * 0.62f), new(c.W * 0.75f, c.H * 0.76f), new Color(0.07f, 0.06f, 0.06f));
    }

    static void Cells(Ink c)
    {
        Room(c, shelves: false, window: false);
        c.Glow(new(c.W * 0.5f, c.H * 0.1f), c.H * 0.7f, Warm, 0.35f);
    }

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
            c.Ellipse(new(x + c.W * 0.08f, c.H * 0.35f), new(c.W * 0.08f, c.H * 0.04f), metal);
        }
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
                var lit = c.Rng.NextDouble() < 0.12;
                var a = new Vector2(c.W * (0.33f + k * 0.065f), c.H * (0.14f + row * 0.068f));
                c.Rect(a, a + new Vector2(c.W * 0.035f, c.H * 0.035f), lit ? Warm : new Color(0.16f, 0.17f, 0.19f));
            }
        c.Rect(new(c.W * 0.47f, c.H * 0.62f), new(c.W * 0.55f, c.H * 0.7f), new Color(0.02f, 0.02f, 0.02f));
        c.Ground(0.7f, new Color(0.09f, 0.1f, 0.11f));
        c.FogBands(0.5f, 0.95f);
    }

    static void Corridor(Ink c, bool arch)
    {
        c.Fill(arch ? new Color(0.1f, 0.08f, 0.06f) : new Color(0.16f, 0.17f, 0.16f));
        var vp = new Vector2(c.W * 0.5f, c.H * 0.45f);
        var far = new Vector2(c.W * 0.08f, c.H * 0.1f);
        // The far end glows with whatever light is left down there.
        c.Rect(vp - far, vp + far, c.Fog);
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
        Crane(c, new PictureItem("crane", new(0.2f, 0.62f), 0.5f, 0.6f, false));
        Crane(c, new PictureItem("crane", new(0.78f, 0.62f), 0.42f, 0.7f, true));
        c.Gradient(0.62f, 0.74f, new Color(0.16f, 0.19f, 0.22f), new Color(0.06f, 0.07f, 0.09f));
        c.Rect(new(0, c.H * 0.74f), new(c.W, c.H), c.Shade(new Color(0.12f, 0.11f, 0.1f), 0.1f));
        c.Line(new(0, c.H * 0.74f), new(c.W, c.H * 0.74f), c.H * 0.012f, InkBlack);
        c.FogBands(0.5f, 0.85f);
    }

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
        c.Glow(new(c.W * 0.85f, c.H * 0.3f), c.H * 0.8f, new Color(1f, 0.85f, 0.55f), 0.45f);
        c.Hills(0.5f, 0.2f, 0.6f);
        // The dam's face curves across the valley; the road runs on its crest.
        var concrete = c.Shade(new Color(0.3f, 0.3f, 0.3f), 0.2f);
        c.Polygon([new(0, c.H * 0.32f), new(c.W, c.H * 0.36f), new(c.W, c.H), new(0, c.H)], concrete);
        c.Rect(new(0, c.H * 0.3f), new(c.W, c.H * 0.35f), InkBlack);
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
            var p = new Vector2(c.W * (0.05f + (float)c.Rng.NextDouble() * 0.9f), c.H * (0.5f + (float)c.Rng.NextDouble() * 0.22f));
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
        for (var k = 0; k < 8; k++)
            c.Line(new(c.W * 0.5f, c.H * 0.6f), new(c.W * (-0.4f + k * 0.26f), c.H), c.H * 0.006f, new Color(0.2f, 0.3f, 0.12f));
        c.Rect(new(0, c.H * 0.57f), new(c.W, c.H * 0.6f), new Color(0.22f, 0.22f, 0.24f));
    }

    static void Valley(Ink c)
    {
        c.Sky();
        c.Hills(0.4f, 0.25f, 0.4f);
        // The valley brimming with white fog; only a spire shows.
        c.Gradient(0.45f, 0.75f, new Color(0.92f, 0.92f, 0.9f), new Color(0.8f, 0.8f, 0.78f));
        c.Polygon([new(c.W * 0.48f, c.H * 0.5f), new(c.W * 0.5f, c.H * 0.38f), new(c.W * 0.52f, c.H * 0.5f)], new Color(0.2f, 0.2f, 0.22f));
        c.Hills(0.78f, 0.15f, 0.05f);
    }

    static void Paper(Ink c)
    {
        c.Fill(new Color(0.08f, 0.06f, 0.05f));
        Note(c, new PictureItem("note", new(0.5f, 0.9f), 0.8f, 0, false));
    }

    // ---- items -----------------------------------------------------------------------------------

    static void Figure(Ink c, PictureItem i, Color body, bool hunched, bool reach, bool walking)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(body, i);
        var lean = hunched ? 0.12f * h * dir : 0;
        var hip = foot + new Vector2(lean * 0.3f, -0.48f * h);
        var neck = foot + new Vector2(lean, -0.82f * h);
        var head = neck + new Vector2(lean * 0.4f, -0.08f * h);
        var stride = walking ? 0.12f * h : 0.05f * h;
        c.Line(hip, foot + new Vector2(stride * dir, 0), 0.085f * h, col);
        c.Line(hip, foot + new Vector2(-stride * dir * 0.7f, 0), 0.085f * h, col);
        c.Polygon([hip + new Vector2(-0.1f * h, 0), neck + new Vector2(-0.12f * h, 0), neck + new Vector2(0.12f * h, 0), hip + new Vector2(0.1f * h, 0)], col);
        c.Circle(head, 0.075f * h, col);
        var shoulder = neck + new Vector2(0.06f * h * dir, 0.03f * h);
        if (reach)
        {
            c.Line(shoulder, shoulder + new Vector2(0.3f * h * dir, 0.02f * h), 0.06f * h, col);
            c.Line(shoulder - new Vector2(0.1f * h * dir, 0), shoulder + new Vector2(0.24f * h * dir, 0.06f * h), 0.06f * h, col);
        }
        else
        {
            c.Line(shoulder, hip + new Vector2(0.14f * h * dir, 0.02f * h), 0.06f * h, col);
            c.Line(shoulder - new Vector2(0.12f * h * dir, 0), hip + new Vector2(-0.1f * h * dir, 0.04f * h), 0.06f * h, col);
        }
    }

    static void Hero(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var dir = i.Flip ? -1f : 1f;
        var hand = c.P(i.At) + new Vector2(0.18f * h * dir, -0.5f * h);
        // The torch beam goes down first so the figure stands in front of it.
        var reach = c.W * 0.45f * dir;
        c.Beam(hand, hand + new Vector2(reach, h * 0.15f), h * 0.35f, Warm, 0.35f * (1 - i.Depth));
        Figure(c, i, InkBlack, hunched: false, reach: false, walking: true);
    }

    static void Zombie(Ink c, PictureItem i)
    {
        Figure(c, i, InkBlack, hunched: true, reach: true, walking: true);
        EyesAt(c, i, Pale);
    }

    static void Nurse(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        Figure(c, i, InkBlack, hunched: false, reach: false, walking: false);
        // The white coat over the silhouette.
        c.Polygon([foot + new Vector2(-0.16f * h, -0.2f * h), foot + new Vector2(-0.1f * h, -0.8f * h), foot + new Vector2(0.1f * h, -0.8f * h), foot + new Vector2(0.16f * h, -0.2f * h)],
            c.Shade(Pale, i));
        c.Line(foot + new Vector2(0, -0.8f * h), foot + new Vector2(0, -0.2f * h), 0.012f * h, InkBlack);
        EyesAt(c, i, new Color(0.95f, 0.95f, 0.9f));
    }

    static void Soldier(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        Figure(c, i, new Color(0.12f, 0.16f, 0.1f), hunched: false, reach: false, walking: false);
        c.Ellipse(foot + new Vector2(0, -0.93f * h), new Vector2(0.1f * h, 0.045f * h), c.Shade(new Color(0.16f, 0.22f, 0.14f), i));
        c.Line(foot + new Vector2(-0.1f * h * dir, -0.45f * h), foot + new Vector2(0.25f * h * dir, -0.75f * h), 0.03f * h, InkBlack);
    }

    static void Hanged(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Line(new(foot.X, 0), foot + new Vector2(0, -0.95f * h), 0.015f * h, new Color(0.4f, 0.32f, 0.2f));
        // A priest's cassock: long, black, to the ankles.
        c.Polygon([foot + new Vector2(-0.14f * h, 0), foot + new Vector2(-0.1f * h, -0.8f * h), foot + new Vector2(0.1f * h, -0.8f * h), foot + new Vector2(0.14f * h, 0)], c.Shade(InkBlack, i));
        c.Circle(foot + new Vector2(0.02f * h, -0.88f * h), 0.075f * h, c.Shade(InkBlack, i));
        c.Line(foot + new Vector2(-0.1f * h, -0.75f * h), foot + new Vector2(0.03f * h, -1.05f * h), 0.05f * h, c.Shade(InkBlack, i));
        c.Rect(foot + new Vector2(-0.03f * h, -0.82f * h), foot + new Vector2(0.03f * h, -0.79f * h), Pale);
    }

    static void EyesAt(Ink c, PictureItem i, Color colour)
    {
        var h = i.Size * c.H;
        var dir = i.Flip ? -1f : 1f;
        var head = c.P(i.At) + new Vector2(0.15f * h * dir, -0.9f * h);
        c.Circle(head + new Vector2(0.025f * h * dir, 0), 0.014f * h, colour);
        c.Circle(head + new Vector2(0.055f * h * dir, 0), 0.014f * h, colour);
    }

    static void StreetLamp(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(InkBlack, i);
        var top = foot + new Vector2(0, -h);
        var bulb = top + new Vector2(0.2f * h * dir, 0.06f * h);
        c.Glow(bulb, h * 0.9f, Warm, 0.7f * (1 - i.Depth * 0.5f));
        c.Beam(bulb, new(bulb.X, foot.Y), h * 0.5f, Warm, 0.25f);
        c.Line(foot, top, 0.03f * h, col);
        c.Line(top, top + new Vector2(0.22f * h * dir, 0), 0.02f * h, col);
        c.Polygon([bulb + new Vector2(-0.06f * h, 0), bulb + new Vector2(0.06f * h, 0), bulb + new Vector2(0.03f * h, -0.05f * h), bulb + new Vector2(-0.03f * h, -0.05f * h)], col);
        c.Circle(bulb + new Vector2(0, 0.01f * h), 0.025f * h, new Color(1f, 0.95f, 0.8f));
    }

    static void HangLamp(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var bulb = c.P(i.At);
        c.Glow(bulb, h * 2.2f, Warm, 0.7f);
        c.Line(new(bulb.X, 0), bulb, 0.02f * h, InkBlack);
        c.Polygon([bulb + new Vector2(-0.25f * h, 0.05f * h), bulb + new Vector2(0.25f * h, 0.05f * h), bulb + new Vector2(0.08f * h, -0.12f * h), bulb + new Vector2(-0.08f * h, -0.12f * h)], InkBlack);
        c.Circle(bulb + new Vector2(0, 0.06f * h), 0.07f * h, new Color(1f, 0.95f, 0.8f));
    }

    static void Stars(Ink c, PictureItem i)
    {
        var n = (int)(60 * i.Size) + 10;
        for (var k = 0; k < n; k++)
        {
            var p = new Vector2((float)c.Rng.NextDouble() * c.W, (float)c.Rng.NextDouble() * c.H * 0.45f);
            c.Circle(p, 0.6f + (float)c.Rng.NextDouble() * 1.1f, new Color(0.9f, 0.9f, 1f));
        }
    }

    static void Car(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        var w = h * 2.4f;
        c.Polygon([foot + new Vector2(-w / 2, -0.15f * h), foot + new Vector2(-w / 2, -0.5f * h), foot + new Vector2(-w * 0.25f, -0.55f * h),
            foot + new Vector2(-w * 0.12f, -h), foot + new Vector2(w * 0.22f, -h), foot + new Vector2(w * 0.36f, -0.55f * h), foot + new Vector2(w / 2, -0.5f * h),
            foot + new Vector2(w / 2, -0.15f * h)], col);
        c.Polygon([foot + new Vector2(-w * 0.08f, -0.9f * h), foot + new Vector2(w * 0.18f, -0.9f * h), foot + new Vector2(w * 0.28f, -0.58f * h), foot + new Vector2(-w * 0.18f, -0.58f * h)],
            c.Shade(c.Fog, 0.3f));
        c.Circle(foot + new Vector2(-w * 0.3f, -0.16f * h), 0.17f * h, InkBlack);
        c.Circle(foot + new Vector2(w * 0.3f, -0.16f * h), 0.17f * h, InkBlack);
        var lamp = foot + new Vector2(w * 0.48f * (i.Flip ? -1 : 1), -0.38f * h);
        c.Beam(lamp, lamp + new Vector2(c.W * 0.5f * (i.Flip ? -1 : 1), h * 0.2f), h * 0.6f, new Color(1f, 0.95f, 0.75f), 0.3f);
    }

    static void Truck(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(new Color(0.16f, 0.2f, 0.12f), i);
        c.Rect(foot + new Vector2(-1.2f * h, -1.1f * h), foot + new Vector2(0.5f * h, -0.25f * h), col);
        c.Rect(foot + new Vector2(0.5f * h * dir, -0.8f * h), foot + new Vector2(1.1f * h * dir, -0.25f * h), col);
        c.Circle(foot + new Vector2(-0.8f * h, -0.2f * h), 0.2f * h, InkBlack);
        c.Circle(foot + new Vector2(0.7f * h * dir, -0.2f * h), 0.2f * h, InkBlack);
    }

    static void Barrel(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(Rust, i);
        c.Rect(foot + new Vector2(-0.35f * h, -h), foot + new Vector2(0.35f * h, 0), col);
        c.Ellipse(foot + new Vector2(0, -h), new Vector2(0.35f * h, 0.08f * h), c.Shade(new Color(0.4f, 0.1f, 0.06f), i));
        c.Line(foot + new Vector2(-0.35f * h, -0.33f * h), foot + new Vector2(0.35f * h, -0.33f * h), 0.04f * h, InkBlack);
        c.Line(foot + new Vector2(-0.35f * h, -0.66f * h), foot + new Vector2(0.35f * h, -0.66f * h), 0.04f * h, InkBlack);
        c.Polygon([foot + new Vector2(0, -0.6f * h), foot + new Vector2(0.12f * h, -0.42f * h), foot + new Vector2(-0.12f * h, -0.42f * h)], c.Shade(new Color(0.95f, 0.8f, 0.2f), i));
    }

    static void Grave(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(new Color(0.2f, 0.2f, 0.21f), i);
        c.Rect(foot + new Vector2(-0.3f * h, -0.7f * h), foot + new Vector2(0.3f * h, 0), col);
        c.Circle(foot + new Vector2(0, -0.7f * h), 0.3f * h, col);
    }

    static void Cross(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Line(foot, foot + new Vector2(0, -h), 0.1f * h, col);
        c.Line(foot + new Vector2(-0.3f * h, -0.7f * h), foot + new Vector2(0.3f * h, -0.7f * h), 0.1f * h, col);
    }

    static void Bell(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var top = c.P(i.At);
        var col = c.Shade(new Color(0.55f, 0.42f, 0.2f), i);
        c.Polygon([top + new Vector2(-0.2f * h, 0), top + new Vector2(0.2f * h, 0), top + new Vector2(0.3f * h, 0.6f * h), top + new Vector2(0.5f * h, 0.85f * h),
            top + new Vector2(-0.5f * h, 0.85f * h), top + new Vector2(-0.3f * h, 0.6f * h)], col);
        c.Circle(top, 0.2f * h, col);
        c.Circle(top + new Vector2(0, 0.92f * h), 0.1f * h, InkBlack);
        c.Line(top + new Vector2(0, 0.85f * h), top + new Vector2(0.05f * h, 2f * h), 0.02f * h, new Color(0.4f, 0.32f, 0.2f));
    }

    static void Valve(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var centre = c.P(i.At) - new Vector2(0, h / 2);
        var col = c.Shade(new Color(0.7f, 0.14f, 0.1f), i);
        c.Ring(centre, h / 2, h * 0.1f, col);
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 2 + 0.4f;
            c.Line(centre, centre + h * 0.45f * new Vector2(MathF.Cos(a), MathF.Sin(a)), h * 0.07f, col);
        }
        c.Circle(centre, h * 0.1f, InkBlack);
    }

    static void Canister(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(new Color(0.75f, 0.12f, 0.08f), i);
        c.Rect(foot + new Vector2(-0.35f * h, -0.85f * h), foot + new Vector2(0.35f * h, 0), col);
        c.Rect(foot + new Vector2(-0.2f * h, -h), foot + new Vector2(0.05f * h, -0.85f * h), col);
        c.Line(foot + new Vector2(-0.25f * h, -0.7f * h), foot + new Vector2(0.25f * h, -0.15f * h), 0.06f * h, InkBlack);
        c.Line(foot + new Vector2(0.25f * h, -0.7f * h), foot + new Vector2(-0.25f * h, -0.15f * h), 0.06f * h, InkBlack);
    }

    static void Key(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At) - new Vector2(0, h / 2);
        var col = c.Shade(new Color(0.95f, 0.75f, 0.3f), i);
        c.Ring(p + new Vector2(-0.6f * h, 0), 0.3f * h, 0.12f * h, col);
        c.Line(p + new Vector2(-0.3f * h, 0), p + new Vector2(0.8f * h, 0), 0.12f * h, col);
        c.Rect(p + new Vector2(0.5f * h, 0), p + new Vector2(0.6f * h, 0.25f * h), col);
        c.Rect(p + new Vector2(0.7f * h, 0), p + new Vector2(0.8f * h, 0.3f * h), col);
        c.Glow(p, h * 1.2f, Warm, 0.3f);
    }

    static void Door(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Rect(foot + new Vector2(-0.32f * h, -h), foot + new Vector2(0.32f * h, 0), c.Shade(InkBlack, i));
        // Ajar: a sliver of light down one side.
        c.Rect(foot + new Vector2(0.18f * h, -0.97f * h), foot + new Vector2(0.28f * h, 0), c.Shade(Warm, i));
    }

    static void Gate(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        for (var k = -4; k <= 4; k++)
        {
            var x = foot.X + k * 0.12f * h;
            c.Line(new(x, foot.Y), new(x, foot.Y - h), 0.03f * h, col);
            c.Polygon([new(x - 0.04f * h, foot.Y - h), new(x + 0.04f * h, foot.Y - h), new(x, foot.Y - 1.08f * h)], col);
        }
        c.Line(foot + new Vector2(-0.5f * h, -0.85f * h), foot + new Vector2(0.5f * h, -0.85f * h), 0.04f * h, col);
        c.Line(foot + new Vector2(-0.5f * h, -0.2f * h), foot + new Vector2(0.5f * h, -0.2f * h), 0.04f * h, col);
        // Chain across the middle.
        for (var k = 0; k < 6; k++) c.Ring(foot + new Vector2((-0.15f + k * 0.06f) * h, -0.5f * h), 0.035f * h, 0.012f * h, new Color(0.6f, 0.6f, 0.62f));
    }

    static void Bars(Ink c, PictureItem i)
    {
        var gap = Math.Max(6, i.Size * c.W * 0.12f);
        for (var x = gap / 2; x < c.W; x += gap) c.Line(new(x, 0), new(x, c.H), gap * 0.25f, InkBlack);
        c.Line(new(0, c.H * 0.15f), new(c.W, c.H * 0.15f), gap * 0.3f, InkBlack);
    }

    static void Sign(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Line(foot + new Vector2(-0.6f * h, 0), foot + new Vector2(-0.6f * h, -h), 0.05f * h, col);
        c.Line(foot + new Vector2(0.6f * h, 0), foot + new Vector2(0.6f * h, -h), 0.05f * h, col);
        var board = c.Shade(new Color(0.7f, 0.68f, 0.6f), i);
        c.Rect(foot + new Vector2(-0.8f * h, -h), foot + new Vector2(0.8f * h, -0.55f * h), board);
        // Lettering, and a painted slash across it.
        for (var k = 0; k < 2; k++) c.Line(foot + new Vector2(-0.65f * h, (-0.9f + k * 0.15f) * h), foot + new Vector2(0.55f * h, (-0.9f + k * 0.15f) * h), 0.04f * h, InkBlack);
        c.Line(foot + new Vector2(-0.75f * h, -0.62f * h), foot + new Vector2(0.7f * h, -0.95f * h), 0.09f * h, Blood);
    }

    static void Crane(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var dir = i.Flip ? -1f : 1f;
        var col = c.Shade(InkBlack, i);
        c.Line(foot + new Vector2(-0.1f * h, 0), foot + new Vector2(-0.04f * h, -h), 0.03f * h, col);
        c.Line(foot + new Vector2(0.1f * h, 0), foot + new Vector2(0.04f * h, -h), 0.03f * h, col);
        for (var k = 1; k < 6; k++) c.Line(foot + new Vector2(-0.1f * h, -k * 0.17f * h), foot + new Vector2(0.1f * h, -(k + 1) * 0.17f * h), 0.015f * h, col);
        c.Line(foot + new Vector2(-0.3f * h * dir, -h), foot + new Vector2(0.9f * h * dir, -0.95f * h), 0.035f * h, col);
        c.Line(foot + new Vector2(0.8f * h * dir, -0.95f * h), foot + new Vector2(0.8f * h * dir, -0.55f * h), 0.008f * h, col);
    }

    static void Tree(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Line(foot, foot + new Vector2(0, -h), 0.06f * h, col);
        // Bare branches, forking as they climb.
        for (var k = 0; k < 7; k++)
        {
            var y = -0.35f * h - k * 0.09f * h;
            var s = (k % 2 == 0 ? 1 : -1) * (0.35f - k * 0.03f) * h;
            c.Line(foot + new Vector2(0, y), foot + new Vector2(s, y - 0.2f * h), 0.025f * h, col);
        }
    }

    static void Logs(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        for (var row = 0; row < 3; row++)
            for (var k = 0; k < 4 - row; k++)
            {
                var p = foot + new Vector2((k - (3 - row) / 2f) * 0.5f * h, -(0.25f + row * 0.43f) * h);
                c.Circle(p, 0.24f * h, c.Shade(new Color(0.45f, 0.3f, 0.16f), i));
                c.Ring(p, 0.24f * h, 0.05f * h, InkBlack);
                c.Ring(p, 0.12f * h, 0.02f * h, new Color(0.3f, 0.2f, 0.1f));
            }
    }

    static void Saw(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var centre = c.P(i.At) - new Vector2(0, h / 2);
        var col = c.Shade(new Color(0.75f, 0.76f, 0.8f), i);
        var teeth = new Vector2[48];
        for (var k = 0; k < teeth.Length; k++)
        {
            var a = k * MathF.Tau / teeth.Length;
            var r = h * (k % 2 == 0 ? 0.5f : 0.44f);
            teeth[k] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        c.Polygon(teeth, col);
        c.Circle(centre, h * 0.08f, InkBlack);
        c.Glow(centre, h * 0.8f, Pale, 0.15f);
    }

    static void Note(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var paper = c.Shade(new Color(0.88f, 0.84f, 0.72f), i);
        c.Polygon([foot + new Vector2(-0.4f * h, -h), foot + new Vector2(0.42f * h, -0.96f * h), foot + new Vector2(0.38f * h, 0), foot + new Vector2(-0.44f * h, -0.04f * h)], paper);
        var rng = c.Rng;
        for (var k = 0; k < 7; k++)
        {
            var y = -0.85f * h + k * 0.11f * h;
            var end = 0.3f * h - (float)rng.NextDouble() * 0.35f * h;
            c.Scribble(foot + new Vector2(-0.32f * h, y), foot + new Vector2(end, y + 0.02f * h), 0.018f * h, new Color(0.15f, 0.15f, 0.3f), rng);
        }
    }

    static void Bed(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Rect(foot + new Vector2(-1.1f * h, -0.55f * h), foot + new Vector2(1.1f * h, -0.35f * h), c.Shade(Pale, i));
        c.Line(foot + new Vector2(-1.1f * h, 0), foot + new Vector2(-1.1f * h, -0.9f * h), 0.06f * h, col);
        c.Line(foot + new Vector2(1.1f * h, 0), foot + new Vector2(1.1f * h, -0.7f * h), 0.06f * h, col);
        c.Line(foot + new Vector2(-1.1f * h, -0.35f * h), foot + new Vector2(1.1f * h, -0.35f * h), 0.05f * h, col);
    }

    static void Barrier(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Rect(foot + new Vector2(-0.1f * h, -0.6f * h), foot + new Vector2(0.1f * h, 0), c.Shade(InkBlack, i));
        var dir = i.Flip ? -1f : 1f;
        for (var k = 0; k < 6; k++)
        {
            var a = foot + new Vector2((0.1f + k * 0.4f) * h * dir, -0.5f * h);
            c.Line(a, a + new Vector2(0.4f * h * dir, 0), 0.1f * h, k % 2 == 0 ? Blood : Pale);
        }
    }

    static void Blade(Ink c, PictureItem i, float width)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At);
        c.Polygon([p, p + new Vector2(0.9f * h, -0.6f * h), p + new Vector2(0.9f * h + width * h, -0.45f * h)], c.Shade(new Color(0.8f, 0.82f, 0.86f), i));
        c.Line(p, p + new Vector2(-0.35f * h, 0.25f * h), 0.12f * h, InkBlack);
    }

    static void AxeItem(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At);
        c.Line(p, p + new Vector2(0.5f * h, -h), 0.07f * h, c.Shade(new Color(0.45f, 0.3f, 0.15f), i));
        var head = p + new Vector2(0.45f * h, -0.9f * h);
        c.Polygon([head, head + new Vector2(0.35f * h, -0.05f * h), head + new Vector2(0.4f * h, 0.3f * h), head + new Vector2(0.05f * h, 0.12f * h)], c.Shade(new Color(0.7f, 0.72f, 0.75f), i));
    }

    static void PistolItem(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var p = c.P(i.At);
        var col = c.Shade(new Color(0.25f, 0.25f, 0.28f), i);
        c.Rect(p + new Vector2(-0.5f * h, -h), p + new Vector2(0.6f * h, -0.75f * h), col);
        c.Polygon([p + new Vector2(-0.4f * h, -0.75f * h), p + new Vector2(-0.05f * h, -0.75f * h), p + new Vector2(-0.15f * h, 0), p + new Vector2(-0.5f * h, 0)], col);
    }

    static void Eyes(Ink c, PictureItem i)
    {
        // A face filling the frame: pale skin in shadow and two milk-white eyes.
        var h = i.Size * c.H;
        var p = c.P(i.At);
        c.Ellipse(p - new Vector2(0, h * 0.5f), new Vector2(h * 0.42f, h * 0.55f), c.Shade(new Color(0.45f, 0.45f, 0.42f), i));
        foreach (var s in new[] { -1f, 1f })
        {
            var e = p + new Vector2(s * h * 0.17f, -h * 0.62f);
            c.Ellipse(e, new Vector2(h * 0.1f, h * 0.05f), InkBlack);
            c.Ellipse(e, new Vector2(h * 0.08f, h * 0.04f), new Color(0.93f, 0.94f, 0.9f));
        }
        c.Ellipse(p - new Vector2(0, h * 0.2f), new Vector2(h * 0.12f, h * 0.07f), InkBlack);
    }

    static void Cage(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        var col = c.Shade(InkBlack, i);
        c.Line(new(foot.X, 0), foot + new Vector2(0, -h), 0.02f * h, col);
        for (var k = -3; k <= 3; k++) c.Line(foot + new Vector2(k * 0.12f * h, 0), foot + new Vector2(k * 0.12f * h, -h), 0.025f * h, col);
        c.Line(foot + new Vector2(-0.4f * h, -h), foot + new Vector2(0.4f * h, -h), 0.05f * h, col);
        c.Line(foot + new Vector2(-0.4f * h, 0), foot + new Vector2(0.4f * h, 0), 0.05f * h, col);
    }

    static void WindowItem(Ink c, PictureItem i)
    {
        var h = i.Size * c.H;
        var foot = c.P(i.At);
        c.Rect(foot + new Vector2(-0.3f * h, -h), foot + new Vector2(0.3f * h, 0), c.Shade(Warm, i));
        c.Glow(foot - new Vector2(0, h / 2), h, Warm, 0.4f);
        c.Line(foot + new Vector2(0, -h), foot, 0.04f * h, InkBlack);
        c.Line(foot + new Vector2(-0.3f * h, -0.5f * h), foot + new Vector2(0.3f * h, -0.5f * h), 0.04f * h, InkBlack);
    }

    static void Rain(Ink c, PictureItem i)
    {
        var n = (int)(200 * i.Size);
        for (var k = 0; k < n; k++)
        {
            var p = new Vector2((float)c.Rng.NextDouble() * c.W, (float)c.Rng.NextDouble() * c.H);
            c.Line(p, p + new Vector2(-c.H * 0.01f, c.H * 0.05f), 1, new Color(0.6f, 0.65f, 0.7f));
        }
    }

    // ---- the canvas ------------------------------------------------------------------------------

    /// <summary>An RGB picture with smooth-edged shape fills, glows and fog, printed at the end.</summary>
    sealed class Ink
    {
        readonly float[] _r, _g, _b;
        public readonly int W, H;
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

        public Vector2 P(Vector2 at) => new(at.X * W, at.Y * H);

        // Far things sink into the fog.
        public Color Shade(Color c, PictureItem i) => Shade(c, i.Depth);

        public Color Shade(Color c, float depth)
        {
            var k = Math.Clamp(depth * (0.35f + FogAmount * 0.65f), 0, 1);
            return new Color(c.R + (Fog.R - c.R) * k, c.G + (Fog.G - c.G) * k, c.B + (Fog.B - c.B) * k);
        }

        public void Fill(Color c)
        {
            Array.Fill(_r, c.R);
            Array.Fill(_g, c.G);
            Array.Fill(_b, c.B);
        }

        public void Sky() => Gradient(0, 0.75f, Top, Horizon, fillBelow: true);

        public void Gradient(float from, float to, Color a, Color b, bool fillBelow = false)
        {
            var y0 = (int)(from * H);
            var y1 = fillBelow ? H : (int)(to * H);
            for (var y = Math.Max(0, y0); y < Math.Min(H, y1); y++)
            {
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
                var y = baseY - height * (0.5f + 0.3f * MathF.Sin(x * 5 + phase) + 0.2f * MathF.Sin(x * 13 + phase * 2));
                pts.Add(new(x * W, y * H));
            }
            pts.Add(new(W, H));
            Polygon([.. pts], col);
        }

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

        public void Ring(Vector2 c, float r, float width, Color color) => Cover(c - new Vector2(r), c + new Vector2(r), (x, y) =>
        {
            var d = MathF.Sqrt((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y));
            return d <= r && d >= r - width;
        }, color);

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
            var steps = Math.Max(2, (int)(Vector2.Distance(a, b) / Math.Max(1, width * 2)));
            var prev = a;
            for (var k = 1; k <= steps; k++)
            {
                var p = Vector2.Lerp(a, b, k / (float)steps) + new Vector2(0, ((float)rng.NextDouble() - 0.5f) * width * 4);
                Line(prev, p, width, color);
                prev = p;
            }
        }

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
                    if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                        inside = !inside;
                }
                return inside;
            }, color);
        }

        // Two by two samples a pixel, only over the shape's bounds.
        void Cover(Vector2 min, Vector2 max, Func<float, float, bool> inside, Color color)
        {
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
                        var gx = lum[i + 1 - W] + 2 * lum[i + 1] + lum[i + 1 + W] - lum[i - 1 - W] - 2 * lum[i - 1] - lum[i - 1 + W];
                        var gy = lum[i - 1 + W] + 2 * lum[i + W] + lum[i + 1 + W] - lum[i - 1 - W] - 2 * lum[i - W] - lum[i + 1 - W];
                        edge = Math.Clamp((MathF.Sqrt(gx * gx + gy * gy) - 0.25f) * 2.2f, 0, 0.9f);
                    }
                    // Dots on a 45° screen grow as the tone darkens; the lights and the blacks stay clean.
                    var u = (x * cos + y * sin) / cell;
                    var v = (-x * sin + y * cos) / cell;
                    var du = u - MathF.Round(u);
                    var dv = v - MathF.Round(v);
                    var d = MathF.Sqrt(du * du + dv * dv);
                    var tone = 1 - lum[i];
                    var dot = tone > 0.15f && tone < 0.92f && d < MathF.Sqrt(tone) * 0.45f ? halftone * 0.45f : 0;
                    var grain = 1 + (Hash(x, y) - 0.5f) * 0.06f;
                    var k = (1 - edge) * (1 - dot) * grain;
                    _r[i] *= k;
                    _g[i] *= k;
                    _b[i] *= k;
                }
        }

        static float Hash(int x, int y)
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }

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
