using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Raylib.Rendering;

/// <summary>
/// The level's solid upright boxes (walls), for skipping props that one of them hides wholly from
/// the eye. Most zombies and props inside the view stand behind a wall; the driver would transform
/// and set up every one of their triangles only for the depth test to throw their pixels away.
/// </summary>
/// <remarks>
/// Conservative: a prop is skipped only when every straight line from the eye to any point of its
/// box passes through the inside of one box. Seen from above that is the prop's footprint lying
/// wholly in the wall's shadow (its corners suffice, the shadow being convex); the wall must also
/// reach from below the lower of the eye and the prop's foot to above the higher of the eye and the
/// prop's top, so no line passes over or under it. Only opaque closed boxes set square to the axes
/// count: anything else may have holes or gaps.
/// </remarks>
internal sealed class Occluders
{
    // Closer to a wall than this, the eye's lines could meet it before the near clip plane does.
    const float MinGap = 0.3f;
    // Lines must pass through the wall by this much, not graze an edge.
    const float Slack = 0.01f;

    readonly (Vector3 Min, Vector3 Max)[] _boxes;
    (Vector3 Min, Vector3 Max)[] _near = [];
    int _nearCount;
    Vector3 _eye;

    Occluders((Vector3, Vector3)[] boxes) => _boxes = boxes;

    /// <summary>No occluders: hides nothing.</summary>
    public static readonly Occluders None = new([]);

    /// <summary>How many boxes can hide props.</summary>
    public int Count => _boxes.Length;

    /// <summary>The opaque solid boxes among the static items, in world space.</summary>
    public static Occluders From(IReadOnlyList<StaticItem> items)
    {
        var boxes = new List<(Vector3, Vector3)>();
        foreach (var item in items)
        {
            if (item.Material.Transparent || !Square(item.World) || !IsClosedBox(item.Mesh)) continue;
            var (lo, hi) = item.Mesh.Bounds();
            boxes.Add(LightPicker.TransformBounds(lo, hi, item.World));
        }
        return new Occluders([.. boxes]);
    }

    /// <summary>Takes the eye of the frame: only walls it stands beside and not too close to can hide anything.</summary>
    public void SetEye(Vector3 eye, float nearClip)
    {
        _eye = eye;
        if (_near.Length < _boxes.Length) _near = new (Vector3, Vector3)[_boxes.Length];
        _nearCount = 0;
        var gap = MathF.Max(MinGap, 4 * nearClip);
        foreach (var b in _boxes)
        {
            if (eye.Y < b.Min.Y + Slack || eye.Y > b.Max.Y - Slack) continue;
            var dx = MathF.Max(MathF.Max(b.Min.X - eye.X, eye.X - b.Max.X), 0);
            var dz = MathF.Max(MathF.Max(b.Min.Z - eye.Z, eye.Z - b.Max.Z), 0);
            if (dx * dx + dz * dz < gap * gap) continue;
            _near[_nearCount++] = b;
        }
    }

    /// <summary>True when one wall hides the whole box from the eye given to <see cref="SetEye"/>.</summary>
    public bool Hides(Vector3 min, Vector3 max)
    {
        var low = MathF.Min(_eye.Y, min.Y);
        var high = MathF.Max(_eye.Y, max.Y);
        for (var i = 0; i < _nearCount; i++)
        {
            ref readonly var b = ref _near[i];
            // A wall may start level with a prop's foot: every line meets the wall before the prop, so above the foot.
            if (b.Min.Y > low || b.Max.Y < high + Slack) continue;
            if (Blocks(b, min.X, min.Z) && Blocks(b, max.X, max.Z) && Blocks(b, min.X, max.Z) && Blocks(b, max.X, min.Z))
                return true;
        }
        return false;
    }

    // Seen from above: the line from the eye to (x, z) passes through the inside of the box before it ends.
    bool Blocks(in (Vector3 Min, Vector3 Max) b, float x, float z)
    {
        float enter = 0, leave = 1;
        if (!Slab(_eye.X, x - _eye.X, b.Min.X, b.Max.X, ref enter, ref leave)) return false;
        if (!Slab(_eye.Z, z - _eye.Z, b.Min.Z, b.Max.Z, ref enter, ref leave)) return false;
        // Through the inside by some length, measured along a line of length up to the level's size.
        var length = MathF.Sqrt((x - _eye.X) * (x - _eye.X) + (z - _eye.Z) * (z - _eye.Z));
        return (leave - enter) * length > Slack;
    }

    static bool Slab(float from, float along, float lo, float hi, ref float enter, ref float leave)
    {
        if (MathF.Abs(along) < 1e-9f) return from > lo && from < hi;
        var t0 = (lo - from) / along;
        var t1 = (hi - from) / along;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter < leave;
    }

    // Rotations by quarter turns and scales only, so the world box is the box itself.
    static bool Square(in Matrix4x4 m)
    {
        ReadOnlySpan<float> r = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33];
        for (var row = 0; row < 3; row++)
        {
            var nonZero = 0;
            for (var c = 0; c < 3; c++)
                if (MathF.Abs(r[row * 3 + c]) > 1e-6f) nonZero++;
            if (nonZero != 1) return false;
        }
        return true;
    }

    // Six faces of its bounds, each covered by two triangles, every corner on a corner of the bounds:
    // a box with no holes.
    internal static bool IsClosedBox(Mesh mesh)
    {
        if (mesh.Indices.Length != 36) return false;
        var (lo, hi) = mesh.Bounds();
        var size = hi - lo;
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) return false;
        var eps = 1e-4f * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        Span<float> area = stackalloc float[6];
        for (var t = 0; t < 36; t += 3)
        {
            if ((uint)mesh.Indices[t] >= mesh.Vertices.Length || (uint)mesh.Indices[t + 1] >= mesh.Vertices.Length || (uint)mesh.Indices[t + 2] >= mesh.Vertices.Length) return false;
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            var face = -1;
            for (var axis = 0; axis < 3 && face < 0; axis++)
                for (var side = 0; side < 2 && face < 0; side++)
                {
                    var plane = side == 0 ? Get(lo, axis) : Get(hi, axis);
                    if (MathF.Abs(Get(a, axis) - plane) < eps && MathF.Abs(Get(b, axis) - plane) < eps && MathF.Abs(Get(c, axis) - plane) < eps)
                        face = axis * 2 + side;
                }
            if (face < 0 || !Corner(a, lo, hi, eps) || !Corner(b, lo, hi, eps) || !Corner(c, lo, hi, eps)) return false;
            area[face] += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        for (var face = 0; face < 6; face++)
        {
            var axis = face / 2;
            var whole = axis == 0 ? size.Y * size.Z : axis == 1 ? size.X * size.Z : size.X * size.Y;
            if (MathF.Abs(area[face] - whole) > 1e-3f * whole) return false;
        }
        return true;
    }

    static bool Corner(Vector3 p, Vector3 lo, Vector3 hi, float eps)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var v = Get(p, axis);
            if (MathF.Abs(v - Get(lo, axis)) >= eps && MathF.Abs(v - Get(hi, axis)) >= eps) return false;
        }
        return true;
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
