using System.Numerics;
using System.Runtime.Intrinsics;

namespace Duskholm.Platform;

internal enum ShapeKind : byte
{
    Box,
    Capsule, // a sphere is a capsule whose segment has no length
}

/// <summary>A collider's shape in world space, rebuilt only when its transform or fields change.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation; // box only
    public Vector3 Half;        // box half extents
    public Vector3 A, B;        // capsule core segment
    public float Radius;
    public Vector3 Min, Max;    // world bounds

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, Half = half, A = center, B = center };
        var ax = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0, 0), rotation));
        var ay = Vector3.Abs(Vector3.Transform(new Vector3(0, half.Y, 0), rotation));
        var az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, half.Z), rotation));
        var ext = ax + ay + az;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            Rotation = Quaternion.Identity,
            A = a,
            B = b,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    public void Translate(Vector3 d)
    {
        Center += d;
        A += d;
        B += d;
        Min += d;
        Max += d;
    }
}

/// <summary>Narrow-phase tests: rays, overlaps and penetration between boxes and capsules.</summary>
internal static class Geometry
{
    const float Eps = 1e-6f;

    // All six comparisons at once: in a crowd they pass and fail too unpredictably to branch on each.
    public static bool BoundsOverlap(in WorldShape s, Vector3 min, Vector3 max) =>
        (Vector128.ExtractMostSignificantBits(Vector128.LessThanOrEqual(s.Min.AsVector128(), max.AsVector128())
            & Vector128.GreaterThanOrEqual(s.Max.AsVector128(), min.AsVector128())) & 7) == 7;

    /// <summary>
    /// Two upright capsules whose axes stand at least their radii apart: told from the axes alone, without
    /// the closest points of their cores. Never true where <see cref="Penetration"/> finds them touching:
    /// there the cores' closest points lie straight across on the axes, and the height between them only
    /// adds to the distance.
    /// </summary>
    public static bool UprightApart(in WorldShape s, in WorldShape o) => Upright(s) && Upright(o) && AxesApart(s, o);

    /// <summary>A capsule whose core stands straight up; moving it never changes that.</summary>
    public static bool Upright(in WorldShape s) => s.Kind == ShapeKind.Capsule && s.A.X == s.B.X && s.A.Z == s.B.Z;

    /// <summary>For two upright capsules: their axes stand at least their radii apart.</summary>
    public static bool AxesApart(in WorldShape s, in WorldShape o)
    {
        var dx = s.A.X - o.A.X;
        var dz = s.A.Z - o.A.Z;
        var sum = s.Radius + o.Radius;
        return dx * dx + dz * dz >= sum * sum;
    }

