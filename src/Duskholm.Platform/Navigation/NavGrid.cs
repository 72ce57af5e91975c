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
    readonly int[] _links;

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

        // Links packed into one array, indexed by the start offset of each cell.
        var count = _floorStart[^1];
        _linkStart = new int[count + 1];
        var links = new List<int>(count * 4);
        for (var f = 0; f < _floors.Length; f++)
        {
            var fl = _floors[f];
            for (var z = 0; z < fl.Depth; z++)
            {
                for (var x = 0; x < fl.Width; x++)
                {
                    var i = _floorStart[f] + x + z * fl.Width;
                    _linkStart[i] = links.Count;
                    if (!Walk(f, x, z)) continue;
                    for (var dz = -1; dz <= 1; dz++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            if (dx == 0 && dz == 0) continue;
                            var diagonal = dx != 0 && dz != 0;
                            if (diagonal && (!diagonals || !Walk(f, x + dx, z) || !Walk(f, x, z + dz))) continue;
                            if (Walk(f, x + dx, z + dz)) links.Add(_floorStart[f] + x + dx + (z + dz) * fl.Width);
                        }
                    }
                }
            }
        }
        _linkStart[count] = links.Count;
        _links = [.. links];
    }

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
        var best = -1;
        for (var f = 0; f < _floors.Length; f++)
        {
            var h = _floors[f].Height;
            if (world.Y < h - 0.5f || world.Y > h + 3f || !Walk(f, x, z)) continue;
            if (best < 0 || h > _floors[best].Height) best = f;
        }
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

    bool Walk(int floor, int x, int z)
    {
        var fl = _floors[floor];
        return x >= 0 && z >= 0 && x < fl.Width && z < fl.Depth && fl.Walkable[x + z * fl.Width];
    }

    NavCell Make(int index)
    {
        var f = 0;
        while (index >= _floorStart[f + 1]) f++;
        var fl = _floors[f];
        var local = index - _floorStart[f];
        int x = local % fl.Width, z = local / fl.Width;
        var center = new Vector3(Origin.X + (x + 0.5f) * CellSize, fl.Height, Origin.Y + (z + 0.5f) * CellSize);
        return new NavCell(index, f, x, z, center);
    }
}
