using System.Numerics;

namespace Duskholm.Platform;

/// <summary>One storey of a <see cref="NavGrid"/>: which cells can be walked, row-major from the south-west corner.</summary>
/// <param name="Height">World height of the walking surface.</param>
/// <param name="Width">Cells along +X.</param>
/// <param name="Depth">Cells along +Z.</param>
/// <param name="Walkable">Width × Depth flags, index x + z × Width.</param>
public sealed record NavFloor(float Height, int Width, int Depth, bool[] Walkable);

/// <summary>A walkable cell: its floor, grid place, the world point at its centre on the walking surface.</summary>
public readonly record struct NavCell(int Index, int Floor, int X, int Z, Vector3 Center);

/// <summary>
/// Where the level can be walked: square cells on one or more storeys with links to their
/// neighbours. Diagonal links exist only where both side cells are walkable, so no path cuts a corner.
/// </summary>
public sealed class NavGrid
{
    readonly NavFloor[] _floors;
    readonly int[] _floorStart;
    readonly int[] _linkStart;
    int[] _links = [];
    readonly bool[] _shut;
    readonly bool _diagonals;

    /// <summary>Builds the grid; cell (x, z) of a floor spans origin + (x, z) × cellSize.</summary>
    public NavGrid(float cellSize, Vector2 origin, IReadOnlyList<NavFloor> floors, bool diagonals = true)
    {
        if (cellSize <= 0) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        Origin = origin;
        _floors = [.. floors];
        _floorStart = new int[_floors.Length + 1];
        for (var f = 0; f < _floors.Length; f++)
        {
            var fl = _floors[f];
            if (fl.Walkable.Length != fl.Width * fl.Depth) throw new ArgumentException($"floor {f}: walkable flags do not match its size");
            _floorStart[f + 1] = _floorStart[f] + fl.Width * fl.Depth;
        }

        var count = _floorStart[^1];
        _linkStart = new int[count + 1];
        _shut = new bool[count];
        _diagonals = diagonals;
        Link();
    }