    /// <summary>True when the shapes overlap; <paramref name="normal"/> pushes <paramref name="s"/> out of <paramref name="o"/> by <paramref name="depth"/>.</summary>
    public static bool Penetration(in WorldShape s, in WorldShape o, out Vector3 normal, out float depth)
    {
        if (s.Kind == ShapeKind.Capsule)
        {
            return o.Kind == ShapeKind.Capsule
                ? CapsuleCapsule(s.A, s.B, s.Radius, o.A, o.B, o.Radius, out normal, out depth)
                : CapsuleBox(s.A, s.B, s.Radius, o, out normal, out depth);
        }
        if (o.Kind == ShapeKind.Capsule)
        {
            var hit = CapsuleBox(o.A, o.B, o.Radius, s, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(s, o, out normal, out depth);
    }

    public static bool CapsuleCapsule(Vector3 a, Vector3 b, float ra, Vector3 c, Vector3 d, float rc, out Vector3 normal, out float depth)
    {
        ClosestSegmentSegment(a, b, c, d, out var p, out var q);
        var diff = p - q;
        var dist2 = diff.LengthSquared();
        var sum = ra + rc;
        if (dist2 >= sum * sum)
        {
            normal = default;
            depth = 0;
            return false;
        }
        var dist = MathF.Sqrt(dist2);
        // Cores touching: any sideways push separates them; sideways keeps walkers on their feet.
        normal = dist > Eps ? diff / dist : Vector3.UnitX;
        depth = sum - dist;
        return true;
    }

    /// <summary>Capsule against an oriented box; the normal points from the box toward the capsule.</summary>
    public static bool CapsuleBox(Vector3 a, Vector3 b, float r, in WorldShape box, out Vector3 normal, out float depth) =>
        CapsuleBox(a, b, r, box, out normal, out depth, out _, wantSurface: false);

    /// <summary>
    /// As above; <paramref name="surface"/> is the most upward normal of the box faces the contact lies on,
    /// so a foot resting on an edge knows it stands on the top face.
    /// </summary>
    public static bool CapsuleBox(Vector3 a, Vector3 b, float r, in WorldShape box, out Vector3 normal, out float depth, out Vector3 surface) =>
        CapsuleBox(a, b, r, box, out normal, out depth, out surface, wantSurface: true);

    // Most boxes (floors, walls) are not turned: their local axes are the world's, and need no turning.
    static bool CapsuleBox(Vector3 a, Vector3 b, float r, in WorldShape box, out Vector3 normal, out float depth, out Vector3 surface, bool wantSurface)
    {
        surface = default;
        var turned = box.Rotation != Quaternion.Identity;
        var inv = Quaternion.Conjugate(box.Rotation);
        var la = turned ? Vector3.Transform(a - box.Center, inv) : a - box.Center;
        var lb = turned ? Vector3.Transform(b - box.Center, inv) : b - box.Center;
        var h = box.Half;
        var t = ClosestOnSegmentToBox(la, lb, h);
        var p = Vector3.Lerp(la, lb, t);
        var q = Vector3.Clamp(p, -h, h);
        var diff = p - q;
        var dist2 = diff.LengthSquared();
        if (dist2 >= r * r)
        {
            normal = default;
            depth = 0;
            return false;
        }
        Vector3 local;
        if (dist2 > Eps * Eps)
        {
            var dist = MathF.Sqrt(dist2);
            local = diff / dist;
            depth = r - dist;
        }
        else
        {
            // The core is inside the box: separate along the box axis that needs the least travel.
            var m = (la + lb) * 0.5f;
            var e = Vector3.Abs(lb - la) * 0.5f + new Vector3(r);
            var o = h + e - Vector3.Abs(m);
            if (o.X <= o.Y && o.X <= o.Z) { local = new Vector3(m.X < 0 ? -1 : 1, 0, 0); depth = o.X; }
            else if (o.Y <= o.Z) { local = new Vector3(0, m.Y < 0 ? -1 : 1, 0); depth = o.Y; }
            else { local = new Vector3(0, 0, m.Z < 0 ? -1 : 1); depth = o.Z; }
        }
        normal = turned ? Vector3.Transform(local, box.Rotation) : local;
        surface = normal;
        if (!wantSurface) return true;
        for (var k = 0; k < 3; k++)
        {
            if (MathF.Abs(q[k]) < h[k] - 1e-4f) continue;
            var face = Vector3.Zero;
            face[k] = q[k] < 0 ? -1 : 1;
            var world = turned ? Vector3.Transform(face, box.Rotation) : face;
            if (world.Y > surface.Y) surface = world;
        }
        return true;
    }

    // The squared distance from a point of the segment to the box is convex and, between the points where
    // a coordinate crosses a face, quadratic in t: its slope is piecewise linear and rising, so the nearest
    // point is where the slope crosses zero (the middle of a flat stretch), found exactly.
    static float ClosestOnSegmentToBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var d = b - a;
        if (d.LengthSquared() < Eps * Eps) return 0;
        Span<float> cuts = stackalloc float[8];
        var n = 0;
        cuts[n++] = 0;
        for (var k = 0; k < 3; k++)
        {
            if (d[k] == 0) continue;
            var lo = (-h[k] - a[k]) / d[k];
            var hi = (h[k] - a[k]) / d[k];
            if (lo > 0 && lo < 1) cuts[n++] = lo;
            if (hi > 0 && hi < 1) cuts[n++] = hi;
        }
        cuts[n++] = 1;
        for (var i = 1; i < n; i++)
        {
            var v = cuts[i];
            var j = i - 1;
            while (j >= 0 && cuts[j] > v)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }
            cuts[j + 1] = v;
        }
        var first = ZeroOfSlope(a, d, h, cuts[..n], rising: true);
        var last = ZeroOfSlope(a, d, h, cuts[..n], rising: false);
        var best = (first + last) * 0.5f;
        var fb = BoxDist2(a + d * best, h);
        var f0 = BoxDist2(a, h);
        var fe = BoxDist2(b, h);
        if (f0 <= fb && f0 <= fe) return 0;
        return fe < fb ? 1 : best;
    }

