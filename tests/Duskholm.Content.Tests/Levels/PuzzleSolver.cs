using System.Numerics;
using Duskholm.Content.Levels;
using Duskholm.Platform;
using YamlDotNet.RepresentationModel;

namespace Duskholm.Content.Tests.Levels;

/// <summary>
/// Plays a level's puzzle on paper in every order a player could: from each state (what has been
/// used, what is shown, where the player is) every use in reach is tried, until no new state comes.
/// The pieces act as in the game: closed doors and live deadly zones block their cells, and a lift
/// stop's shut gates the way out of its cage's front (the cage is bars, open at the sides); a lift's
/// cell cannot be crossed without riding it; a key, canister or handle is taken once and arms what it links to;
/// a switch, valve or door works once it is armed and then stays so; a lift carries the player once,
/// one way, and is gone; a trigger shows, hides or removes the pieces it lists. A state is stranded
/// when no way on from it ends the level (through a final door, or at an exit).
/// </summary>
internal sealed class PuzzleSolver
{
    const int MaxStates = 2_000_000;

    readonly LevelPlan _plan;
    readonly NavGrid _nav;
    readonly List<PlacedObject> _pieces = [];
    readonly Dictionary<PlacedObject, int> _bit = [];
    readonly Dictionary<PlacedObject, int[]> _cells = [];
    readonly Dictionary<ulong, int[]> _labels = [];
    readonly HashSet<PlacedObject> _skip;
    readonly List<State> _states = [];
    readonly Dictionary<State, int> _index = [];
    readonly List<(int From, int Piece)> _cameFrom = [];
    readonly List<List<int>> _next = [];
    readonly List<bool> _finished = [];
    ulong _armedAtStart;
    ulong _hiddenAtStart;

    // Used: pieces used or taken. Armed: pieces that would work if used. Hidden: pieces not in the
    // level for now (shown later, or removed for good when also in Gone). Place: the lowest cell index
    // of the ground the player can walk over.
    readonly record struct State(ulong Used, ulong Armed, ulong Hidden, ulong Gone, int Place);

    /// <summary>A shortest order that ends the level, as "kind 'id'".</summary>
    public List<string> Steps { get; } = [];

    /// <summary>Every piece used in some order of play, as "kind 'id'".</summary>
    public HashSet<string> EverUsed { get; } = [];

    /// <summary>A final door was opened.</summary>
    public bool FinalDoorOpened { get; private set; }

    /// <summary>Every exit's cell is reached in some order of play.</summary>
    public bool ExitsReached { get; private set; }

    /// <summary>Some order of play ends the level.</summary>
    public bool Finished { get; private set; }

    /// <summary>How many states the level's play has.</summary>
    public int StateCount => _states.Count;

    /// <summary>Each way into a stranded state (from one that is not), as the uses that lead there.</summary>
    public List<string> Strands { get; } = [];

    PuzzleSolver(LevelPlan plan, IEnumerable<string> skip)
    {
        _plan = plan;
        _nav = plan.Nav;
        var objects = plan.Level.Objects;
        _skip = [.. objects.Where(o => o.Id != null && skip.Contains(o.Id))];
        foreach (var o in objects)
        {
            if (!Modelled(o, objects)) continue;
            _bit[o] = _pieces.Count;
            _pieces.Add(o);
        }
        Assert.True(_pieces.Count <= 64, "more pieces than the checker holds");
    }

    /// <summary>Plays the level in every order, never using the objects whose ids are in <paramref name="skip"/>.</summary>
    public static PuzzleSolver Solve(LevelPlan plan, params string[] skip)
    {
        var s = new PuzzleSolver(plan, skip);
        s.Run();
        return s;
    }

    static bool IsPiece(PlacedObject o) => o.Kind is "key" or "canister" or "valveHandle" or "lockedDoor" or "lever" or "canisterSwitch"
        or "valve" or "deathZone" or "lift" or "liftStop" or "exit";

