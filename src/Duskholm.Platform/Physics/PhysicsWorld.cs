using System.Numerics;

namespace Duskholm.Platform;

/// <summary>Moves bodies and raises trigger events, one fixed step at a time.</summary>
internal static class PhysicsWorld
{
    // Frame phase 3, after the per-physics-step calls of this step.
    internal static void Step(float dt)
    {
        _ = dt;
    }

    internal static CollisionFlags MoveCharacter(CharacterMover mover, Vector3 displacement)
    {
        mover.Transform.Position += displacement;
        mover.IsGrounded = false;
        mover.LastFlags = CollisionFlags.None;
        return CollisionFlags.None;
    }

    internal static void Reset() => Physics.Gravity = new Vector3(0, -9.81f, 0);
}
