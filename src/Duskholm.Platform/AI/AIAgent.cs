using System.Numerics;

namespace Duskholm.Platform;

/// <summary>
/// The thinking part of an <see cref="AIAgentComponent"/>: its working memory, and the one way it
/// moves its body (steering round other agents, turning to face where it walks).
/// </summary>
public sealed class AIAgent
{
    float _fall;

    internal AIAgent(AIAgentComponent component) => Component = component;

    /// <summary>The component this agent belongs to.</summary>
    public AIAgentComponent Component { get; }

    /// <summary>The agent's named variables.</summary>
    public WorkingMemory WorkingMemory { get; } = new();

    /// <summary>The transform the agent moves: <see cref="AIAgentComponent.Body"/>, or the component's own object.</summary>
    public Transform Body => Component.Body ?? Component.Transform;

    /// <summary>Horizontal velocity of the last step, after separation.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Sets a number in working memory.</summary>
    public void SetVariable(string name, float value) => WorkingMemory.Set(name, value);

    /// <summary>Sets a flag in working memory.</summary>
    public void SetVariable(string name, bool value) => WorkingMemory.Set(name, value);

    /// <summary>Sets a point in working memory.</summary>
    public void SetVariable(string name, Vector3 value) => WorkingMemory.Set(name, value);

    /// <summary>Sets an object in working memory (a scene object or transform to follow, say).</summary>
    public void SetVariable(string name, object? value) => WorkingMemory.Set(name, value);

    /// <summary>A number from working memory, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback = 0) => WorkingMemory.GetFloat(name, fallback);

    /// <summary>A flag from working memory, or <paramref name="fallback"/>.</summary>
    public bool GetBool(string name, bool fallback = false) => WorkingMemory.GetBool(name, fallback);

    /// <summary>A point from working memory, or <paramref name="fallback"/>.</summary>
    public Vector3 GetVector3(string name, Vector3 fallback = default) => WorkingMemory.GetVector3(name, fallback);

    /// <summary>An object from working memory, or null.</summary>
    public object? GetObject(string name) => WorkingMemory.GetObject(name);

    /// <summary>
    /// Moves the body one step at a horizontal <paramref name="velocity"/>, eased apart from agents it
    /// crowds, turning toward <paramref name="face"/> (or the way it goes when that is zero). Uses the
    /// body's character mover when it has one, else its rigid body, else moves the transform.
    /// </summary>
    public void Move(Vector3 velocity, Vector3 face, float dt)
    {
        var body = Body;
        var pos = body.Position;
        velocity.Y = 0;
        var speed = velocity.Length();
        velocity += AgentGrid.Separation(Component, pos) * MathF.Max(speed, Component.SeparationSpeed);
        Velocity = velocity;

        face.Y = 0;
        if (face.LengthSquared() < 1e-6f) face = velocity;
        if (face.LengthSquared() > 1e-6f) Turn(body, face, dt);

        var owner = body.SceneObject;
        FindCarriers(owner);
        var mover = _mover;
        if (mover != null && mover.IsActiveAndEnabled)
        {
            // A mover is not pushed by gravity itself: the agent keeps it on the ground.
            _fall = mover.IsGrounded ? -1f : _fall + Physics.Gravity.Y * dt;
            mover.Move(velocity * dt + new Vector3(0, _fall * dt, 0));
            AgentGrid.Moved(Component);
            return;
        }
        var rigid = _rigid;
        if (rigid != null && rigid.IsActiveAndEnabled && !rigid.IsKinematic)
        {
            rigid.Velocity = new Vector3(velocity.X, rigid.Velocity.Y, velocity.Z);
            return;
        }
        body.Position = pos + velocity * dt;
        AgentGrid.Moved(Component);
    }

    // What moves the body, looked up again only when the body's components change.
    CharacterMover? _mover;
    RigidBody? _rigid;
    SceneObject? _carriersOf;
    int _carriersVersion;

    void FindCarriers(SceneObject owner)
    {
        if (owner == _carriersOf && owner.ComponentsVersion == _carriersVersion) return;
        _carriersOf = owner;
        _carriersVersion = owner.ComponentsVersion;
        _mover = owner.GetComponent<CharacterMover>();
        _rigid = owner.GetComponent<RigidBody>();
    }

    void Turn(Transform body, Vector3 face, float dt)
    {
        var want = MathF.Atan2(face.X, face.Z) * MathUtil.Rad2Deg;
        var have = MathF.Atan2(body.Forward.X, body.Forward.Z) * MathUtil.Rad2Deg;
        var delta = want - have;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        var most = Component.TurnSpeed * dt;
        var yaw = have + Math.Clamp(delta, -most, most);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
    }
}
