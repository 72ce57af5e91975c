using System.Numerics;

namespace Duskholm.Platform;

/// <summary>Which axes a rotation or move is expressed in.</summary>
public enum Space
{
    /// <summary>The object's own axes.</summary>
    Self,

    /// <summary>The world's axes.</summary>
    World,
}

/// <summary>
/// Position, rotation and scale relative to a parent. The world is left-handed:
/// +X right, +Y up, +Z forward; a positive turn about Y turns right, a positive turn about X looks down.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> ChildList = [];
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform belongs to.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The parent, or null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in the order they were attached.</summary>
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice moves.</summary>
    // Kept as this transform's own count of changes on top of its parent's version, so a change costs
    // the same however many descendants the transform has.
    public int Version => Parent == null ? _ownVersion : _ownVersion + Parent.Version;

    int _ownVersion;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
            if (AgentFiling != 0) AgentGrid.BodyMoved(this);
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Scale in the world, ignoring rotation skew.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The object's forward axis (+Z) in the world; setting it turns the object to face that way.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's right axis (+X) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up axis (+Y) in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row vectors, System.Numerics order).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>Turns a point from local into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>Turns a world point into local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(p.Z, scale.Z));
    }

    /// <summary>Turns a direction from local into world axes (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns a world direction into local axes (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler angles in degrees, about its own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about an axis, its own or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Moves by a displacement, along its own axes or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Turns to face a world point.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-10f) Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the object stays where it is in the world.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var version = Version;
        CountWatchers(-_watchedBelow);
        Parent?.ChildList.RemoveSame(this);
        Parent = parent;
        parent?.ChildList.Add(this);
        CountWatchers(_watchedBelow);
        // Never back to a version seen before: caches keyed on it would take the new place for the old.
        _ownVersion = version - (parent?.Version ?? 0);
        if (parent != null) SceneObject.Persistent = false;
        if (keepWorld)
        {
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Touch();
        if (AgentFiling != 0) AgentGrid.BodyMoved(this);
        World.RefreshActive(SceneObject);
    }

    /// <summary>The direct child of that name, or a path "a/b/c" of names; null when missing.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            Transform? t = this;
            foreach (var part in name.Split('/'))
            {
                t = t?.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in ChildList)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>A descendant of that name at any depth, breadth first; null when missing.</summary>
    public Transform? FindDeep(string name)
    {
        var direct = Find(name);
        if (direct != null) return direct;
        foreach (var c in ChildList)
        {
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        var version = Version;
        CountWatchers(-_watchedBelow);
        Parent?.ChildList.RemoveSame(this);
        Parent = null;
        _ownVersion = version;
    }

    void Touch()
    {
        _ownVersion++;
        if (_watchedBelow > 0) TellPhysics();
    }

    // Only the branches holding colliders physics watches are walked.
    void TellPhysics()
    {
        var own = PhysicsWatchers?.Count ?? 0;
        if (own > 0 && !PhysicsMoved) PhysicsWorld.NoteMoved(this);
        // A body whose colliders are all its own (a zombie under its limbs) has no child to visit.
        if (_watchedBelow == own) return;
        foreach (var c in ChildList)
            if (c._watchedBelow > 0) c.TellPhysics();
    }

    internal void AddPhysicsWatcher(Collider c)
    {
        (PhysicsWatchers ??= []).Add(c);
        _watchedBelow++;
        CountWatchers(1);
    }

    internal void RemovePhysicsWatcher(Collider c)
    {
        if (PhysicsWatchers?.RemoveSame(c) != true) return;
        _watchedBelow--;
        CountWatchers(-1);
    }

    // Adds to the watched count of every ancestor.
    void CountWatchers(int n)
    {
        if (n == 0) return;
        for (var p = Parent; p != null; p = p.Parent) p._watchedBelow += n;
    }

    // Colliders on this object that physics refiles when it moves, and whether it is already listed.
    internal List<Collider>? PhysicsWatchers;
    int _watchedBelow; // watched colliders on this object and its descendants
    internal bool PhysicsMoved;

    // Filed by the agent grid as an agent's body (the grid's build, or 0): its moves are told to the grid.
    internal int AgentFiling;
    internal int AgentSlot;
    internal int RootStamp;

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0 : a / b;
}
