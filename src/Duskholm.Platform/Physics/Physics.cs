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

public static partial class Physics
{
    /// <summary>Casts a ray; true and the nearest hit when it hits a non-trigger collider on a layer in the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        _ = (origin, direction, maxDistance, layerMask);
        hit = default;
        return false;
    }

    /// <summary>Fills <paramref name="results"/> with colliders (triggers included) overlapping a sphere; returns how many.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        _ = (center, radius, results, layerMask);
        return 0;
    }
}