    // Links packed into one array, indexed by the start offset of each cell; made again, in place, when a
    // cell shuts or opens (a door), so a door allocates nothing once the grid is built.
    void Link()
    {
        var count = _floorStart[^1];
        var diagonals = _diagonals;
        var n = 0;
        for (var f = 0; f < _floors.Length; f++)
        {
            var fl = _floors[f];
            for (var z = 0; z < fl.Depth; z++)
            {
                for (var x = 0; x < fl.Width; x++)
                {
                    var i = _floorStart[f] + x + z * fl.Width;
                    _linkStart[i] = n;
                    if (!Walk(f, x, z)) continue;
                    for (var dz = -1; dz <= 1; dz++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            if (dx == 0 && dz == 0) continue;
                            var diagonal = dx != 0 && dz != 0;
                            if (diagonal && (!diagonals || !Walk(f, x + dx, z) || !Walk(f, x, z + dz))) continue;
                            if (!Walk(f, x + dx, z + dz)) continue;
                            if (n == _links.Length) Array.Resize(ref _links, Math.Max(64, n * 2));
                            _links[n++] = _floorStart[f] + x + dx + (z + dz) * fl.Width;
                        }
                    }
                }
            }
        }
        _linkStart[count] = n;
        // Room for the links one opened cell adds (its own and its neighbours' to it), many times over.
        if (_links.Length < n + 256) Array.Resize(ref _links, n + 256 + n / 8);
    }

    /// <summary>
    /// Shuts or opens the cell under a world point (a closed door, a gate): a shut cell is not walked,
    /// planned through or found until it opens again. False when the point is over no cell of the level.
    /// </summary>
    public bool SetShut(Vector3 world, bool shut)
    {
        var x = (int)MathF.Floor((world.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((world.Z - Origin.Y) / CellSize);
        var floor = FloorAt(world.Y, x, z, ignoreShut: true);
        if (floor < 0) return false;
        var i = _floorStart[floor] + x + z * _floors[floor].Width;
        if (_shut[i] == shut) return true;
        _shut[i] = shut;
        Link();
        return true;
    }

    /// <summary>A grid of the same cells with none shut, for one scene to shut and open as its doors go.</summary>
    public NavGrid Copy() => new(CellSize, Origin, _floors, _diagonals);

    /// <summary>True when the cell of an index is shut for now.</summary>
    public bool IsShut(int index) => index >= 0 && index < _shut.Length && _shut[index];

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>World X, Z of the south-west corner of cell (0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>The storeys.</summary>
    public IReadOnlyList<NavFloor> Floors => _floors;

    /// <summary>Number of cells on all floors, walkable or not.</summary>
    public int CellCount => _floorStart[^1];

    /// <summary>Number of walkable cells on all floors.</summary>
    public int WalkableCount
    {
        get
        {
            var n = 0;
            foreach (var f in _floors) n += f.Walkable.Count(w => w);
            return n;
        }
    }

    /// <summary>True when the cell is on the grid and can be walked.</summary>
    public bool IsWalkable(int floor, int x, int z) => Walk(floor, x, z);

    /// <summary>The cell at a grid place (walkable or not); false when off the grid.</summary>
    public bool TryGetCell(int floor, int x, int z, out NavCell cell)
    {
        cell = default;
        if (floor < 0 || floor >= _floors.Length) return false;
        var fl = _floors[floor];
        if (x < 0 || z < 0 || x >= fl.Width || z >= fl.Depth) return false;
        cell = Make(_floorStart[floor] + x + z * fl.Width);
        return true;
    }

    /// <summary>The walkable cell under a world point: the highest floor at or just below it (within 3 units); false if none.</summary>
    public bool TryFindCell(Vector3 world, out NavCell cell)
    {
        cell = default;
        var x = (int)MathF.Floor((world.X - Origin.X) / CellSize);
        var z = (int)MathF.Floor((world.Z - Origin.Y) / CellSize);
        var best = FloorAt(world.Y, x, z, ignoreShut: false);
        if (best < 0) return false;
        return TryGetCell(best, x, z, out cell);
    }

    /// <summary>The walkable neighbours of a cell (4 sides and the uncut diagonals) added to <paramref name="into"/>.</summary>
    public void GetNeighbours(NavCell cell, List<NavCell> into)
    {
        for (var k = _linkStart[cell.Index]; k < _linkStart[cell.Index + 1]; k++) into.Add(Make(_links[k]));
    }

    /// <summary>A shortest walk between two cells as cell centres, start and goal included; false when none.</summary>
    public bool FindPath(NavCell from, NavCell to, List<Vector3> into)
    {
        var count = CellCount;
        var cost = new float[count];
        var came = new int[count];
        Array.Fill(cost, float.PositiveInfinity);
        var open = new PriorityQueue<int, float>();
        cost[from.Index] = 0;
        came[from.Index] = -1;
        open.Enqueue(from.Index, 0);
        var goal = Make(to.Index).Center;
        while (open.TryDequeue(out var i, out _))
        {
            if (i == to.Index)
            {
                var start = into.Count;
                for (var c = i; c >= 0; c = came[c]) into.Add(Make(c).Center);
                into.Reverse(start, into.Count - start);
                return true;
            }
            var here = Make(i).Center;
            for (var k = _linkStart[i]; k < _linkStart[i + 1]; k++)
            {
                var j = _links[k];
                var there = Make(j).Center;
                var c = cost[i] + Vector3.Distance(here, there);
                if (c >= cost[j]) continue;
                cost[j] = c;
                came[j] = i;
                open.Enqueue(j, c + Vector3.Distance(there, goal));
            }
        }
        return false;
    }

    /// <summary>The world point at the centre of a cell on its walking surface.</summary>
    public Vector3 CenterOf(int index) => Make(index).Center;

    /// <summary>The cell of an index (walkable or not).</summary>
    public NavCell CellAt(int index) => Make(index);

    // Neighbour indices of a cell, for path searches that keep their own buffers.
    internal ReadOnlySpan<int> LinksOf(int index) => _links.AsSpan(_linkStart[index], _linkStart[index + 1] - _linkStart[index]);

    /// <summary>
    /// The walkable cell under a world point or, when that cell is blocked (a point pressed against a
    /// wall or a prop), the nearest walkable cell of the same floor within <paramref name="reach"/> cells.
    /// </summary>
    public bool TryFindNearestCell(Vector3 world, int reach, out NavCell cell)
    {
        if (TryFindCell(world, out cell)) return true;
        var floor = FloorAt(world.Y);
        if (floor < 0) return false;
        var cx = (int)MathF.Floor((world.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((world.Z - Origin.Y) / CellSize);
        var best = float.PositiveInfinity;
        var found = -1;
        for (var r = 1; r <= reach && found < 0; r++)
        {
            for (var dz = -r; dz <= r; dz++)
            {
                for (var dx = -r; dx <= r; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r || !Walk(floor, cx + dx, cz + dz)) continue;
                    var i = _floorStart[floor] + cx + dx + (cz + dz) * _floors[floor].Width;
                    var c = Make(i).Center;
                    var d = (c.X - world.X) * (c.X - world.X) + (c.Z - world.Z) * (c.Z - world.Z);
                    if (d < best)
                    {
                        best = d;
                        found = i;
                    }
                }
            }
        }
        if (found < 0) return false;
        cell = Make(found);
        return true;
    }

    /// <summary>
    /// True when a walker of radius <paramref name="clearance"/> can go straight from <paramref name="a"/>
    /// to <paramref name="b"/> on one floor without leaving walkable cells.
    /// </summary>
    public bool IsClearLine(int floor, Vector3 a, Vector3 b, float clearance)
    {
        if (floor < 0 || floor >= _floors.Length) return false;
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var length = MathF.Sqrt(dx * dx + dz * dz);
        if (!float.IsFinite(length)) return false;
        // Samples a quarter cell apart, each with its clearance box: no corner slips between two samples.
        var samples = (int)MathF.Ceiling(length / (CellSize * 0.25f)) + 1;
        for (var s = 0; s <= samples; s++)
        {
            var k = s / (float)samples;
            float x = a.X + dx * k, z = a.Z + dz * k;
            if (!WalkAt(floor, x - clearance, z - clearance) || !WalkAt(floor, x + clearance, z - clearance)
                || !WalkAt(floor, x - clearance, z + clearance) || !WalkAt(floor, x + clearance, z + clearance))
                return false;
        }
        return true;
    }

    bool WalkAt(int floor, float x, float z) =>
        Walk(floor, (int)MathF.Floor((x - Origin.X) / CellSize), (int)MathF.Floor((z - Origin.Y) / CellSize));

    // The highest floor whose walking surface is at or just below a height, or -1.
    int FloorAt(float y) => FloorAt(y, int.MinValue, int.MinValue, ignoreShut: false);

    // The same, counting only floors walkable at cell (x, z) unless x is int.MinValue.
    int FloorAt(float y, int x, int z, bool ignoreShut)
    {
        var best = -1;
        for (var f = 0; f < _floors.Length; f++)
        {
            var h = _floors[f].Height;
            if (y < h - 0.5f || y > h + 3f) continue;
            if (x != int.MinValue && !Walk(f, x, z, ignoreShut)) continue;
            if (best < 0 || h > _floors[best].Height) best = f;
        }
        return best;
    }

    bool Walk(int floor, int x, int z) => Walk(floor, x, z, ignoreShut: false);

    bool Walk(int floor, int x, int z, bool ignoreShut)
    {
        if (floor < 0 || floor >= _floors.Length) return false;
        var fl = _floors[floor];
        if (x < 0 || z < 0 || x >= fl.Width || z >= fl.Depth || !fl.Walkable[x + z * fl.Width]) return false;
        return ignoreShut || !_shut[_floorStart[floor] + x + z * fl.Width];
    }

    NavCell Make(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, CellCount);
        var f = 0;
        while (index >= _floorStart[f + 1]) f++;
        var fl = _floors[f];
        var local = index - _floorStart[f];
        int x = local % fl.Width, z = local / fl.Width;
        var center = new Vector3(Origin.X + (x + 0.5f) * CellSize, fl.Height, Origin.Y + (z + 0.5f) * CellSize);
        return new NavCell(index, f, x, z, center);
    }
}
