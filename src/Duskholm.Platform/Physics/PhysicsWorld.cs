using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.InteropServices;

namespace Duskholm.Platform;

/// <summary>
/// Moves bodies and raises trigger events, one fixed step at a time, and answers scene queries.
/// Still colliders live in a uniform grid and are re-filed only when their transform or shape
/// changes. Colliders carried by a mover or a body live in a second grid, of finer ground columns,
/// under a box a little larger than themselves, so a step's small moves seldom re-file them. Transforms with colliders
/// report their moves, so a query brings only what moved up to date, never every moving collider.
/// </summary>
internal static partial class PhysicsWorld
{
    const float CellSize = 4f;
    const long LargeCellCount = 512;   // bigger than this goes to the list every query tests
    const long MaxQueryCells = 4096;   // a query wider than this scans the live list instead

    const float DynamicMargin = 0.3f;  // how far a carried collider may move before it is re-filed
    // Carried colliders (walkers, bodies) stand in crowds on floors: the moving grid is of ground columns
    // this wide, so a crowd's cells hold a few neighbours each rather than the whole crowd.
    const float ColumnSize = 2f;
    const int ColumnRoom = 64; // a column under a packed crowd holds up to some forty: room enough not to grow while it presses

    static readonly List<Collider> Live = [];
    static readonly Dictionary<long, GridCell> Cells = [];
    static readonly Dictionary<long, GridCell> DynamicCells = [];
    static readonly Stack<GridCell> SpareColumns = [];
    static readonly List<Collider> DynamicWide = [];
    static readonly List<Transform> Moved = [];
    static readonly List<Collider> Stale = [];
    static readonly List<Collider> Large = [];
    static readonly List<Collider> Dynamic = [];
    static readonly List<Collider> Movable = [];
    static readonly List<RigidBody> Bodies = [];
    static readonly List<CharacterMover> Movers = [];
    static readonly List<Collider> Changed = [];
    static readonly uint[] LayerMatrix = NewMatrix();
    static Vector3 _gridMin = new(float.PositiveInfinity);
    static Vector3 _gridMax = new(float.NegativeInfinity);
    static Vector3 _dynamicMin = new(float.PositiveInfinity);
    static Vector3 _dynamicMax = new(float.NegativeInfinity);
    static bool _ownersDirty;
    static int _gridTriggers, _columnTriggers; // triggers filed in each grid's cells: the trigger pass skips a grid with none
    static int _columnsNeeded; // the most columns the filed carried colliders could straddle together
    static int _columnsAwaited, _awaited; // the same for colliders under switched-off bodies (a sleeping zombie), and how many
    static int _columnsExpected, _expected, _expectedColliders; // the same for copies built ahead, not yet brought in
    // What the stock of spare columns is kept up to.
    static int ColumnsWanted => _columnsNeeded + _columnsAwaited + _columnsExpected;
    static int _stamp;

    /// <summary>Carried colliders whose own bounds the queries so far have tested, past their cell's box (tests read it to see what a query looks at).</summary>
    internal static long Tested;

    /// <summary>What the bodies' steps have done so far, summed: the bench divides it by bodies and steps to tell more work from slower work.</summary>
    internal struct BodyWork
    {
        public long Solves;    // a body's gather and passes, once per sub-step
        public long Columns;   // moving-grid columns looked in
        public long Entries;   // column entries scanned
        public long Kept;      // candidates a gather kept
        public long Passes;    // solver passes run
        public long Pairs;     // own shape and candidate whose bounds met, over all passes
        public long Contacts;  // of them, pushes
    }

    internal static BodyWork Work;

