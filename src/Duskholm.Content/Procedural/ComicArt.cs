using System.Numerics;
using Duskholm.Content.Comics;
using Duskholm.Platform;

namespace Duskholm.Content.Procedural;

/// <summary>
/// Paints comic pictures from their recipes: a backdrop of layered silhouettes fading into fog, lamps and glows,
/// figures and props in front, then printed like ink on cheap paper (edge lines, halftone dots, grain).
/// </summary>
public static partial class ComicArt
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
        if (Made.TryGetValue(key, out var t)) return t;
        var canvas = new Ink(width, height, recipe.Seed, recipe.Light, recipe.Fog);
        Backdrops[recipe.Scene](canvas);
        foreach (var item in recipe.Items) Painters[item.Kind](canvas, item);
        canvas.Print(recipe.Halftone);
        t = new Texture("comic-" + Made.Count, width, height, canvas.ToRgba());
        Made[key] = t;
        return t;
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
}