    // Triggers count only when they show, hide or remove a piece: lights and the dead do not change the way.
    static bool Modelled(PlacedObject o, IReadOnlyList<PlacedObject> all) => IsPiece(o) || o.Kind switch
    {
        "setActiveOnTriggerEnter" => Ids(o, "objectsToSet").Any(id => all.Any(p => p.Id == id && IsPiece(p))),
        "destroyOnTriggerEnter" => Ids(o, "objectsToDelete").Any(id => all.Any(p => p.Id == id && IsPiece(p))),
        _ => false,
    };

    ulong Bit(PlacedObject o) => 1UL << _bit[o];

    void Run()
    {
        foreach (var o in _pieces)
        {
            _cells[o] = o.Kind switch
            {
                "deathZone" or "setActiveOnTriggerEnter" or "destroyOnTriggerEnter" => BoxCells(o),
                // The stop's cage cell and the cell its gates face.
                "liftStop" => [CellOf(o).Index, FrontOf(o)],
                _ => [CellOf(o).Index],
            };
            if (Ready(o)) _armedAtStart |= Bit(o);
        }
        // Hidden when the level starts, until a trigger shows them.
        foreach (var awake in _plan.Level.Objects.Where(o => o.Kind == "setActiveOnAwake"))
        {
            if (awake.Fields.Bool("active", false)) continue;
            foreach (var id in Ids(awake, "objects"))
                if (Piece(id) is { } p) _hiddenAtStart |= Bit(p);
        }

        var (f, x, row) = _plan.Level.Start;
        Assert.True(_nav.TryFindCell(_plan.Level.CellCenter(f, x, row) + new Vector3(0, 0.5f, 0), out var start), "the start is not walkable");
        var first = new State(0, _armedAtStart, _hiddenAtStart, 0, 0);
        first = first with { Place = PlaceOf(first, start.Index) };
        Add(first, -1, -1);
        var exitsSeen = new HashSet<PlacedObject>();
        for (var i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            var labels = Labels(s);
            var here = labels[s.Place];
            foreach (var exit in _pieces.Where(p => p.Kind == "exit" && Shown(s, p) && labels[_cells[p][0]] == here)) exitsSeen.Add(exit);
            // An exit in reach can end the level, but the player may go elsewhere first; an opened final door ends it.
            _finished.Add(IsEnd(s, labels, here));
            if (FinalDoorUsed(s)) continue;
            foreach (var o in _pieces)
            {
                if (_skip.Contains(o) || !Usable(s, o) || !InReach(o, labels, here)) continue;
                var next = Use(s, o);
                if (next == s) continue;
                EverUsed.Add(o.Describe());
                if (!Add(next, i, _bit[o])) Assert.Fail($"more than {MaxStates} states: the checker cannot play this level through");
            }
        }
        ExitsReached = _pieces.Where(p => p.Kind == "exit").All(exitsSeen.Contains);
        FindStrands();
    }

    // ---- the rules ----

    // Armed from the start: what the level file sets, or what nothing in the level has to arm.
    bool Ready(PlacedObject o) => o.Kind switch
    {
        "lockedDoor" => o.Fields.Bool("doorKey", false),
        "lever" => o.Fields.Bool("generator", !From(o, "canisterSwitch", "switchObject")),
        "canisterSwitch" => o.Fields.Bool("kanistra", !From(o, "canister", "generator")),
        // A handle lying in the level takes the valve's handle away at the start.
        "valve" => !From(o, "valveHandle", "kran") && o.Fields.Bool("kran", true),
        _ => true,
    };

    bool Shown(State s, PlacedObject o) => (s.Hidden & Bit(o)) == 0;

    bool Used(State s, PlacedObject o) => (s.Used & Bit(o)) != 0;

    bool Usable(State s, PlacedObject o)
    {
        if (!Shown(s, o) || Used(s, o) && o.Kind is not ("setActiveOnTriggerEnter" or "destroyOnTriggerEnter")) return false;
        return o.Kind switch
        {
            "lockedDoor" or "lever" or "canisterSwitch" or "valve" => (s.Armed & Bit(o)) != 0,
            "key" or "canister" or "valveHandle" or "lift" => true,
            // A trigger left in place fires on every entry; one that removes itself, once.
            "setActiveOnTriggerEnter" or "destroyOnTriggerEnter" => !Used(s, o) || !o.Fields.Bool("selfDestroy", true),
            _ => false,
        };
    }

