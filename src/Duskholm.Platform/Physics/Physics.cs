using System.Buffers;
using System.Numerics;

namespace Duskholm.Platform;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>The object of the collider hit.</summary>
    public readonly SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the collider hit.</summary>
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Scene queries and the gravity vector.</summary>
public static partial class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layer named "Ignore Raycast": skipped by ray casts that pass <see cref="AllLayers"/>.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Scene gravity, units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
}

/// <summary>
/// Queries see live, enabled colliders only. Ray casts skip triggers, and a ray that starts inside
/// a shape passes out of it without a hit (a shot from inside the player's capsule reaches the wall
/// in front). Sphere overlaps include triggers.
/// </summary>
public static partial class Physics
{
    /// <summary>Casts a ray; true and the nearest hit when it hits a non-trigger collider on a layer in the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (!Normalised(origin, direction, maxDistance, out var dir)) return false;
        return PhysicsWorld.RayNearest(origin, dir, maxDistance, layerMask, out hit);
    }

    /// <summary>Casts a ray; true when it hits a non-trigger collider on a layer in the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with the ray's hits, nearest first (the nearest ones when it is too small); returns how many.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !Normalised(origin, direction, maxDistance, out var dir)) return 0;
        return PhysicsWorld.RayAll(origin, dir, maxDistance, layerMask, results);
    }

    /// <summary>Fills <paramref name="results"/> with colliders (triggers included) overlapping a sphere; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !(radius >= 0) || !float.IsFinite(radius) || !Finite(center)) return 0;
        return PhysicsWorld.OverlapSphere(center, radius, results, layerMask);
    }

    /// <summary>
    /// Every collider (triggers included) overlapping a sphere, however many: <paramref name="results"/>, rented from
    /// <see cref="ArrayPool{T}.Shared"/>, is swapped for a larger rented array until all fit. Return it to the pool when done.
    /// </summary>
    public static int OverlapSphereAll(Vector3 center, float radius, ref Collider[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        while (true)
        {
            var n = OverlapSphere(center, radius, results, layerMask);
            if (n < results.Length) return n;
            var larger = ArrayPool<Collider>.Shared.Rent(Math.Max(16, results.Length * 2));
            ArrayPool<Collider>.Shared.Return(results, clearArray: true);
            results = larger;
        }
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)a, 31u, nameof(a));
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)b, 31u, nameof(b));
        PhysicsWorld.SetLayerCollision(a, b, !ignore);
    }

    /// <summary>True when layers <paramref name="a"/> and <paramref name="b"/> pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => !PhysicsWorld.LayersCollide(a, b);

    static bool Normalised(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!Finite(origin) || !Finite(direction) || !(maxDistance > 0)) return false;
        var len = direction.Length();
        if (len < 1e-12f) return false;
        dir = direction / len;
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
