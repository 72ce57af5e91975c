using System.Numerics;

namespace Duskholm.Platform;

/// <summary>A recipe for an object tree; each spawn builds a fresh copy.</summary>
public sealed class Template(string name, Func<SceneObject> build)
{
    /// <summary>The template's name, for logs and content errors.</summary>
    public string Name { get; } = name;

    /// <summary>Builds a copy at a place; load and enable calls run once the whole copy exists.</summary>
    public SceneObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        World.BeginBatch();
        SceneObject root;
        try
        {
            root = build();
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            World.EndBatch();
        }
        return root;
    }

    /// <summary>Builds a copy at the origin.</summary>
    public SceneObject Spawn() => Spawn(Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Builds a copy now, switched off and out of every find, for <see cref="PreparedCopy.Place"/> to bring in
    /// later as <see cref="Spawn(Vector3, Quaternion, Transform?)"/> would: building one in the middle of play is a hitch.
    /// </summary>
    public PreparedCopy Prepare()
    {
        World.BeginBatch();
        var from = World.BatchMark;
        SceneObject root;
        SceneObject[] objects;
        try
        {
            root = build();
            root.SetActive(false);
        }
        finally
        {
            objects = World.TakeFromBatch(from);
            World.EndBatch();
        }
        PhysicsWorld.Expect(objects, 1);
        return new PreparedCopy(root, objects);
    }
}

/// <summary>A copy built ahead by <see cref="Template.Prepare"/>, waiting switched off.</summary>
public sealed class PreparedCopy
{
    readonly SceneObject[] _objects;

    readonly int _scene = PhysicsWorld.Generation;

    internal PreparedCopy(SceneObject root, SceneObject[] objects) => (Root, _objects) = (root, objects);

    /// <summary>The copy's root.</summary>
    public SceneObject Root { get; }

    /// <summary>False once placed or discarded, or once its scene has gone.</summary>
    public bool Waiting => !_done && !Root.IsDestroyed;

    bool _done;

    /// <summary>Puts the copy at a place and switches it on: its load and enable calls run as a spawn's would.</summary>
    public SceneObject Place(Vector3 position, Quaternion rotation)
    {
        if (!Waiting) throw new InvalidOperationException("a prepared copy is placed once, in its own scene");
        Finish();
        World.BeginBatch();
        try
        {
            Root.SetActive(true);
            Root.Transform.Position = position;
            Root.Transform.Rotation = rotation;
            World.Rejoin(_objects);
        }
        finally
        {
            World.EndBatch();
        }
        return Root;
    }

    /// <summary>Destroys a copy that will not be placed.</summary>
    public void Discard()
    {
        if (_done) return;
        Finish();
        SceneObject.Destroy(Root);
    }

    void Finish()
    {
        _done = true;
        // Physics forgets between scenes: what was kept for a copy of an earlier scene is already gone.
        if (_scene == PhysicsWorld.Generation) PhysicsWorld.Expect(_objects, -1);
    }
}