    State Use(State s, PlacedObject o)
    {
        var used = s.Used | Bit(o);
        var armed = s.Armed;
        var hidden = s.Hidden;
        var gone = s.Gone;
        var place = s.Place;
        switch (o.Kind)
        {
            case "key":
                armed |= Bit(o.Link("door")!);
                hidden |= Bit(o);
                gone |= Bit(o);
                break;
            case "canister":
                armed |= Bit(o.Link("generator")!);
                hidden |= Bit(o);
                gone |= Bit(o);
                break;
            case "valveHandle":
                armed |= Bit(o.Link("kran")!);
                hidden |= Bit(o);
                gone |= Bit(o);
                break;
            case "canisterSwitch":
                if (o.Link("switchObject") is { } target) armed |= Bit(target);
                break;
            case "lever":
                armed |= Bit(o.Link("door")!);
                break;
            case "lift":
                // One ride, one way: the cage is gone behind the player, the stop's gates open.
                var stop = o.Link("v3")!;
                used |= Bit(stop);
                hidden |= Bit(o);
                gone |= Bit(o);
                place = _cells[stop][0];
                break;
            case "setActiveOnTriggerEnter":
                var show = o.Fields.Bool("active", true);
                foreach (var id in Ids(o, "objectsToSet"))
                {
                    if (Piece(id) is not { } p || (gone & Bit(p)) != 0) continue;
                    hidden = show ? hidden & ~Bit(p) : hidden | Bit(p);
                }
                break;
            case "destroyOnTriggerEnter":
                foreach (var id in Ids(o, "objectsToDelete"))
                {
                    if (Piece(id) is not { } p) continue;
                    hidden |= Bit(p);
                    gone |= Bit(p);
                }
                break;
        }
        if (o.Kind is "setActiveOnTriggerEnter" or "destroyOnTriggerEnter" && o.Fields.Bool("selfDestroy", true))
        {
            hidden |= Bit(o);
            gone |= Bit(o);
        }
        var next = new State(used, armed, hidden, gone, place);
        return next with { Place = PlaceOf(next, place) };
    }

    bool IsEnd(State s, int[] labels, int here) =>
        FinalDoorUsed(s) || _pieces.Any(p => p.Kind == "exit" && Shown(s, p) && labels[_cells[p][0]] == here);

    bool FinalDoorUsed(State s) => _pieces.Any(p => IsFinalDoor(p) && Used(s, p));

    // A closed door is used from beside it, and a lift is stepped into from beside it; everything
    // else from the cells it covers.
    bool InReach(PlacedObject o, int[] labels, int here)
    {
        if (o.Kind is not ("lockedDoor" or "lift")) return _cells[o].Any(c => labels[c] == here);
        var cell = _nav.CellAt(_cells[o][0]);
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            if (_nav.TryGetCell(cell.Floor, cell.X + dx, cell.Z + dz, out var n) && labels[n.Index] == here) return true;
        return false;
    }

    // What stands in the way: closed doors, lifts (stepping in is riding), the gates of stops not yet
    // ridden to and live deadly zones that are in the level.
    ulong BlockKey(State s)
    {
        var key = 0UL;
        foreach (var o in _pieces)
        {
            var blocks = o.Kind switch
            {
                "lockedDoor" or "liftStop" or "lift" => !Used(s, o),
                "deathZone" => true,
                _ => false,
            };
            // A valve that has been turned shuts its zone off for good.
            if (o.Kind == "deathZone" && _pieces.Any(v => v.Kind == "valve" && v.Link("go") == o && Used(s, v))) blocks = false;
            if (blocks && Shown(s, o)) key |= Bit(o);
        }
        return key;
    }

    // ---- the walk ----

    int[] Labels(State s) => Labels(BlockKey(s));

