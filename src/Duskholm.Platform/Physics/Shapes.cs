using System.Numerics;

namespace Duskholm.Platform;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 Center;

    /// <summary>Full extents in local space.</summary>
    public Vector3 Size = Vector3.One;

    internal override void ShapeFields(out Vector3 center, out Vector3 extent) => (center, extent) = (Center, Size);

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Vector3.Abs(Size * t.LossyScale) * 0.5f);
    }
}

/// <summary>A sphere in the object's local space (radius scaled by the largest axis).</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 Center;

    /// <summary>Radius in local units.</summary>
    public float Radius = 0.5f;

    internal override void ShapeFields(out Vector3 center, out Vector3 extent) => (center, extent) = (Center, new Vector3(Radius, 0, 0));

    internal override WorldShape BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var c = t.TransformPoint(Center);
        return WorldShape.Capsule(c, c, MathF.Max(Radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z), 0));
    }
}

/// <summary>An upright capsule (along the object's Y axis).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Centre in local space.</summary>
    public Vector3 Center;

    /// <summary>Radius of the caps.</summary>
    public float Radius = 0.5f;

    /// <summary>Full height, caps included.</summary>
    public float Height = 2f;

    internal override void ShapeFields(out Vector3 center, out Vector3 extent) => (center, extent) = (Center, new Vector3(Radius, Height, 0));

    internal override WorldShape BuildShape() => BuildCapsule(Center, Radius, Height);
}

/// <summary>Which sides a character move touched something.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Touched nothing.</summary>
    None = 0,

    /// <summary>Touched something at the side.</summary>
    Sides = 1,

    /// <summary>Touched something above.</summary>
    Above = 2,

    /// <summary>Touched something below: standing.</summary>
    Below = 4,
}

/// <summary>
/// A walking capsule moved by displacements: it slides along what it touches, steps up small
/// ledges and reports whether it stands on something. Not pushed by physics itself.
/// </summary>
public sealed class CharacterMover : Collider
{
    /// <summary>Centre of the capsule in local space.</summary>
    public Vector3 Center;

    /// <summary>Capsule radius.</summary>
    public float Radius = 0.4f;

    /// <summary>Capsule height, caps included.</summary>
    public float Height = 1.8f;

    /// <summary>Tallest ledge walked up without jumping.</summary>
    public float StepOffset = 0.35f;

    /// <summary>Steepest slope, degrees, that counts as ground.</summary>
    public float SlopeLimit = 50f;

    /// <summary>Stood on something at the end of the last move.</summary>
    public bool IsGrounded { get; internal set; }

    /// <summary>Sides touched by the last move.</summary>
    public CollisionFlags LastFlags { get; internal set; }

    /// <summary>Moves by a world displacement, sliding along colliders; returns what it touched. A disabled mover does not move.</summary>
    public CollisionFlags Move(Vector3 displacement) => PhysicsWorld.MoveCharacter(this, displacement);

    internal override void ShapeFields(out Vector3 center, out Vector3 extent) => (center, extent) = (Center, new Vector3(Radius, Height, 0));

    internal override WorldShape BuildShape() => BuildCapsule(Center, Radius, Height);
}

/// <summary>
/// A body moved by gravity and velocity, pushed out of walls and of other bodies. Its shapes are the
/// colliders on its object and children. Rotation is never simulated: bodies here are crates and
/// enemies that must stay upright.
/// </summary>
public sealed class RigidBody : Component
{
    // Room for its colliders, made with the body, not when it first moves.
    internal const int ShapeRoom = 4;

    // Its colliders, gathered once a step.
    internal readonly List<Collider> Carried = new(ShapeRoom);

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Falls under scene gravity.</summary>
    public bool UseGravity = true;

    /// <summary>Moved only by code, never by the simulation.</summary>
    public bool IsKinematic;

    /// <summary>Rotation is never changed by the simulation.</summary>
    public bool FreezeRotation = true;

    /// <summary>Mass, for pushing between bodies.</summary>
    public float Mass = 1f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => PhysicsWorld.AddBody(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => PhysicsWorld.RemoveBody(this);
}
