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
}