    static uint[] NewMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, ~0u);
        return m;
    }

    // ---- registration ----

    internal static void Add(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Slot = Live.Count;
        Live.Add(c);
        RoomForQueries();
        if (c is CharacterMover m)
        {
            Movers.Add(m);
            _ownersDirty = true;
        }
        c.ShapeVersion = -1;
        c.Owner = FindOwner(c);
        Place(c);
        if (c.FiledAsTrigger) RoomForPairs();
    }

    internal static void Remove(Collider c)
    {
        if (c.Slot < 0) return;
        Unplace(c);
        var last = Live[^1];
        Live[c.Slot] = last;
        last.Slot = c.Slot;
        Live.RemoveAt(Live.Count - 1);
        c.Slot = -1;
        c.Owner = null;
        if (c is CharacterMover m)
        {
            Movers.RemoveSame(m);
            _ownersDirty = true;
        }
    }

    internal static void AddBody(RigidBody b)
    {
        if (BodyIndex(b) < 0) Bodies.Add(b);
        _ownersDirty = true;
    }

    internal static void RemoveBody(RigidBody b)
    {
        var i = BodyIndex(b);
        if (i >= 0) Bodies.RemoveAt(i);
        _ownersDirty = true;
    }

    // By reference: the list's own search makes its comparer the first time, which is a zombie waking mid-play.
    static int BodyIndex(RigidBody b)
    {
        for (var i = 0; i < Bodies.Count; i++)
            if (ReferenceEquals(Bodies[i], b)) return i;
        return -1;
    }

    // The nearest live mover or body on the collider's object or an ancestor carries it.
    static Component? FindOwner(Collider c)
    {
        if (c is CharacterMover) return c;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            foreach (var comp in t.SceneObject.ComponentList)
                if (comp.IsLive && (comp is CharacterMover || comp is RigidBody)) return comp;
        }
        return null;
    }

    static void Place(Collider c)
    {
        RefreshShape(c);
        c.FiledAsTrigger = c.IsTrigger;
        if (!c.SceneObject.IsStatic)
        {
            c.Watched = true;
            c.Transform.AddPhysicsWatcher(c);
        }
        if (c.Owner != null && !c.SceneObject.IsStatic)
        {
            c.Home = ColliderHome.Dynamic;
            Dynamic.Add(c);
            TakeSlot(c);
            FileDynamic(c);
            return;
        }
        if (!c.SceneObject.IsStatic)
        {
            c.InMovable = true;
            Movable.Add(c);
            if (CarriedLater(c)) Await(c);
        }
        var s = c.Shape;
        if (!IsFinite(s.Min) || !IsFinite(s.Max))
        {
            c.Home = ColliderHome.Large;
            Large.Add(c);
            return;
        }
        int x0 = CellOf(s.Min.X), y0 = CellOf(s.Min.Y), z0 = CellOf(s.Min.Z);
        int x1 = CellOf(s.Max.X), y1 = CellOf(s.Max.Y), z1 = CellOf(s.Max.Z);
        _gridMin = Vector3.Min(_gridMin, s.Min);
        _gridMax = Vector3.Max(_gridMax, s.Max);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            c.Home = ColliderHome.Large;
            Large.Add(c);
            return;
        }
        c.Home = ColliderHome.Grid;
        if (c.FiledAsTrigger) _gridTriggers++;
        (c.CellX0, c.CellY0, c.CellZ0, c.CellX1, c.CellY1, c.CellZ1) = (x0, y0, z0, x1, y1, z1);
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    ref var cell = ref CollectionsMarshal.GetValueRefOrAddDefault(Cells, Key(x, y, z), out _);
                    cell ??= new GridCell();
                    cell.Add(c, s.Min, s.Max, x, y, z);
                }
    }

    static void Unplace(Collider c)
    {
        switch (c.Home)
        {
            case ColliderHome.Dynamic:
                Dynamic.RemoveSame(c);
                UnfileDynamic(c);
                FreeSlot(c);
                break;
            case ColliderHome.Large:
                Large.RemoveSame(c);
                break;
            case ColliderHome.Grid:
                if (c.FiledAsTrigger) _gridTriggers--;
                for (var x = c.CellX0; x <= c.CellX1; x++)
                    for (var y = c.CellY0; y <= c.CellY1; y++)
                        for (var z = c.CellZ0; z <= c.CellZ1; z++)
                            if (Cells.TryGetValue(Key(x, y, z), out var cell)) cell.Remove(c);
                break;
        }
        if (c.InMovable)
        {
            Movable.RemoveSame(c);
            c.InMovable = false;
        }
        if (c.AwaitedColumns > 0)
        {
            _columnsAwaited -= c.AwaitedColumns;
            _awaited--;
            c.AwaitedColumns = 0;
        }
        if (c.Watched)
        {
            c.Watched = false;
            c.Transform.RemovePhysicsWatcher(c);
        }
        c.Home = ColliderHome.None;
    }

    // Files a carried collider in the moving grid under its bounds grown by the margin.
    static void FileDynamic(Collider c)
    {
        var s = c.Shape;
        var min = s.Min - new Vector3(DynamicMargin);
        var max = s.Max + new Vector3(DynamicMargin);
        c.FiledMin = min;
        c.FiledMax = max;
        if (!IsFinite(min) || !IsFinite(max))
        {
            c.InWide = true;
            DynamicWide.Add(c);
            return;
        }
        int x0 = ColumnOf(min.X), z0 = ColumnOf(min.Z);
        int x1 = ColumnOf(max.X), z1 = ColumnOf(max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount)
        {
            c.InWide = true;
            DynamicWide.Add(c);
            return;
        }
        _columnsNeeded += MostColumns(min, max);
        if (SpareColumns.Count + DynamicCells.Count < ColumnsWanted) StockColumns();
        _dynamicMin = Vector3.Min(_dynamicMin, min);
        if (c.FiledAsTrigger) _columnTriggers++;
        _dynamicMax = Vector3.Max(_dynamicMax, max);
        (c.CellX0, c.CellY0, c.CellZ0, c.CellX1, c.CellY1, c.CellZ1) = (x0, 0, z0, x1, 0, z1);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                ref var cell = ref CollectionsMarshal.GetValueRefOrAddDefault(DynamicCells, Key(x, 0, z), out _);
                cell ??= SpareColumns.Count > 0 ? SpareColumns.Pop() : new GridCell(ColumnRoom);
                cell.Add(c, min, max, x, 0, z);
            }
    }

    // A query gathers at most every live collider: room for that is made as colliders come (a level's
    // build, a spawn), so walking into a crowded room or a second zombie waking never grows a buffer mid-step.
    static void RoomForQueries()
    {
        var n = Live.Count + _expectedColliders;
        if (MoverCandidates.Capacity >= n) return;
        n = Math.Max(n, MoverCandidates.Capacity * 2);
        Live.EnsureCapacity(n);
        // Each moved transform, re-filed or changed collider is one of the live ones.
        Moved.EnsureCapacity(n);
        Changed.EnsureCapacity(n);
        Stale.EnsureCapacity(n);
        MoverCandidates.EnsureCapacity(n);
        MoverBuffer.EnsureCapacity(n);
        BodyCandidates.EnsureCapacity(n);
        TriggerBuffer.EnsureCapacity(n);
        OverlapBuffer.EnsureCapacity(n);
        if (_near.Length < n) Array.Resize(ref _near, n);
    }

    // The most columns a box of this size can straddle, wherever it stands.
    static int MostColumns(Vector3 min, Vector3 max) =>
        ((int)MathF.Floor((max.X - min.X) / ColumnSize) + 2) * ((int)MathF.Floor((max.Z - min.Z) / ColumnSize) + 2);

    // The columns a shape can straddle once filed, with the margin filing gives it.
    static int MostColumnsFiled(in WorldShape s) => MostColumns(s.Min - new Vector3(DynamicMargin), s.Max + new Vector3(DynamicMargin));

    // Columns for every carried collider to straddle the most it can, made as colliders are filed
    // (a level's build, a spawn), so walkers reaching new ground take spares instead of making columns.
    static void StockColumns()
    {
        var needed = ColumnsWanted;
        while (SpareColumns.Count + DynamicCells.Count < needed) SpareColumns.Push(new GridCell(ColumnRoom));
        DynamicCells.EnsureCapacity(needed);
    }

    // A collider under a body or mover that is switched off for now: a sleeping zombie, whose body
    // comes on when it wakes mid-play.
    static bool CarriedLater(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            foreach (var comp in t.SceneObject.ComponentList)
                if (comp is RigidBody or CharacterMover && comp.State != ComponentState.Destroyed) return true;
        return false;
    }

    // Everything its waking would otherwise make is made now, with the level: its columns, and room
    // among the carried colliders, the bodies and the tracks drawing smooths.
    static void Await(Collider c)
    {
        var s = c.Shape;
        if (!IsFinite(s.Min) || !IsFinite(s.Max)) return;
        c.AwaitedColumns = MostColumnsFiled(s);
        _columnsAwaited += c.AwaitedColumns;
        _awaited++;
        RoomForCarried();
    }

    static void RoomForCarried()
    {
        StockColumns();
        var later = _awaited + _expected;
        Dynamic.EnsureCapacity(Dynamic.Count + later);
        Bodies.EnsureCapacity(Bodies.Count + later);
        Roots.EnsureCapacity(Movers.Count + Bodies.Count + later);
        RoomForSlots(_slotsUsed + later);
        RenderInterpolation.Reserve(Movers.Count + Bodies.Count + later);
    }

    /// <summary>
    /// A copy built ahead (switched off) will bring these objects' colliders in mid-play: room for them is
    /// made now (<paramref name="sign"/> 1), and handed back when they come or the copy goes (-1).
    /// </summary>
    internal static void Expect(SceneObject[] objects, int sign)
    {
        int colliders = 0, carried = 0, columns = 0;
        foreach (var o in objects)
            foreach (var comp in o.ComponentList)
            {
                if (comp is not Collider c) continue;
                colliders++;
                if (sign > 0 && !o.IsStatic) c.Transform.PhysicsWatchers ??= new(4);
                if (o.IsStatic || c is not CharacterMover && !CarriedLater(c)) continue;
                var s = c.BuildShape();
                if (!IsFinite(s.Min) || !IsFinite(s.Max)) continue;
                carried++;
                columns += MostColumnsFiled(s);
            }
        _expectedColliders += sign * colliders;
        _expected += sign * carried;
        _columnsExpected += sign * columns;
        if (sign <= 0) return;
        RoomForQueries();
        RoomForCarried();
    }

    static void UnfileDynamic(Collider c)
    {
        if (c.InWide)
        {
            DynamicWide.RemoveSame(c);
            c.InWide = false;
            return;
        }
        if (c.FiledAsTrigger) _columnTriggers--;
        _columnsNeeded -= MostColumns(c.FiledMin, c.FiledMax);
        for (var x = c.CellX0; x <= c.CellX1; x++)
            for (var z = c.CellZ0; z <= c.CellZ1; z++)
            {
                var key = Key(x, 0, z);
                if (!DynamicCells.TryGetValue(key, out var cell)) continue;
                cell.Remove(c);
                if (cell.Count > 0) continue;
                // Walkers leave empty columns behind them: the next column entered takes one.
                DynamicCells.Remove(key);
                SpareColumns.Push(cell);
            }
    }

    // A carried collider's shape changed: re-file it once it leaves the box it is filed under.
    static void RefileDynamic(Collider c)
    {
        var s = c.Shape;
        if (!c.InWide && s.Min.X >= c.FiledMin.X && s.Min.Y >= c.FiledMin.Y && s.Min.Z >= c.FiledMin.Z
            && s.Max.X <= c.FiledMax.X && s.Max.Y <= c.FiledMax.Y && s.Max.Z <= c.FiledMax.Z) return;
        UnfileDynamic(c);
        FileDynamic(c);
    }

    // Called by a transform with colliders when it (or an ancestor) moves.
    internal static void NoteMoved(Transform t)
    {
        t.PhysicsMoved = true;
        Moved.Add(t);
    }

    // Brings the colliders of the transforms that moved since the last query up to date.
    static void ApplyMoves()
    {
        // Re-filing may move nothing, but index by count: a collider's refresh never adds transforms.
        for (var i = 0; i < Moved.Count; i++)
        {
            var t = Moved[i];
            t.PhysicsMoved = false;
            var watchers = t.PhysicsWatchers;
            for (var k = 0; watchers != null && k < watchers.Count; k++)
            {
                var c = watchers[k];
                if (c.Slot < 0) continue;
                if (c.Home == ColliderHome.Dynamic)
                {
                    RefreshShape(c);
                    RefileDynamic(c);
                }
                else if (c.InMovable && c.Transform.Version != c.ShapeVersion)
                {
                    Changed.Add(c);
                }
            }
        }
        Moved.Clear();
        foreach (var c in Stale)
            if (c.Slot >= 0 && c.Home == ColliderHome.Dynamic) RefileDynamic(c);
        Stale.Clear();
        foreach (var c in Changed) Replace(c);
        Changed.Clear();
    }

    static void Replace(Collider c)
    {
        Unplace(c);
        c.Owner = FindOwner(c);
        Place(c);
    }

    static bool RefreshShape(Collider c)
    {
        var version = c.Transform.Version;
        c.ShapeFields(out var center, out var extent);
        if (version == c.ShapeVersion && center.Equals(c.BuiltCenter) && extent.Equals(c.BuiltExtent)) return false;
        c.ShapeVersion = version;
        c.BuiltCenter = center;
        c.BuiltExtent = extent;
        c.Shape = c.BuildShape();
        if (c.PackSlot >= 0) Pack(c.PackSlot, c.Shape);
        return true;
    }

    /// <summary>Brings a collider's world shape (and its place in the index) up to date.</summary>
    internal static void Current(Collider c)
    {
        if (!RefreshShape(c) || c.Slot < 0) return;
        if (c.Home is ColliderHome.Grid or ColliderHome.Large) Replace(c);
        else if (c.Home == ColliderHome.Dynamic) RefileDynamic(c);
    }

    // A mover or body came or went: which colliders they carry may have changed.
    static void ResolveOwners()
    {
        if (!_ownersDirty) return;
        _ownersDirty = false;
        Changed.Clear();
        foreach (var c in Live)
        {
            var owner = FindOwner(c);
            var dynamic = owner != null && !c.SceneObject.IsStatic;
            if (owner != c.Owner || dynamic != (c.Home == ColliderHome.Dynamic)) Changed.Add(c);
        }
        foreach (var c in Changed) Replace(c);
        Changed.Clear();
    }

    // Before every query: colliders on objects not marked static may have been moved by code.
    static void PrepareQuery()
    {
        ResolveOwners();
        Changed.Clear();
        ApplyMoves();
    }

    // Once a step: catch edits the per-query check skips (shape fields, static objects moved anyway).
    static void SweepAll()
    {
        ResolveOwners();
        Changed.Clear();
        ApplyMoves();
        foreach (var c in Live)
        {
            var changed = RefreshShape(c);
            if (changed && c.Home == ColliderHome.Dynamic) RefileDynamic(c);
            var dynamic = c.Owner != null && !c.SceneObject.IsStatic;
            if (dynamic != (c.Home == ColliderHome.Dynamic) || (changed && c.Home != ColliderHome.Dynamic) || c.IsTrigger != c.FiledAsTrigger
                || c.InMovable == c.SceneObject.IsStatic && c.Home != ColliderHome.Dynamic)
                Changed.Add(c);
        }
        foreach (var c in Changed) Replace(c);
        Changed.Clear();
    }

    static int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v / CellSize, -1e6f, 1e6f));

    static int ColumnOf(float v) => (int)MathF.Floor(Math.Clamp(v / ColumnSize, -1e6f, 1e6f));

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- layers ----

    internal static bool LayersCollide(int a, int b) => (LayerMatrix[a & 31] & (1u << (b & 31))) != 0;

    internal static void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            LayerMatrix[a] |= 1u << b;
            LayerMatrix[b] |= 1u << a;
        }
        else
        {
            LayerMatrix[a] &= ~(1u << b);
            LayerMatrix[b] &= ~(1u << a);
        }
    }

    internal static bool InMask(int layer, int mask)
    {
        // A caller that asks for every layer never means the "Ignore Raycast" one.
        if (mask == Physics.AllLayers && layer == Physics.IgnoreRaycastLayer) return false;
        return (mask & (1 << (layer & 31))) != 0;
    }

    // ---- candidate gathering ----

    /// <summary>Fills <paramref name="into"/> with live colliders whose bounds meet the box, each once.</summary>
    internal static void Gather(Vector3 min, Vector3 max, List<Collider> into) => Gather(min, max, into, triggersOnly: false);

    // As Gather, in the same order, keeping only triggers: most cells hold none, and are passed by.
    static void GatherTriggers(Vector3 min, Vector3 max, List<Collider> into) => Gather(min, max, into, triggersOnly: true);

    static void Gather(Vector3 min, Vector3 max, List<Collider> into, bool triggersOnly)
    {
        into.Clear();
        PrepareQuery();
        var stamp = ++_stamp;
        foreach (var c in DynamicWide)
        {
            if (triggersOnly && !c.IsTrigger) continue;
            Current(c);
            c.Stamp = stamp;
            if (Geometry.BoundsOverlap(c.Shape, min, max)) into.Add(c);
        }
        foreach (var c in Large)
        {
            if (triggersOnly && !c.IsTrigger) continue;
            c.Stamp = stamp;
            if (Geometry.BoundsOverlap(c.Shape, min, max)) into.Add(c);
        }
        if (!IsFinite(min) || !IsFinite(max)) return;
        if (!triggersOnly || _columnTriggers > 0)
            GatherCells(DynamicCells, columns: true, min, max, _dynamicMin, _dynamicMax, stamp, into, Dynamic, triggersOnly);
        if (!triggersOnly || _gridTriggers > 0)
            GatherCells(Cells, columns: false, min, max, _gridMin, _gridMax, stamp, into, null, triggersOnly);
    }

    // The colliders filed in one grid's cells under the box; a box wider than the query limit scans
    // the grid's own list instead (the still grid's is every live collider filed in it).
    static void GatherCells(Dictionary<long, GridCell> cells, bool columns, Vector3 min, Vector3 max, Vector3 filledMin, Vector3 filledMax,
        int stamp, List<Collider> into, List<Collider>? all, bool triggersOnly)
    {
        if (!CellRange(cells, columns, min, max, filledMin, filledMax, out var lo, out var hi, out var x0, out var y0, out var z0, out var x1, out var y1, out var z1))
            return;
        if (TooWide(x0, y0, z0, x1, y1, z1))
        {
            foreach (var c in all ?? Live)
            {
                if (c.Stamp == stamp || (all == null && c.Home != ColliderHome.Grid) || (all != null && c.InWide)) continue;
                if (triggersOnly && !c.IsTrigger) continue;
                c.Stamp = stamp;
                if (all != null) Refresh(c);
                if (Geometry.BoundsOverlap(c.Shape, lo, hi)) into.Add(c);
            }
            return;
        }
        var lo4 = lo.AsVector128();
        var hi4 = hi.AsVector128();
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var cell) || (triggersOnly && cell.Triggers == 0)) continue;
                    var items = cell.Items;
                    var boxes = cell.Boxes;
                    for (var k = 0; k < items.Length; k++)
                    {
                        // A still collider is filed under its bounds; a carried one under a box round them.
                        if ((triggersOnly && !items[k].Trigger) || !GridCell.Meets(boxes[k], lo4, hi4)
                            || !GridCell.FirstMet(boxes[k], x, y, z, x0, y0, z0)) continue;
                        var c = items[k].Collider;
                        if (all == null)
                        {
                            into.Add(c);
                            continue;
                        }
                        Refresh(c);
                        Tested++;
                        if (Geometry.BoundsOverlap(c.Shape, lo, hi)) into.Add(c);
                    }
                }
    }

    // The cells of a grid under the box, clipped to the part of the grid that holds anything; false when none.
    static bool CellRange(Dictionary<long, GridCell> cells, bool columns, Vector3 min, Vector3 max, Vector3 filledMin, Vector3 filledMax,
        out Vector3 lo, out Vector3 hi, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        lo = Vector3.Max(min, filledMin);
        hi = Vector3.Min(max, filledMax);
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        if (cells.Count == 0 || lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z) return false;
        if (columns)
        {
            (x0, z0, x1, z1) = (ColumnOf(lo.X), ColumnOf(lo.Z), ColumnOf(hi.X), ColumnOf(hi.Z));
        }
        else
        {
            (x0, y0, z0) = (CellOf(lo.X), CellOf(lo.Y), CellOf(lo.Z));
            (x1, y1, z1) = (CellOf(hi.X), CellOf(hi.Y), CellOf(hi.Z));
        }
        return true;
    }

    // A box over more cells than this is answered from the grid's own list instead.
    static bool TooWide(int x0, int y0, int z0, int x1, int y1, int z1) => (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) > MaxQueryCells;

    // A carried collider met in a cell: its shape as it is now. The cell list is being walked, so a
    // shape edited past its filed box is re-filed before the next query, not here.
    static void Refresh(Collider c)
    {
        if (RefreshShape(c)) Stale.Add(c);
    }

    // ---- rays ----

    struct RayQuery
    {
        public Vector3 Origin, Dir;
        public float Max;
        public int Mask;
        public RaycastHit[]? All; // null: nearest only
        public int Count;
        public RaycastHit Best;
    }

    internal static bool RayNearest(Vector3 origin, Vector3 dir, float maxDistance, int mask, out RaycastHit hit)
    {
        var q = new RayQuery { Origin = origin, Dir = dir, Max = maxDistance, Mask = mask };
        q.Best.Distance = float.PositiveInfinity;
        TraverseRay(ref q);
        hit = q.Best;
        return q.Best.Collider != null;
    }

    internal static int RayAll(Vector3 origin, Vector3 dir, float maxDistance, int mask, RaycastHit[] results)
    {
        var q = new RayQuery { Origin = origin, Dir = dir, Max = maxDistance, Mask = mask, All = results };
        TraverseRay(ref q);
        // Nearest first; buffers are small, so insertion sort.
        for (var i = 1; i < q.Count; i++)
        {
            var h = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return q.Count;
    }

    static void TraverseRay(ref RayQuery q)
    {
        PrepareQuery();
        var stamp = ++_stamp;
        foreach (var c in DynamicWide)
        {
            c.Stamp = stamp;
            Current(c);
            Consider(c, ref q);
        }
        foreach (var c in Large)
        {
            c.Stamp = stamp;
            Consider(c, ref q);
        }
        // The nearest hit of the still grid bounds the walk of the moving one.
        WalkCells(ref q, stamp, Cells, CellSize, columns: false, _gridMin, _gridMax);
        WalkCells(ref q, stamp, DynamicCells, ColumnSize, columns: true, _dynamicMin, _dynamicMax);
    }

    // Clips the ray to the filled part of a grid, then walks its cells in order (columns: across the ground only).
    static void WalkCells(ref RayQuery q, int stamp, Dictionary<long, GridCell> cells, float size, bool columns, Vector3 filledMin, Vector3 filledMax)
    {
        if (cells.Count == 0) return;
        float t0 = 0, t1 = q.Max;
        for (var i = 0; i < 3; i++)
        {
            var o = q.Origin[i];
            var d = q.Dir[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < filledMin[i] || o > filledMax[i]) return;
                continue;
            }
            var ta = (filledMin[i] - o) / d;
            var tb = (filledMax[i] - o) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
        }
        if (t0 > t1) return;
        var p = q.Origin + q.Dir * t0;
        var inverse = 1f / size;
        Span<int> cell = [Floor(p.X * inverse), columns ? 0 : Floor(p.Y * inverse), Floor(p.Z * inverse)];
        Span<int> step = stackalloc int[3];
        Span<float> tMax = stackalloc float[3];
        Span<float> tDelta = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            var d = q.Dir[i];
            if (columns && i == 1)
            {
                step[i] = 0;
                tMax[i] = float.PositiveInfinity;
                tDelta[i] = float.PositiveInfinity;
            }
            else if (d > 1e-12f)
            {
                step[i] = 1;
                tMax[i] = ((cell[i] + 1) * size - q.Origin[i]) / d;
                tDelta[i] = size / d;
            }
            else if (d < -1e-12f)
            {
                step[i] = -1;
                tMax[i] = (cell[i] * size - q.Origin[i]) / d;
                tDelta[i] = -size / d;
            }
            else
            {
                step[i] = 0;
                tMax[i] = float.PositiveInfinity;
                tDelta[i] = float.PositiveInfinity;
            }
        }
        for (var guard = 0; guard < 100_000; guard++)
        {
            if (cells.TryGetValue(Key(cell[0], cell[1], cell[2]), out var filed))
            {
                foreach (ref readonly var e in filed.Items)
                {
                    var c = e.Collider;
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    if (columns)
                    {
                        Refresh(c);
                        Tested++;
                    }
                    Consider(c, ref q);
                }
            }
            var axis = tMax[0] < tMax[1] ? (tMax[0] < tMax[2] ? 0 : 2) : (tMax[1] < tMax[2] ? 1 : 2);
            var next = tMax[axis];
            if (q.All == null && q.Best.Distance <= next) return;
            if (next > t1) return;
            cell[axis] += step[axis];
            tMax[axis] += tDelta[axis];
        }
    }

    static int Floor(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f));

    static void Consider(Collider c, ref RayQuery q)
    {
        if (c.IsTrigger || !InMask(c.SceneObject.Layer, q.Mask)) return;
        var limit = q.All == null ? MathF.Min(q.Max, q.Best.Distance) : q.Max;
        if (!Geometry.Ray(c.Shape, q.Origin, q.Dir, limit, out var t, out var n)) return;
        var hit = new RaycastHit { Point = q.Origin + q.Dir * t, Normal = n, Distance = t, Collider = c };
        if (q.All == null)
        {
            if (t < q.Best.Distance) q.Best = hit;
            return;
        }
        if (q.Count < q.All.Length)
        {
            q.All[q.Count++] = hit;
            return;
        }
        // Full: keep the nearest hits.
        var far = -1;
        for (var i = 0; i < q.Count; i++)
            if (far < 0 || q.All[i].Distance > q.All[far].Distance) far = i;
        if (far >= 0 && q.All[far].Distance > t) q.All[far] = hit;
    }

    // ---- overlaps ----

    static readonly List<Collider> OverlapBuffer = [];

    internal static int OverlapSphere(Vector3 center, float radius, Collider[] results, int mask)
    {
        var probe = WorldShape.Capsule(center, center, radius);
        Gather(probe.Min, probe.Max, OverlapBuffer);
        var n = 0;
        foreach (var c in OverlapBuffer)
        {
            if (n == results.Length) break;
            if ((mask & (1 << (c.SceneObject.Layer & 31))) == 0) continue;
            if (Geometry.Penetration(probe, c.Shape, out _, out _)) results[n++] = c;
        }
        OverlapBuffer.Clear();
        return n;
    }

    // ---- the step ----

    // Frame phase 3, after the per-physics-step calls of this step.
    internal static void Step(float dt)
    {
        SweepAll();
        StepBodies(dt);
        RunTriggers();
        CollectRoots();
        RenderInterpolation.Record(Roots);
    }

    static readonly List<Transform> Roots = [];
    static int _rootStamp;

    static void CollectRoots()
    {
        Roots.Clear();
        _rootStamp++;
        foreach (var m in Movers) AddRoot(m.Transform);
        foreach (var b in Bodies)
            if (b.IsLive) AddRoot(b.Transform);
    }

    static void AddRoot(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        if (t.RootStamp == _rootStamp) return;
        t.RootStamp = _rootStamp;
        Roots.Add(t);
    }

    /// <summary>Counts resets: what a copy built ahead reserved belongs to the world it was built in.</summary>
    internal static int Generation { get; private set; }

    internal static void Reset()
    {
        Generation++;
        Work = default;
        foreach (var c in Live)
        {
            c.Slot = -1;
            c.Home = ColliderHome.None;
            c.InMovable = false;
            c.InWide = false;
            c.Owner = null;
            c.PackSlot = -1;
            c.AwaitedColumns = 0;
            if (c.Watched) c.Transform.RemovePhysicsWatcher(c);
            c.Watched = false;
        }
        foreach (var t in Moved) t.PhysicsMoved = false;
        Moved.Clear();
        Stale.Clear();
        ResetSlots();
        DynamicCells.Clear();
        SpareColumns.Clear();
        _columnsNeeded = _columnsAwaited = _awaited = 0;
        _columnsExpected = _expected = _expectedColliders = 0;
        _gridTriggers = _columnTriggers = 0;
        DynamicWide.Clear();
        _dynamicMin = new Vector3(float.PositiveInfinity);
        _dynamicMax = new Vector3(float.NegativeInfinity);
        Live.Clear();
        Cells.Clear();
        Large.Clear();
        Dynamic.Clear();
        Movable.Clear();
        Bodies.Clear();
        Movers.Clear();
        Changed.Clear();
        Roots.Clear();
        Pairs.Clear();
        Array.Fill(LayerMatrix, ~0u);
        _gridMin = new Vector3(float.PositiveInfinity);
        _gridMax = new Vector3(float.NegativeInfinity);
        _ownersDirty = false;
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        RenderInterpolation.Reset();
    }
}