    // The first t (rising) or the last t (falling) at which the distance stops falling or starts rising.
    static float ZeroOfSlope(Vector3 a, Vector3 d, Vector3 h, ReadOnlySpan<float> cuts, bool rising)
    {
        var n = cuts.Length;
        if (rising)
        {
            var s0 = Slope(a, d, h, cuts[0]);
            if (s0 >= 0) return 0;
            for (var i = 1; i < n; i++)
            {
                var s1 = Slope(a, d, h, cuts[i]);
                if (s1 >= 0) return cuts[i - 1] + (cuts[i] - cuts[i - 1]) * (-s0 / (s1 - s0));
                s0 = s1;
            }
            return 1;
        }
        var e1 = Slope(a, d, h, cuts[n - 1]);
        if (e1 <= 0) return 1;
        for (var i = n - 2; i >= 0; i--)
        {
            var e0 = Slope(a, d, h, cuts[i]);
            if (e0 <= 0) return cuts[i] + (cuts[i + 1] - cuts[i]) * (-e0 / (e1 - e0));
            e1 = e0;
        }
        return 0;
    }

    // Half the derivative of the squared distance to the box along the segment, at t.
    static float Slope(Vector3 a, Vector3 d, Vector3 h, float t)
    {
        var p = a + d * t;
        return Vector3.Dot(p - Vector3.Clamp(p, -h, h), d);
    }