    // Every cell labelled with the lowest cell index of the ground it belongs to; -1 for blocked or unwalkable.
    int[] Labels(ulong blockKey)
    {
        if (_labels.TryGetValue(blockKey, out var known)) return known;
        var blocked = new HashSet<int>();
        // Doors and steam fill their cells: no slipping past their corners either. A lift's trigger
        // sits in the middle of its cell, so its corners can be passed.
        var solid = new HashSet<int>();
        var cut = new HashSet<(int, int)>();
        for (var b = 0; b < _pieces.Count; b++)
        {
            if ((blockKey & (1UL << b)) == 0) continue;
            var cells = _cells[_pieces[b]];
            if (_pieces[b].Kind == "liftStop") Cut(cells[0], cells[1], cut);
            else blocked.UnionWith(cells);
            if (_pieces[b].Kind is "lockedDoor" or "deathZone") solid.UnionWith(cells);
        }
        var labels = new int[_nav.CellCount];
        Array.Fill(labels, -1);
        var queue = new Queue<NavCell>();
        var next = new List<NavCell>();
        for (var i = 0; i < labels.Length; i++)
        {
            var cell = _nav.CellAt(i);
            if (labels[i] >= 0 || blocked.Contains(i) || !_nav.IsWalkable(cell.Floor, cell.X, cell.Z)) continue;
            labels[i] = i;
            queue.Enqueue(cell);
            while (queue.TryDequeue(out var c))
            {
                next.Clear();
                _nav.GetNeighbours(c, next);
                foreach (var n in next)
                {
                    if (labels[n.Index] >= 0 || blocked.Contains(n.Index) || cut.Contains((c.Index, n.Index)) || PastCorner(c, n, solid)) continue;
                    labels[n.Index] = i;
                    queue.Enqueue(n);
                }
            }
        }
        _labels[blockKey] = labels;
        return labels;
    }

    // A diagonal step brushes both cells beside it.
    bool PastCorner(NavCell from, NavCell to, HashSet<int> solid)
    {
        if (from.X == to.X || from.Z == to.Z || solid.Count == 0) return false;
        return (_nav.TryGetCell(from.Floor, to.X, from.Z, out var a) && solid.Contains(a.Index))
            || (_nav.TryGetCell(from.Floor, from.X, to.Z, out var b) && solid.Contains(b.Index));
    }

    // Shut gates on the front edge of a cage: no way through that edge, straight or past its corners.
    void Cut(int cage, int front, HashSet<(int, int)> cut)
    {
        var c = _nav.CellAt(cage);
        var f = _nav.CellAt(front);
        int dx = f.X - c.X, dz = f.Z - c.Z;
        foreach (var side in new[] { -1, 0, 1 })
        {
            // Along the edge: the front cell and the two beside it.
            if (!_nav.TryGetCell(c.Floor, f.X + side * dz, f.Z + side * dx, out var n)) continue;
            cut.Add((cage, n.Index));
            cut.Add((n.Index, cage));
        }
    }

    // The cell a stop's gates face (its yaw's forward).
    int FrontOf(PlacedObject stop)
    {
        var c = CellOf(stop);
        var forward = Vector3.Transform(Vector3.UnitZ, stop.Rotation);
        Assert.True(_nav.TryGetCell(c.Floor, c.X + (int)MathF.Round(forward.X), c.Z + (int)MathF.Round(forward.Z), out var f), $"{stop.Describe()}'s gates face off the grid");
        return f.Index;
    }

    // Where the player stands names the ground: standing on a blocked cell (a stop's cage, just
    // arrived) counts as the open ground beside it.
    int PlaceOf(State s, int cell)
    {
        var labels = Labels(s);
        if (labels[cell] >= 0) return labels[cell];
        var c = _nav.CellAt(cell);
        foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            if (_nav.TryGetCell(c.Floor, c.X + dx, c.Z + dz, out var n) && labels[n.Index] >= 0) return labels[n.Index];
        return cell;
    }

    // ---- the state graph ----

    bool Add(State s, int from, int piece)
    {
        if (_index.TryGetValue(s, out var known))
        {
            if (from >= 0) _next[from].Add(known);
            return true;
        }
        if (_states.Count >= MaxStates) return false;
        _index[s] = _states.Count;
        if (from >= 0) _next[from].Add(_states.Count);
        _states.Add(s);
        _cameFrom.Add((from, piece));
        _next.Add([]);
        return true;
    }

