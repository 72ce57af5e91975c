using System.Numerics;
using System.Runtime.Intrinsics;

namespace Duskholm.Platform;

/// <summary>
/// The colliders filed in one cell of a physics grid, in filing order, each beside the box it is filed
/// under: a query rules most of them out from the cell's own memory, without visiting the colliders.
/// </summary>
internal sealed class GridCell
{
    internal struct Entry
    {
        public Collider Collider;
        public bool Trigger; // as it was when filed; a change re-files the collider
    }

    // The box an entry is filed under, kept apart from the rest: a query's scan reads only these, side by side.
    // The lanes the comparison leaves out carry what a gather of carried colliders needs besides, so it reads
    // nothing else of the cell: the packed slot (Min) and on which axes this is the first cell it is filed in (Max).
    internal struct Box
    {
        public Vector128<float> Min, Max; // x, y, z compared all at once, and the spare lane
    }

    Entry[] _items;
    Box[] _boxes;

    /// <summary>A cell with room for <paramref name="room"/> entries before it grows.</summary>
    public GridCell(int room = 4)
    {
        _items = new Entry[room];
        _boxes = new Box[room];
    }

    public int Count { get; private set; }

    /// <summary>How many of the entries are triggers: the trigger pass skips cells without any.</summary>
    public int Triggers { get; private set; }

    public ReadOnlySpan<Entry> Items => _items.AsSpan(0, Count);

    /// <summary>The entries' boxes, in the same order as <see cref="Items"/>.</summary>
    public ReadOnlySpan<Box> Boxes => _boxes.AsSpan(0, Count);

    /// <summary>Files <paramref name="c"/> under its box in this cell, the cell (x, y, z) of those it is filed in.</summary>
    public void Add(Collider c, Vector3 min, Vector3 max, int x, int y, int z)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _boxes, Count * 2);
        }
        var first = (x == c.CellX0 ? 1 : 0) | (y == c.CellY0 ? 2 : 0) | (z == c.CellZ0 ? 4 : 0);
        _boxes[Count] = new Box
        {
            Min = Vector128.Create(min.X, min.Y, min.Z, BitConverter.Int32BitsToSingle(c.PackSlot)),
            Max = Vector128.Create(max.X, max.Y, max.Z, BitConverter.Int32BitsToSingle(first)),
        };
        _items[Count++] = new Entry { Collider = c, Trigger = c.FiledAsTrigger };
        if (c.FiledAsTrigger) Triggers++;
    }

    public void Remove(Collider c)
    {
        for (var i = 0; i < Count; i++)
        {
            if (_items[i].Collider != c) continue;
            if (_items[i].Trigger) Triggers--;
            Array.Copy(_items, i + 1, _items, i, Count - i - 1);
            Array.Copy(_boxes, i + 1, _boxes, i, Count - i - 1);
            _items[--Count] = default;
            return;
        }
    }

    // The same six comparisons as a scalar test, without a branch for each: a crowd's entries pass and
    // fail them unpredictably.
    public static bool Meets(in Box e, Vector128<float> min, Vector128<float> max) =>
        (Vector128.ExtractMostSignificantBits(Vector128.LessThanOrEqual(e.Min, max) & Vector128.GreaterThanOrEqual(e.Max, min)) & 7) == 7;

    // Filed in several cells, an entry is met first in the first of them that a walk over x, then y,
    // then z from (x0, y0, z0) comes to: on each axis the walk's first row, or the entry's own first
    // one. It is taken there and passed over in the rest, without a stamp on the collider to say it was seen.
    public static bool FirstMet(in Box e, int x, int y, int z, int x0, int y0, int z0) => FirstMet(e, FirstOn(x != x0, y != y0, z != z0));

    /// <summary>The axes on which a cell of a walk is past the walk's first row: there an entry must be in its own first cell.</summary>
    public static int FirstOn(bool x, bool y, bool z) => (x ? 1 : 0) | (y ? 2 : 0) | (z ? 4 : 0);

    /// <summary><see cref="Meets"/> and <see cref="FirstMet(in Box, int)"/> together, without a branch between them.</summary>
    public static bool MeetsFirst(in Box e, Vector128<float> min, Vector128<float> max, int axes)
    {
        var met = Vector128.ExtractMostSignificantBits(Vector128.LessThanOrEqual(e.Min, max) & Vector128.GreaterThanOrEqual(e.Max, min)) & 7;
        var first = BitConverter.SingleToInt32Bits(e.Max.GetElement(3)) & axes;
        return ((met ^ 7) | (uint)(first ^ axes)) == 0;
    }

    /// <summary>As the other, with the walk's axes from <see cref="FirstOn"/>.</summary>
    public static bool FirstMet(in Box e, int axes) => (BitConverter.SingleToInt32Bits(e.Max.GetElement(3)) & axes) == axes;

    /// <summary>The packed slot of the collider filed under <paramref name="e"/> (carried ones; -1 for the rest).</summary>
    public static int SlotOf(in Box e) => BitConverter.SingleToInt32Bits(e.Min.GetElement(3));
}
