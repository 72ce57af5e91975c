using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Interactions;
using Duskholm.Platform;

namespace Duskholm.Autoplay;

/// <summary>
/// The level's walk grid as the bot sees it right now: the grid's own walls and props, plus closed doors,
/// shut lift gates, live steam and the one-way cells (lifts, the exit) that are walked into only on purpose.
/// Smoke costs extra. Paths are A* over cell centres.
/// </summary>
public sealed class WalkMap
{
    // Extra cost of a smoky cell, in metres of detour.
    const float SmokeCost = 30f;

    readonly NavGrid _grid;
    readonly int[] _floorStart;
    readonly bool[] _blocked;
    readonly bool[] _oneWay;
    readonly float[] _extra;
    readonly float[] _cost;
    readonly int[] _came;
    readonly PriorityQueue<int, float> _open = new();

    public WalkMap(NavGrid grid)
    {
        _grid = grid;
        _floorStart = new int[grid.Floors.Count + 1];
        for (var f = 0; f < grid.Floors.Count; f++) _floorStart[f + 1] = _floorStart[f] + grid.Floors[f].Width * grid.Floors[f].Depth;
        _blocked = new bool[grid.CellCount];
        _oneWay = new bool[grid.CellCount];
        _extra = new float[grid.CellCount];
        _cost = new float[grid.CellCount];
        _came = new int[grid.CellCount];
    }

    public NavGrid Grid => _grid;

    /// <summary>The cell index under a world point (walkable or not), or -1 off the grid.</summary>
    public int CellOf(Vector3 world)
    {
        var floor = -1;
        for (var f = 0; f < _grid.Floors.Count; f++)
        {
            var h = _grid.Floors[f].Height;
            if (world.Y >= h - 0.6f && world.Y <= h + 3.2f && (floor < 0 || h > _grid.Floors[floor].Height)) floor = f;
        }
        return floor < 0 ? -1 : Index(floor, world);
    }

    int Index(int floor, Vector3 world)
    {
        var fl = _grid.Floors[floor];
        var x = (int)MathF.Floor((world.X - _grid.Origin.X) / _grid.CellSize);
        var z = (int)MathF.Floor((world.Z - _grid.Origin.Y) / _grid.CellSize);
        if (x < 0 || z < 0 || x >= fl.Width || z >= fl.Depth) return -1;
        return _floorStart[floor] + x + z * fl.Width;
    }

    public int FloorOf(int cell)
    {
        var f = 0;
        while (f + 1 < _floorStart.Length - 1 && cell >= _floorStart[f + 1]) f++;
        return f;
    }

    public Vector3 Center(int cell) => _grid.CenterOf(cell);

    /// <summary>True when the cell can be walked now (one-way cells count as open).</summary>
    public bool Open(int cell) => cell >= 0 && !_blocked[cell];

    /// <summary>True when smoke hurts in the cell.</summary>
    public bool Smoky(int cell) => cell >= 0 && _extra[cell] > 0;

    /// <summary>True when the world point lies on an open cell free of smoke, lifts and the exit.</summary>
    public bool OpenAt(Vector3 world)
    {
        var c = CellOf(world);
        return c >= 0 && !_blocked[c] && !_oneWay[c] && _extra[c] == 0;
    }

