using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Platform;

namespace Duskholm.Content.Tests.Levels;

/// <summary>
/// Plays a level's puzzle on paper: the reachable cells of the walk grid grow from the start;
/// closed doors and live hazard zones block their cells; whatever comes into reach is used when
/// it can be (items taken, switches thrown, doors opened, lifts ridden) until nothing changes.
/// </summary>
internal sealed class PuzzleSolver
{
    readonly LevelPlan _plan;
    readonly NavGrid _nav;
    readonly IReadOnlyList<PlacedObject> _objects;
    readonly HashSet<PlacedObject> _done = [];
    readonly HashSet<PlacedObject> _skip;
    readonly Dictionary<PlacedObject, bool> _ready = [];
    readonly HashSet<int> _blocked = [];
    readonly Dictionary<PlacedObject, List<int>> _blocks = [];
    readonly List<NavCell> _seeds = [];
    HashSet<int> _reach = [];

    /// <summary>What was used, in order, as "kind 'id'".</summary>
    public List<string> Steps { get; } = [];

    /// <summary>A final door was opened.</summary>
    public bool FinalDoorOpened { get; private set; }

    /// <summary>Every exit's cell is reachable at the end.</summary>
    public bool ExitsReached { get; private set; }

    /// <summary>The level ends: through its final door, or by walking to an exit when it has none.</summary>
    public bool Finished => FinalDoorOpened || (ExitsReached && !_objects.Any(IsFinalDoor));

    PuzzleSolver(LevelPlan plan, IEnumerable<string> skip)
    {
        _plan = plan;
        _nav = plan.Nav;
        _objects = plan.Level.Objects;
        _skip = [.. _objects.Where(o => o.Id != null && skip.Contains(o.Id))];
    }

    /// <summary>Solves the level without ever using the objects whose ids are in <paramref name="skip"/>.</summary>
    public static PuzzleSolver Solve(LevelPlan plan, params string[] skip)
    {
        var s = new PuzzleSolver(plan, skip);
        s.Run();
        return s;
    }

    void Run()
    {
        var (f, x, row) = _plan.Level.Start;
        Assert.True(Cell(_plan.Level.CellCenter(f, x, row), out var start), "the start is not walkable");
        _seeds.Add(start);
        foreach (var o in _objects)
        {
            switch (o.Kind)
            {
                case "lockedDoor":
                    _ready[o] = o.Fields.Bool("doorKey", false);
                    Block(o, [CellOf(o).Index]);
                    break;
                case "lever":
                    _ready[o] = o.Fields.Bool("generator", !From(o, "canisterSwitch", "switchObject"));
                    break;
                case "canisterSwitch":
                    _ready[o] = o.Fields.Bool("kanistra", !From(o, "canister", "generator"));
                    break;
                case "valve":
                    // A handle lying in the level takes the valve's handle away at the start.
                    _ready[o] = !From(o, "valveHandle", "kran") && o.Fields.Bool("kran", true);
                    break;
                case "deathZone":
                    Block(o, ZoneCells(o));
                    break;
            }
        }

        for (var changed = true; changed;)
        {
            _reach = Flood();
            changed = false;
            foreach (var o in _objects)
            {
                if (_done.Contains(o) || _skip.Contains(o) || !InReach(o) || !Use(o)) continue;
                _done.Add(o);
                Steps.Add(o.Describe());
                changed = true;
                // Each use may open ground: flood again before the next.
                break;
            }
        }
        ExitsReached = _objects.Where(o => o.Kind == "exit").All(e => _reach.Contains(CellOf(e).Index));
    }

    bool Use(PlacedObject o)
    {
        switch (o.Kind)
        {
            case "key":
                _ready[o.Link("door")!] = true;
                return true;
            case "canister":
                _ready[o.Link("generator")!] = true;
                return true;
            case "valveHandle":
                _ready[o.Link("kran")!] = true;
                return true;
            case "battery":
                return true;
            case "canisterSwitch":
                if (!_ready[o]) return false;
                if (o.Link("switchObject") is { } target) _ready[target] = true;
                return true;
            case "lever":
                if (!_ready[o]) return false;
                _ready[o.Link("door")!] = true;
                return true;
            case "valve":
                if (!_ready[o]) return false;
                Unblock(o.Link("go")!);
                return true;
            case "lockedDoor":
                if (!_ready[o]) return false;
                Unblock(o);
                if (IsFinalDoor(o)) FinalDoorOpened = true;
                return true;
            case "lift":
                _seeds.Add(CellOf(o.Link("v3")!));
                return true;
            default:
                return false;
        }
    }

    // A closed door is used from either side of it; everything else from its own cell.
    bool InReach(PlacedObject o)
    {
        var cell = CellOf(o);
        if (o.Kind != "lockedDoor") return _reach.Contains(cell.Index);
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            if (_nav.TryGetCell(cell.Floor, cell.X + dx, cell.Z + dz, out var n) && _reach.Contains(n.Index)) return true;
        return false;
    }

    HashSet<int> Flood()
    {
        var seen = new HashSet<int>();
        var queue = new Queue<NavCell>();
        foreach (var s in _seeds)
            if (!_blocked.Contains(s.Index) && seen.Add(s.Index)) queue.Enqueue(s);
        var next = new List<NavCell>();
        while (queue.TryDequeue(out var c))
        {
            next.Clear();
            _nav.GetNeighbours(c, next);
            foreach (var n in next)
                if (!_blocked.Contains(n.Index) && seen.Add(n.Index)) queue.Enqueue(n);
        }
        return seen;
    }

    void Block(PlacedObject o, List<int> cells)
    {
        _blocks[o] = cells;
        foreach (var c in cells) _blocked.Add(c);
    }

    void Unblock(PlacedObject o)
    {
        foreach (var c in _blocks[o]) _blocked.Remove(c);
    }

    // The cells whose centres lie inside the zone's box.
    List<int> ZoneCells(PlacedObject zone)
    {
        var size = zone.Fields.Vector3("size", new Vector3(_plan.Level.CellSize, 2.6f, _plan.Level.CellSize));
        var cells = new List<int>();
        var floor = _nav.Floors[zone.Floor];
        for (var z = 0; z < floor.Depth; z++)
        {
            for (var x = 0; x < floor.Width; x++)
            {
                if (!_nav.TryGetCell(zone.Floor, x, z, out var c)) continue;
                var local = Vector3.Transform(c.Center - zone.Position, Quaternion.Inverse(zone.Rotation));
                if (MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Z) <= size.Z / 2) cells.Add(c.Index);
            }
        }
        Assert.True(cells.Count > 0, $"{zone.Describe()} covers no cell");
        return cells;
    }

    bool From(PlacedObject target, string kind, string link) =>
        _objects.Any(x => x.Kind == kind && x.LinkNames.Contains(link) && x.Link(link) == target);

    static bool IsFinalDoor(PlacedObject o) =>
        o.Kind == "lockedDoor" && o.Fields.Bool("finalDoor", o.Fields.String("style", "single") == "final");

    NavCell CellOf(PlacedObject o)
    {
        Assert.True(_nav.TryGetCell(o.Floor, (int)MathF.Floor(o.Position.X / _nav.CellSize), (int)MathF.Floor(o.Position.Z / _nav.CellSize), out var c),
            $"{o.Describe()} is off the grid");
        return c;
    }

    bool Cell(Vector3 feet, out NavCell cell) => _nav.TryFindCell(feet + new Vector3(0, 0.5f, 0), out cell);
}
