using System.Numerics;
using Duskholm.Content.Procedural;
using Duskholm.Platform;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Duskholm.Content.Levels;

/// <summary>
/// Reads a level file and checks all of it before anything is built.
///
/// A level is a YAML mapping:
///   name, cellSize (metres, 2), startYaw (degrees, 0 = north), ambient (colour),
///   fog { color, density }, ambience { clip, volume },
///   floors: a list of { base, height, grid: |, wall, floor, ceiling (material names) },
///   objects: a list of { kind, id, at: [column, row] or pos: [x, y, z], floor, yaw, links { name: id }, ...fields }.
///
/// Grid cells (rows top to bottom are north to south, columns west to east):
///   ' ' nothing    '#' wall        '.' floor        ',' open ground (no ceiling)
///   'D' doorway    'P' player start
///   'L' warm lamp  'C' cold lamp   (hanging over floor; street lamps are 'lamp' objects)
///   'c' crate      'd' drum        't' table        'p' pipes by a wall    'k' wrecked car
/// Every error names the file, line and column of the offending text.
/// </summary>
public static class LevelReader
{
    /// <summary>Reads and checks a level file's text; throws <see cref="ContentException"/> on the first fault.</summary>
    public static LevelPlan Read(string file, string text)
    {
        var root = Load(file, text);
        var top = new FieldReader(file, root, "the level");
        var name = top.RequiredString("name");
        var cellSize = top.Float("cellSize", 2f, 0.5f, 10f);
        var startYaw = top.Float("startYaw", 0f, -360f, 360f);
        var ambient = top.Color("ambient", new Color(0.06f, 0.06f, 0.08f));
        var fog = top.Map("fog", "fog");
        var fogColor = fog?.Color("color", new Color(0.03f, 0.03f, 0.04f)) ?? new Color(0.03f, 0.03f, 0.04f);
        var fogDensity = fog?.Float("density", 0.06f, 0f, 1f) ?? 0.06f;
        fog?.CheckAllRead();
        var ambience = top.Map("ambience", "ambience");
        string? clip = null;
        var volume = 0.35f;
        if (ambience != null)
        {
            Sounds.Register();
            AtmosphereSounds.Register();
            clip = ambience.RequiredString("clip");
            // Only that it has a recipe: the bed is synthesised when the level is built, not each time a file is read.
            if (!AudioClips.Names.Contains(clip)) throw ambience.Error("clip", $"no sound named '{clip}'");
            volume = ambience.Float("volume", volume, 0, 1);
            ambience.CheckAllRead();
        }

        var lines = text.Split('\n');
        var floors = ReadFloors(top, lines, out var start);
        var objects = new List<PlacedObject>();
        var level = new LevelData
        {
            File = file,
            Name = name,
            CellSize = cellSize,
            Width = floors.Max(f => f.Grid.GetLength(0)),
            Depth = floors.Max(f => f.Grid.GetLength(1)),
            Ambient = ambient,
            FogColor = fogColor,
            FogDensity = fogDensity,
            Ambience = clip,
            AmbienceVolume = volume,
            Floors = floors,
            Objects = objects,
            Start = start,
            StartYaw = startYaw,
        };
        var plan = new LevelPlan(level);
        ReadObjects(top, level, plan, objects);
        top.CheckAllRead();

        PlaceGridProps(plan);
        plan.Nav = MakeNav(plan);
        return plan;
    }

    static YamlMappingNode Load(string file, string text) => FieldReader.LoadMapping(file, text, "a level");

    static List<FloorData> ReadFloors(FieldReader top, string[] lines, out (int Floor, int X, int Row) start)
    {
        var node = top.Raw("floors") ?? throw top.Error(top.Node, "the level needs 'floors'");
        if (node is not YamlSequenceNode { Children.Count: > 0 } seq) throw top.Error(node, "floors must be a list of one or more floors");
        var floors = new List<FloorData>();
        (int Floor, int X, int Row, int Line, int Column)? found = null;
        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map) throw top.Error(item, "a floor must be a mapping");
            var f = new FieldReader(top.File, map, $"floor {floors.Count}");
            // An upper floor stands on the ceiling slab of the one below it.
            var @base = f.Float("base", floors.Count == 0 ? 0f : floors[^1].Base + floors[^1].Height + LevelBuilder.SlabThickness, -100f, 100f);
            var height = f.Float("height", 3.2f, 2f, 20f);
            var wall = f.String("wall", "wall", Materials.Names);
            var floorMat = f.String("floor", "floor", Materials.Names);
            var ceiling = f.String("ceiling", "ceiling", Materials.Names);
            var gridNode = f.Raw("grid") ?? throw f.Error(map, $"floor {floors.Count} needs a 'grid'");
            if (gridNode is not YamlScalarNode { Style: ScalarStyle.Literal, Value: { } gridText })
                throw f.Error(gridNode, "grid must be a literal block: 'grid: |' followed by the rows");
            f.CheckAllRead();

