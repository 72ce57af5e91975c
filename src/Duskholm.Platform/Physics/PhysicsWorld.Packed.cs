using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Duskholm.Platform;

/// <summary>
/// What the bodies' solver reads of the carried colliders round a body, packed side by side: a pressed
/// crowd's neighbours are read from one array, not each from its collider, its object and its body.
/// </summary>
internal static partial class PhysicsWorld
{
    // One carried collider. The shape is kept equal to the collider's at every change; the rest is
    // taken at the start of each bodies' pass, during which no game code runs to change it.
    struct Packed
    {
        public WorldShape Shape;
        public Component? Owner;
        public float Mass;   // a free body's mass; NaN when it does not give way
        public int Layer;
        public bool Trigger;
    }

    // A candidate of one body's solve, with the share of a push it takes from it.
    struct Near
    {
        public WorldShape Shape;
        public float Share;
        public bool Upright;
    }

    static Packed[] _packed = new Packed[64];
    // Each slot's shape bounds, apart from the rest: a gather rules most neighbours out from these alone.
    static GridCell.Box[] _packedBox = new GridCell.Box[64];
    static int _slotsUsed;
    static readonly Stack<int> FreeSlots = new(64);
    static Near[] _near = new Near[32];
    static int _nearCount;

    static void TakeSlot(Collider c)
    {
        var slot = FreeSlots.Count > 0 ? FreeSlots.Pop() : _slotsUsed++;
        RoomForSlots(slot + 1);
        _packed[slot] = new Packed { Mass = float.NaN };
        Pack(slot, c.Shape);
        c.PackSlot = slot;
    }

    static void RoomForSlots(int n)
    {
        var length = _packed.Length;
        while (length < n) length *= 2;
        if (length <= _packed.Length) return;
        Array.Resize(ref _packed, length);
        Array.Resize(ref _packedBox, length);
    }

    static void FreeSlot(Collider c)
    {
        // Keeps no dead body reachable from the array.
        _packed[c.PackSlot] = default;
        FreeSlots.Push(c.PackSlot);
        c.PackSlot = -1;
    }

    // A carried collider's shape changed: its slot follows.
    static void Pack(int slot, in WorldShape shape)
    {
        _packed[slot].Shape = shape;
        _packedBox[slot] = new GridCell.Box { Min = shape.Min.AsVector128(), Max = shape.Max.AsVector128() };
    }

    static void ResetSlots()
    {
        Array.Clear(_packed);
        Array.Clear(_packedBox);
        FreeSlots.Clear();
        _slotsUsed = 0;
    }

    // Before the bodies move: each body's own shapes, and of every carried collider who carries it, its
    // layer and whether it gives way, as they are now (the shapes are kept equal all along).
    static void PackCarried()
    {
        foreach (var c in Dynamic)
        {
            if (c.Owner is RigidBody owner && !c.IsTrigger) owner.Carried.Add(c);
            ref var p = ref _packed[c.PackSlot];
            p.Owner = c.Owner;
            p.Layer = c.SceneObject.Layer;
            p.Trigger = c.IsTrigger;
            p.Mass = c.Owner is RigidBody rb && rb.IsLive && !rb.IsKinematic ? rb.Mass : float.NaN;
        }
    }

    // What can push the body within the box, in the order a plain gather gives (so the pushes add up
    // the same), with each one's share of the push: carried colliders from the packed array, the rest
    // from the colliders themselves.
    static void GatherNear(Vector3 min, Vector3 max, RigidBody body)
    {
        _nearCount = 0;
        PrepareQuery();
        var stamp = ++_stamp;
        var layer = body.SceneObject.Layer;
        foreach (var c in DynamicWide)
        {
            Current(c);
            c.Stamp = stamp;
            if (Geometry.BoundsOverlap(c.Shape, min, max)) AddNear(c, body, layer);
        }
        foreach (var c in Large)
        {
            c.Stamp = stamp;
            if (Geometry.BoundsOverlap(c.Shape, min, max)) AddNear(c, body, layer);
        }
        if (!IsFinite(min) || !IsFinite(max)) return;
        if (CellRange(DynamicCells, columns: true, min, max, _dynamicMin, _dynamicMax, out var lo, out var hi, out var x0, out _, out var z0, out var x1, out _, out var z1))
        {
            if (TooWide(x0, 0, z0, x1, 0, z1))
            {
                foreach (var c in Dynamic)
                {
                    if (c.Stamp == stamp || c.InWide) continue;
                    c.Stamp = stamp;
                    Refresh(c);
                    if (Geometry.BoundsOverlap(c.Shape, lo, hi)) AddNear(c, body, layer);
                }
            }
            else
            {
                var lo4 = lo.AsVector128();
                var hi4 = hi.AsVector128();
                for (var x = x0; x <= x1; x++)
                    for (var z = z0; z <= z1; z++)
                    {
                        if (!DynamicCells.TryGetValue(Key(x, 0, z), out var cell)) continue;
                        Work.Columns++;
                        Work.Entries += cell.Count;
                        ScanColumn(cell.Boxes, lo4, hi4, GridCell.FirstOn(x != x0, false, z != z0), body, layer);
                    }
            }
        }
        GatherCells(Cells, columns: false, min, max, _gridMin, _gridMax, stamp, BodyCandidates, null, triggersOnly: false);
        foreach (var c in BodyCandidates) AddNear(c, body, layer);
        BodyCandidates.Clear();
    }

    // One column's carried colliders under the box, kept in filing order. A loop of its own, so what it
    // reads over and over stays in registers rather than in the large gather's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ScanColumn(ReadOnlySpan<GridCell.Box> boxes, Vector128<float> lo4, Vector128<float> hi4, int first, RigidBody body, int layer)
    {
        var mass = body.Mass;
        for (var k = 0; k < boxes.Length; k++)
        {
            ref readonly var e = ref boxes[k];
            // One branch for both tests: each passes about half the crowd's entries, unpredictably.
            if (!GridCell.MeetsFirst(e, lo4, hi4, first)) continue;
            Tested++;
            var slot = GridCell.SlotOf(e);
            if (!GridCell.Meets(_packedBox[slot], lo4, hi4)) continue;
            ref var p = ref _packed[slot];
            if (p.Trigger || p.Owner == body || !LayersCollide(layer, p.Layer)) continue;
            Keep(p.Shape, float.IsNaN(p.Mass) ? 1f : p.Mass / MathF.Max(mass + p.Mass, 1e-6f));
        }
    }

    static void AddNear(Collider o, RigidBody body, int layer)
    {
        if (o.IsTrigger || o.Owner == body || !LayersCollide(layer, o.SceneObject.Layer)) return;
        // Another free body shares the push by mass; walls, movers and kinematic bodies do not give.
        var share = 1f;
        if (o.Owner is RigidBody other && other.IsLive && !other.IsKinematic)
            share = other.Mass / MathF.Max(body.Mass + other.Mass, 1e-6f);
        Keep(o.Shape, share);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)] // once per candidate of every body's gather
    static void Keep(in WorldShape shape, float share)
    {
        if (_nearCount == _near.Length) Array.Resize(ref _near, _near.Length * 2);
        _near[_nearCount++] = new Near { Shape = shape, Share = share, Upright = Geometry.Upright(shape) };
    }
}
