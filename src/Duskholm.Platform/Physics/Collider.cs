using System.Numerics;

namespace Duskholm.Platform;

/// <summary>A collision shape on an object; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    static int _nextId;

    /// <summary>Reports overlaps to the object's trigger hooks instead of blocking movement.</summary>
    public bool IsTrigger;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal int Slot = -1;              // index in the world's live list, -1 while not live
    internal Component? Owner;           // the mover or body that carries it, or null
    internal ColliderHome Home;
    internal bool InMovable;             // in the grid but on an object not marked static: refiled when it moves
    internal bool Watched;               // listed in its transform's PhysicsWatchers
    internal bool FiledAsTrigger;        // IsTrigger when it was filed: the grids count their triggers
    internal bool InWide;                // carried, but too big or too far for the moving grid: tested by every query
    internal Vector3 FiledMin, FiledMax; // carried: the box it is filed under in the moving grid
    internal int CellX0, CellY0, CellZ0, CellX1, CellY1, CellZ1;
    internal WorldShape Shape;
    internal int ShapeVersion = -1;
    internal Vector3 BuiltCenter, BuiltExtent; // the shape fields the world shape was built from
    internal int Stamp;
    internal int PackSlot = -1;          // carried: its entry in the bodies' solver's packed array
    internal int AwaitedColumns;         // not carried yet, but under a switched-off body: the columns kept for when it wakes

    /// <summary>World-space bounds of the shape, as the physics sees it now.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            PhysicsWorld.Current(this);
            return (Shape.Min, Shape.Max);
        }
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool ContainsPoint(Vector3 point)
    {
        PhysicsWorld.Current(this);
        return Geometry.Contains(Shape, point);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => PhysicsWorld.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => PhysicsWorld.Remove(this);

    // Shape fields are public fields; comparing them with what the shape was built from lets the index
    // notice edits without wrapping them.
    internal abstract void ShapeFields(out Vector3 center, out Vector3 extent);

    internal abstract WorldShape BuildShape();

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal WorldShape BuildCapsule(Vector3 center, float radius, float height)
    {
        var t = Transform;
        var s = t.LossyScale;
        var r = MathF.Max(radius * MaxAbs(s.X, s.Z), 0);
        var half = MathF.Max(height * MathF.Abs(s.Y) * 0.5f - r, 0);
        var c = t.TransformPoint(center);
        var up = t.Up * half;
        return WorldShape.Capsule(c - up, c + up, r);
    }
}

internal enum ColliderHome : byte
{
    None,
    Grid,    // still things, in grid cells
    Large,   // still things too big for cells, tested by every query
    Dynamic, // carried by a mover or a body, in the moving grid under a box a little larger than itself
}