            var rows = gridText.Split('\n').ToList();
            while (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
            if (rows.Count == 0) throw f.Error(gridNode, "grid has no rows");
            var width = rows.Max(r => r.Length);
            var cells = new char[width, rows.Count];
            var rowLine = new int[rows.Count];
            var rowColumn = new int[rows.Count];
            // The block's rows start on the line after its '|'; the indent is what the source line has beyond the row.
            var firstLine = (int)gridNode.Start.Line + 1;
            for (var r = 0; r < rows.Count; r++)
            {
                rowLine[r] = firstLine + r;
                var source = firstLine + r - 1 < lines.Length ? lines[firstLine + r - 1].TrimEnd('\r') : rows[r];
                rowColumn[r] = source.Length - rows[r].Length + 1;
                // Blank lines before the first row push an upper floor south; one between rows is a slip (YAML
                // keeps none of its spaces), and would cut a row of nothing through the level.
                if (rows[r].Length == 0 && r > 0 && rows[r - 1].Length > 0)
                    throw new ContentException(top.File, rowLine[r], 1, "a blank line inside the grid; write the row's cells (a space is an empty cell) or remove the line");
                for (var x = 0; x < width; x++)
                {
                    var c = x < rows[r].Length ? rows[r][x] : Cells.Void;
                    cells[x, r] = c;
                    if (!Cells.IsKnown(c))
                        throw new ContentException(top.File, rowLine[r], rowColumn[r] + x, $"bad cell '{c}' (see the legend in docs/levels.md)");
                    if (c != Cells.Start) continue;
                    if (found is { } first)
                        throw new ContentException(top.File, rowLine[r], rowColumn[r] + x,
                            $"a second player start; the first is at line {first.Line}, column {first.Column}");
                    found = (floors.Count, x, r, rowLine[r], rowColumn[r] + x);
                }
            }
            floors.Add(new FloorData(floors.Count, @base, height, cells, rowLine, rowColumn, wall, floorMat, ceiling));
        }
        if (found is not { } s) throw top.Error(seq, $"no player start '{Cells.Start}' on any floor");
        start = (s.Floor, s.X, s.Row);
        // Floors of different sizes share the top-left corner: pad every grid to the largest.
        var w = floors.Max(fl => fl.Grid.GetLength(0));
        var d = floors.Max(fl => fl.Grid.GetLength(1));
        for (var i = 0; i < floors.Count; i++)
        {
            var fl = floors[i];
            if (fl.Grid.GetLength(0) == w && fl.Grid.GetLength(1) == d) continue;
            var padded = new char[w, d];
            for (var z = 0; z < d; z++)
                for (var x = 0; x < w; x++) padded[x, z] = fl[x, z];
            floors[i] = new FloorData(fl.Index, fl.Base, fl.Height, padded, fl.RowLine, fl.RowColumn, fl.WallMaterial, fl.FloorMaterial, fl.CeilingMaterial);
        }
        return floors;
    }

    static void ReadObjects(FieldReader top, LevelData level, LevelPlan plan, List<PlacedObject> objects)
    {
        var node = top.Raw("objects");
        if (node == null) return;
        if (node is not YamlSequenceNode seq) throw top.Error(node, "objects must be a list");
        var byId = new Dictionary<string, PlacedObject>(StringComparer.Ordinal);
        var kinds = new List<ObjectKind>();
        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map) throw top.Error(item, "an object must be a mapping");
            var f = new FieldReader(top.File, map, "object");
            var kindName = f.RequiredString("kind");
            var kind = ObjectKinds.Find(kindName)
                ?? throw f.Error("kind", $"unknown object kind '{kindName}' (known: {string.Join(", ", ObjectKinds.Names.Order())})");
            var id = f.Has("id") ? f.String("id", "") : null;
            if (id != null && byId.ContainsKey(id)) throw f.Error("id", $"another object already has the id '{id}'");
            var floor = f.Int("floor", 0, 0, level.Floors.Count - 1);
            var yaw = f.Float("yaw", 0f, -360f, 360f);
            Vector3 position;
            (float X, float Row)? cell = null;
            if (f.Has("at") == f.Has("pos")) throw f.Error(map, $"{kindName} needs exactly one of 'at: [column, row]' or 'pos: [x, y, z]'");
            if (f.Numbers("at", 2) is { } at)
            {
                if (at[0] < 0 || at[1] < 0 || at[0] >= level.Width || at[1] >= level.Depth)
                    throw f.Error("at", $"cell [{at[0]}, {at[1]}] is outside the {level.Width} × {level.Depth} grid");
                cell = (at[0], at[1]);
                position = level.CellCenter(floor, at[0], at[1]);
            }
            else
            {
                position = f.Vector3("pos", Vector3.Zero);
            }
            var obj = new PlacedObject(f, kindName, id, floor, position, yaw, cell);
            if (f.Raw("links") is { } links)
            {
                if (links is not YamlMappingNode linkMap) throw f.Error(links, "links must be a mapping of names to ids");
                foreach (var (k, v) in linkMap.Children)
                {
                    if (k is not YamlScalarNode { Value: { } linkName } || v is not YamlScalarNode { Value: { Length: > 0 } } target)
                        throw f.Error(k, "a link is 'name: id'");
                    obj.AddLink(linkName, target);
                }
            }
            if (id != null) byId[id] = obj;
            objects.Add(obj);
            kinds.Add(kind);
        }
        // Links may point forwards, so they resolve once every object is known; kinds read after that.
        foreach (var o in objects) o.ResolveLinks(byId);
        for (var i = 0; i < objects.Count; i++)
        {
            var build = kinds[i](objects[i], plan);
            objects[i].CheckAllRead();
            plan.Builders.Add((objects[i], build));
        }
    }

    static void PlaceGridProps(LevelPlan plan)
    {
        var level = plan.Level;
        foreach (var floor in level.Floors)
        {
            for (var row = 0; row < level.Depth; row++)
            {
                for (var x = 0; x < level.Width; x++)
                {
                    if (!Cells.Props.TryGetValue(floor[x, row], out var model)) continue;
                    var (pos, yaw) = GridProp(level, floor, x, row, model);
                    plan.GridProps[(floor.Index, x, row)] = (model, pos, yaw);
                    StandardKinds.BlockFootprint(plan, floor.Index, model, pos, yaw);
                }
            }
        }
    }

    /// <summary>Where a prop written into the grid stands: pipes against a neighbouring wall, others turned a little at random.</summary>
    static (Vector3 Position, float Yaw) GridProp(LevelData level, FloorData floor, int x, int row, string model)
    {
        var center = level.CellCenter(floor.Index, x, row);
        if (model == "pipes")
        {
            // The pipes' back is their +Z side: face it to the first wall found north, east, south, west.
            foreach (var (dx, dr, yaw) in new[] { (0, -1, 0f), (1, 0, 90f), (0, 1, 180f), (-1, 0, 270f) })
            {
                if (floor[x + dx, row + dr] != Cells.Wall) continue;
                var toWall = new Vector3(dx, 0, -dr) * (level.CellSize / 2 - 0.4f);
                return (center + toWall, yaw);
            }
            return (center, 0);
        }
        var h = (uint)(x * 73856093 ^ row * 19349663 ^ floor.Index * 83492791);
        h = (h ^ (h >> 13)) * 0x5bd1e995u;
        var jitter = ((h >> 8) % 1000 / 1000f - 0.5f) * (model == "car" ? 30f : 24f);
        return (center, jitter);
    }

    static NavGrid MakeNav(LevelPlan plan)
    {
        var level = plan.Level;
        var navFloors = new List<NavFloor>();
        foreach (var floor in level.Floors)
        {
            var walk = new bool[level.Width * level.Depth];
            for (var row = 0; row < level.Depth; row++)
            {
                for (var x = 0; x < level.Width; x++)
                {
                    if (!Cells.IsOpen(floor[x, row])) continue;
                    var c = level.CellCenter(floor.Index, x, row);
                    var blocked = plan.Blockers.Any(b => b.Floor == floor.Index
                        && c.X >= b.Min.X && c.X <= b.Max.X && c.Z >= b.Min.Y && c.Z <= b.Max.Y);
                    // Nav rows count from the south, grid rows from the north.
                    if (!blocked) walk[x + (level.Depth - 1 - row) * level.Width] = true;
                }
            }
            navFloors.Add(new NavFloor(floor.Base, level.Width, level.Depth, walk));
        }
        return new NavGrid(level.CellSize, Vector2.Zero, navFloors);
    }
}