    /// <summary>Reads the doors, gates, steam, smoke, lifts and exit of the scene as they are now.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _blocked.Length; i++)
        {
            var cell = _grid.CellAt(i);
            _blocked[i] = !_grid.IsWalkable(cell.Floor, cell.X, cell.Z);
            _oneWay[i] = false;
            _extra[i] = 0;
        }
        foreach (var door in Scan<LockedDoor>()) Mark(door.Transform.Position, _blocked);
        foreach (var gate in Scan<DoorMotion>())
        {
            // A lift stop's gates stay shut until the lift arrives; swinging leaves are on their way open.
            if (gate.SceneObject.Name is "LiftDoorLeft" && !gate.doorAnim && gate.Transform.Parent is { } stop) Mark(stop.Position, _blocked);
        }
        // Steam kills at a touch: every cell a player's body could brush it from is shut.
        foreach (var zone in Scan<DeathZone>()) MarkBox(zone.SceneObject, -0.5f, (i) => _blocked[i] = true);
        foreach (var smoke in Scan<SmokeDamageZone>()) MarkBox(smoke.SceneObject, 0.3f, (i) => _extra[i] += SmokeCost);
        foreach (var lift in Scan<LiftTrigger>()) Mark(lift.Transform.Position, _oneWay);
        if (SceneObject.Find("LevelExit") is { } exit) Mark(exit.Transform.Position, _oneWay);
    }

    static readonly Dictionary<Type, object> Buffers = [];

    /// <summary>The live components of a type in the scene (a shared buffer: use before the next scan of that type).</summary>
    public static List<T> Scan<T>() where T : class
    {
        if (!Buffers.TryGetValue(typeof(T), out var o)) Buffers[typeof(T)] = o = new List<T>();
        var list = (List<T>)o;
        list.Clear();
        SceneObject.FindComponents(list);
        return list;
    }

    void Mark(Vector3 at, bool[] into)
    {
        var c = CellOf(at + new Vector3(0, 0.3f, 0));
        if (c >= 0) into[c] = true;
    }

    // Marks the cells a box reaches into by more than inset metres (a negative inset: comes within that of).
    void MarkBox(SceneObject obj, float inset, Action<int> mark)
    {
        var box = obj.GetComponent<Collider>();
        if (box == null) return;
        var (min, max) = box.Bounds;
        var floor = CellOf(new Vector3(min.X, min.Y + 0.3f, min.Z));
        if (floor < 0) return;
        var f = FloorOf(floor);
        var s = _grid.CellSize;
        float x0 = min.X + inset, x1 = max.X - inset, z0 = min.Z + inset, z1 = max.Z - inset;
        for (var x = x0; x < x1 + s; x += s)
        {
            for (var z = z0; z < z1 + s; z += s)
            {
                var i = Index(f, new Vector3(MathF.Min(x, x1), 0, MathF.Min(z, z1)));
                if (i >= 0) mark(i);
            }
        }
    }

    /// <summary>
    /// A cheapest walk from one cell to the nearest of the goal cells over open cells; one-way cells only
    /// as a goal. Fills <paramref name="into"/> with cell indices, start first; returns the length or infinity.
    /// </summary>
    public float FindPath(int from, IReadOnlyCollection<int> goals, List<int> into)
    {
        into.Clear();
        if (from < 0 || goals.Count == 0) return float.PositiveInfinity;
        Array.Fill(_cost, float.PositiveInfinity);
        _open.Clear();
        _cost[from] = 0;
        _came[from] = -1;
        _open.Enqueue(from, 0);
        var floor = FloorOf(from);
        var fl = _grid.Floors[floor];
        var target = Vector3.Zero;
        foreach (var g in goals) target += Center(g);
        target /= goals.Count;
        while (_open.TryDequeue(out var i, out var priority))
        {
            if (goals.Contains(i))
            {
                for (var c = i; c >= 0; c = _came[c]) into.Add(c);
                into.Reverse();
                return _cost[i];
            }
            if (i != from && _oneWay[i]) continue;
            var local = i - _floorStart[floor];
            int x = local % fl.Width, z = local / fl.Width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var j = Neighbour(floor, x + dx, z + dz);
                    if (j < 0 || _blocked[j] || (_oneWay[j] && !goals.Contains(j))) continue;
                    // No corner cutting: both side cells open for a diagonal.
                    if (dx != 0 && dz != 0 && (Closed(floor, x + dx, z) || Closed(floor, x, z + dz))) continue;
                    var c = _cost[i] + (dx != 0 && dz != 0 ? 1.4142f : 1f) * _grid.CellSize + _extra[j];
                    if (c >= _cost[j]) continue;
                    _cost[j] = c;
                    _came[j] = i;
                    _open.Enqueue(j, c + Vector3.Distance(Center(j), target) * 0.5f);
                }
            }
        }
        return float.PositiveInfinity;
    }

    bool Closed(int floor, int x, int z)
    {
        var j = Neighbour(floor, x, z);
        return j < 0 || _blocked[j] || _oneWay[j];
    }

    int Neighbour(int floor, int x, int z)
    {
        var fl = _grid.Floors[floor];
        if (x < 0 || z < 0 || x >= fl.Width || z >= fl.Depth) return -1;
        return _floorStart[floor] + x + z * fl.Width;
    }

    /// <summary>True when a walker of <paramref name="clearance"/> goes straight from a to b over open cells of one floor.</summary>
    public bool ClearLine(Vector3 a, Vector3 b, float clearance)
    {
        var ca = CellOf(a);
        if (ca < 0) return false;
        var floor = FloorOf(ca);
        var d = b - a;
        d.Y = 0;
        var samples = (int)MathF.Ceiling(d.Length() / (_grid.CellSize * 0.2f)) + 1;
        for (var s = 0; s <= samples; s++)
        {
            var p = a + d * (s / (float)samples);
            for (var k = 0; k < 4; k++)
            {
                var q = p + new Vector3((k & 1) == 0 ? -clearance : clearance, 0, (k & 2) == 0 ? -clearance : clearance);
                var i = Index(floor, q);
                if (i < 0 || _blocked[i] || (_oneWay[i] && i != CellOf(b))) return false;
            }
        }
        return true;
    }
}