    void FindStrands()
    {
        // Walk back from every end: whatever reaches one is not stranded.
        var back = new List<int>[_states.Count];
        for (var i = 0; i < _states.Count; i++) back[i] = [];
        for (var i = 0; i < _states.Count; i++)
            foreach (var j in _next[i]) back[j].Add(i);
        var canEnd = new bool[_states.Count];
        var queue = new Queue<int>();
        for (var i = 0; i < _states.Count; i++)
        {
            if (!_finished[i]) continue;
            canEnd[i] = true;
            queue.Enqueue(i);
        }
        while (queue.TryDequeue(out var i))
        {
            foreach (var j in back[i])
            {
                if (canEnd[j]) continue;
                canEnd[j] = true;
                queue.Enqueue(j);
            }
        }
        Finished = canEnd[0];
        var end = Enumerable.Range(0, _states.Count).Where(i => _finished[i]).DefaultIfEmpty(-1).First();
        if (end >= 0)
        {
            Steps.AddRange(PathTo(end));
            FinalDoorOpened = FinalDoorUsed(_states[end]);
        }
        if (!Finished) return;
        var seen = new HashSet<string>();
        for (var i = 0; i < _states.Count; i++)
        {
            if (canEnd[i] || !canEnd[_cameFrom[i].From]) continue;
            var way = string.Join(", ", PathTo(i));
            if (seen.Add(way)) Strands.Add(way + " → stranded on the ground of " + Where(_states[i]));
        }
    }

    // The uses that first led to a state; states are found breadth first, so this is a shortest way.
    List<string> PathTo(int i)
    {
        var steps = new List<string>();
        for (; _cameFrom[i].From >= 0; i = _cameFrom[i].From) steps.Add(_pieces[_cameFrom[i].Piece].Describe());
        steps.Reverse();
        return steps;
    }

    string Where(State s)
    {
        var c = _nav.CellAt(s.Place);
        return $"floor {c.Floor}, column {c.X}, row {_nav.Floors[c.Floor].Depth - 1 - c.Z}";
    }

    // ---- the pieces ----

    PlacedObject? Piece(string id) => _pieces.FirstOrDefault(p => p.Id == id);

    static IEnumerable<string> Ids(PlacedObject o, string key) =>
        o.Fields.Raw(key) is YamlSequenceNode seq ? seq.Children.OfType<YamlScalarNode>().Select(n => n.Value!) : [];

    bool From(PlacedObject target, string kind, string link) =>
        _plan.Level.Objects.Any(x => x.Kind == kind && x.LinkNames.Contains(link) && x.Link(link) == target);

    static bool IsFinalDoor(PlacedObject o) =>
        o.Kind == "lockedDoor" && o.Fields.Bool("finalDoor", o.Fields.String("style", "single") == "final");

    // The cells whose centres lie inside the piece's box, and its own cell.
    int[] BoxCells(PlacedObject o)
    {
        var size = o.Fields.Vector3("size", new Vector3(_plan.Level.CellSize, 2.6f, _plan.Level.CellSize));
        var cells = new HashSet<int>();
        if (_nav.TryGetCell(o.Floor, (int)MathF.Floor(o.Position.X / _nav.CellSize), (int)MathF.Floor(o.Position.Z / _nav.CellSize), out var own)) cells.Add(own.Index);
        var floor = _nav.Floors[o.Floor];
        for (var z = 0; z < floor.Depth; z++)
        {
            for (var x = 0; x < floor.Width; x++)
            {
                if (!_nav.TryGetCell(o.Floor, x, z, out var c)) continue;
                var local = Vector3.Transform(c.Center - o.Position, Quaternion.Inverse(o.Rotation));
                if (MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Z) <= size.Z / 2) cells.Add(c.Index);
            }
        }
        Assert.True(cells.Count > 0, $"{o.Describe()} covers no cell");
        return [.. cells];
    }

    NavCell CellOf(PlacedObject o)
    {
        Assert.True(_nav.TryGetCell(o.Floor, (int)MathF.Floor(o.Position.X / _nav.CellSize), (int)MathF.Floor(o.Position.Z / _nav.CellSize), out var c),
            $"{o.Describe()} is off the grid");
        return c;
    }
}
