using System.Numerics;

namespace Duskholm.Platform;

/// <summary>
/// A* over a <see cref="NavGrid"/> with buffers kept between searches, so planning allocates nothing
/// once the buffers have grown to the grid; the walk is then pulled straight where the way is clear.
/// One instance serves every agent: searches run one at a time on the main thread.
/// </summary>
public sealed class NavPathfinder
{
    float[] _cost = [];
    int[] _came = [];
    int[] _seen = [];     // search stamp of the last search that reached the cell
    int[] _closed = [];
    int _stamp;
    int[] _heapCell = new int[64];
    float[] _heapKey = new float[64];
    int _heapCount;
    readonly List<Vector3> _raw = new(64);

    /// <summary>Plans made and cells a search closed, summed over every pathfinder (the bench reads them per agent).</summary>
    internal static long Plans, Closed;

    /// <summary>The pathfinder shared by the agents.</summary>
    public static NavPathfinder Shared { get; } = new();

    /// <summary>
    /// Plans a walk from <paramref name="from"/> to <paramref name="to"/> (world points) for a walker of
    /// radius <paramref name="clearance"/>; <paramref name="into"/> is cleared and gets the turning points
    /// after the start, ending at <paramref name="to"/>. False when no walk exists.
    /// </summary>
    public bool FindPath(NavGrid grid, Vector3 from, Vector3 to, float clearance, List<Vector3> into) =>
        Plan(grid, from, to, clearance, into, nearest: false, out _);

    /// <summary>
    /// As <see cref="FindPath"/>, but when <paramref name="to"/> cannot be reached (behind a shut door,
    /// on another storey) the walk goes to the centre of the reachable cell nearest it instead, and
    /// <paramref name="reaches"/> is false. False only when the walker stands on no cell of the grid.
    /// </summary>
    public bool FindPathToward(NavGrid grid, Vector3 from, Vector3 to, float clearance, List<Vector3> into, out bool reaches) =>
        Plan(grid, from, to, clearance, into, nearest: true, out reaches);

    bool Plan(NavGrid grid, Vector3 from, Vector3 to, float clearance, List<Vector3> into, bool nearest, out bool reaches)
    {
        into.Clear();
        reaches = false;
        Plans++;
        if (!IsFinite(from) || !IsFinite(to) || !grid.TryFindNearestCell(from, 2, out var start)) return false;
        var hasGoal = grid.TryFindNearestCell(to, 2, out var goal);
        if (!hasGoal && !nearest) return false;
        // One cell for both ends (say a target pressed into the wall beside it): nothing to plan round.
        if (hasGoal && (start.Index == goal.Index || (start.Floor == goal.Floor && grid.IsClearLine(start.Floor, from, to, clearance))))
        {
            into.Add(to);
            reaches = true;
            return true;
        }
        var end = Search(grid, start.Index, hasGoal ? goal.Index : -1, hasGoal ? grid.CenterOf(goal.Index) : to);
        reaches = hasGoal && end == goal.Index;
        if (!reaches && !nearest) return false;

        _raw.Clear();
        for (var c = end; c >= 0; c = _came[c]) _raw.Add(grid.CenterOf(c));
        _raw.Reverse();
        _raw[0] = from;
        if (reaches) _raw[^1] = to;
        if (_raw.Count == 1) _raw.Add(grid.CenterOf(end));
        Pull(grid, start.Floor, clearance, into);
        // Start and goal in one cell without a clear line between: the walk is the last step alone.
        if (into.Count == 0) into.Add(to);
        return true;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Greedy string-pulling: from each anchor, go to the farthest point still in clear sight.
    void Pull(NavGrid grid, int floor, float clearance, List<Vector3> into)
    {
        var anchor = 0;
        while (anchor < _raw.Count - 1)
        {
            var next = anchor + 1;
            for (var j = anchor + 2; j < _raw.Count; j++)
            {
                if (!grid.IsClearLine(floor, _raw[anchor], _raw[j], clearance)) break;
                next = j;
            }
            into.Add(_raw[next]);
            anchor = next;
        }
    }

    /// <summary>Grows the search buffers to a grid of <paramref name="cells"/> cells ahead of the first search.</summary>
    public void Reserve(int cells)
    {
        if (_cost.Length >= cells) return;
        _cost = new float[cells];
        _came = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
        _stamp = 0;
    }

    // A* toward cell `to` (or just toward the point `goal` when `to` is -1). Returns `to` when it is
    // reached; otherwise every reachable cell has been seen, and the one nearest `goal` is returned.
    int Search(NavGrid grid, int from, int to, Vector3 goal)
    {
        Reserve(grid.CellCount);
        var stamp = ++_stamp;
        _heapCount = 0;
        var best = from;
        var bestLeft = float.PositiveInfinity;
        _cost[from] = 0;
        _came[from] = -1;
        _seen[from] = stamp;
        Push(from, 0);
        while (_heapCount > 0)
        {
            var i = Pop();
            if (_closed[i] == stamp) continue;
            _closed[i] = stamp;
            Closed++;
            if (i == to) return i;
            var here = grid.CenterOf(i);
            var left = Vector3.Distance(here, goal);
            if (left < bestLeft)
            {
                bestLeft = left;
                best = i;
            }
            foreach (var j in grid.LinksOf(i))
            {
                if (_closed[j] == stamp) continue;
                var there = grid.CenterOf(j);
                var c = _cost[i] + Vector3.Distance(here, there);
                if (_seen[j] == stamp && c >= _cost[j]) continue;
                _seen[j] = stamp;
                _cost[j] = c;
                _came[j] = i;
                Push(j, c + Vector3.Distance(there, goal));
            }
        }
        return best;
    }

    void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (_heapKey[parent] <= key) break;
            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    int Pop()
    {
        var top = _heapCell[0];
        var lastCell = _heapCell[--_heapCount];
        var lastKey = _heapKey[_heapCount];
        var i = 0;
        while (true)
        {
            var child = i * 2 + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= lastKey) break;
            _heapCell[i] = _heapCell[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heapCell[i] = lastCell;
        _heapKey[i] = lastKey;
        return top;
    }
}