    static float BoxDist2(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    /// <summary>Separating-axis test of two oriented boxes; the normal points from <paramref name="o"/> toward <paramref name="s"/>.</summary>
    public static bool BoxBox(in WorldShape s, in WorldShape o, out Vector3 normal, out float depth)
    {
        Span<Vector3> a = [Vector3.Transform(Vector3.UnitX, s.Rotation), Vector3.Transform(Vector3.UnitY, s.Rotation), Vector3.Transform(Vector3.UnitZ, s.Rotation)];
        Span<Vector3> b = [Vector3.Transform(Vector3.UnitX, o.Rotation), Vector3.Transform(Vector3.UnitY, o.Rotation), Vector3.Transform(Vector3.UnitZ, o.Rotation)];
        var d = s.Center - o.Center;
        normal = default;
        depth = float.MaxValue;
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3) axis = a[i];
            else if (i < 6) axis = b[i - 3];
            else
            {
                axis = Vector3.Cross(a[(i - 6) / 3], b[(i - 6) % 3]);
                var len = axis.Length();
                if (len < 1e-4f) continue; // parallel edges: the face axes already decide
                axis /= len;
            }
            var ra = s.Half.X * MathF.Abs(Vector3.Dot(a[0], axis)) + s.Half.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + s.Half.Z * MathF.Abs(Vector3.Dot(a[2], axis));
            var rb = o.Half.X * MathF.Abs(Vector3.Dot(b[0], axis)) + o.Half.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + o.Half.Z * MathF.Abs(Vector3.Dot(b[2], axis));
            var dist = Vector3.Dot(d, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0) return false;
            // Face axes win near-ties so resting boxes get clean up-normals.
            var score = i < 6 ? overlap : overlap * 1.05f + 1e-4f;
            if (score < depth)
            {
                depth = score;
                normal = dist < 0 ? -axis : axis;
            }
        }
        if (depth == float.MaxValue) return false;
        if (depth > 0 && normal != default)
        {
            // Undo the tie-break bias so the push is the true overlap along the chosen axis.
            var ra = s.Half.X * MathF.Abs(Vector3.Dot(a[0], normal)) + s.Half.Y * MathF.Abs(Vector3.Dot(a[1], normal)) + s.Half.Z * MathF.Abs(Vector3.Dot(a[2], normal));
            var rb = o.Half.X * MathF.Abs(Vector3.Dot(b[0], normal)) + o.Half.Y * MathF.Abs(Vector3.Dot(b[1], normal)) + o.Half.Z * MathF.Abs(Vector3.Dot(b[2], normal));
            depth = ra + rb - MathF.Abs(Vector3.Dot(d, normal));
        }
        return true;
    }

    /// <summary>Does the point lie inside the shape.</summary>
    public static bool Contains(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Capsule)
            return (p - ClosestOnSegment(p, s.A, s.B)).LengthSquared() <= s.Radius * s.Radius;
        var l = Vector3.Transform(p - s.Center, Quaternion.Conjugate(s.Rotation));
        return MathF.Abs(l.X) <= s.Half.X && MathF.Abs(l.Y) <= s.Half.Y && MathF.Abs(l.Z) <= s.Half.Z;
    }

    /// <summary>
    /// Ray against a shape, <paramref name="dir"/> of unit length. A ray that starts inside the shape
    /// does not hit it: shots from inside the player's own capsule must reach what is in front.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        if (Contains(s, origin)) return false;
        var hit = s.Kind == ShapeKind.Box ? RayBox(s, origin, dir, out t, out normal) : RayCapsule(s.A, s.B, s.Radius, origin, dir, out t, out normal);
        return hit && t <= maxDistance;
    }

    static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(s.Rotation);
        var o = Vector3.Transform(origin - s.Center, inv);
        var d = Vector3.Transform(dir, inv);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = s.Half[i];
            if (MathF.Abs(di) < 1e-9f)
            {
                if (MathF.Abs(oi) > hi) { t = 0; normal = default; return false; }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = di > 0 ? -1 : 1;
            }
            tExit = MathF.Min(tExit, t2);
        }
        t = tEnter;
        normal = default;
        if (axis < 0 || tEnter > tExit || tEnter < 0) return false;
        var local = Vector3.Zero;
        local[axis] = sign;
        normal = Vector3.Transform(local, s.Rotation);
        return true;
    }

    static bool RayCapsule(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        normal = default;
        if (RaySphere(a, r, origin, dir, out var ts) && ts < t) { t = ts; normal = Vector3.Normalize(origin + dir * ts - a); }
        if (RaySphere(b, r, origin, dir, out ts) && ts < t) { t = ts; normal = Vector3.Normalize(origin + dir * ts - b); }
        var axis = b - a;
        var len = axis.Length();
        if (len > Eps)
        {
            var u = axis / len;
            var m = origin - a;
            var dp = dir - Vector3.Dot(dir, u) * u;
            var mp = m - Vector3.Dot(m, u) * u;
            var qa = dp.LengthSquared();
            if (qa > 1e-12f)
            {
                var qb = 2 * Vector3.Dot(mp, dp);
                var qc = mp.LengthSquared() - r * r;
                var disc = qb * qb - 4 * qa * qc;
                if (disc >= 0)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                    var along = Vector3.Dot(m + dir * tc, u);
                    if (tc >= 0 && along >= 0 && along <= len && tc < t)
                    {
                        t = tc;
                        normal = Vector3.Normalize(origin + dir * tc - (a + u * along));
                    }
                }
            }
        }
        return !float.IsPositiveInfinity(t);
    }

    static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, out float t)
    {
        var m = origin - c;
        var b = Vector3.Dot(m, dir);
        var cc = m.LengthSquared() - r * r;
        t = 0;
        if (cc > 0 && b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < Eps * Eps) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    public static void ClosestSegmentSegment(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out Vector3 p, out Vector3 q)
    {
        var d1 = b - a;
        var d2 = d - c;
        var r = a - c;
        var la = d1.LengthSquared();
        var le = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (la <= Eps * Eps && le <= Eps * Eps)
        {
            s = t = 0;
        }
        else if (la <= Eps * Eps)
        {
            s = 0;
            t = Math.Clamp(f / le, 0f, 1f);
        }
        else
        {
            var cc = Vector3.Dot(d1, r);
            if (le <= Eps * Eps)
            {
                t = 0;
                s = Math.Clamp(-cc / la, 0f, 1f);
            }
            else
            {
                var bb = Vector3.Dot(d1, d2);
                var denom = la * le - bb * bb;
                s = denom > 1e-12f ? Math.Clamp((bb * f - cc * le) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / le;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-cc / la, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((bb - cc) / la, 0f, 1f);
                }
            }
        }
        p = a + d1 * s;
        q = c + d2 * t;
    }
}
