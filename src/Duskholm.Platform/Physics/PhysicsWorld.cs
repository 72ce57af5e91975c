namespace Duskholm.Platform;

/// <summary>Moves bodies and raises trigger events, one fixed step at a time.</summary>
internal static class PhysicsWorld
{
    // Frame phase 3, after the per-physics-step calls of this step.
    internal static void Step(float dt)
    {
        _ = dt;
    }

    internal static void Reset() { }
}
