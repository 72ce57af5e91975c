using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Content.Levels;

/// <summary>Builds one placed object into the scene; returns the object others' links reach (or null).</summary>
public delegate SceneObject? ObjectBuilder(LevelBuild build);

/// <summary>
/// Reads and checks a placed object's fields and links once, when the level file is loaded,
/// and returns how to build it. Throw <see cref="PlacedObject.Error"/> or a field error for bad data.
/// </summary>
public delegate ObjectBuilder ObjectKind(PlacedObject obj, LevelPlan plan);

/// <summary>The kinds of placed object a level file may use, by name.</summary>
public static class ObjectKinds
{
    static readonly Dictionary<string, ObjectKind> Kinds = new(StringComparer.Ordinal);

    static ObjectKinds()
    {
        // Each subsystem adds its kinds here.
        StandardKinds.Register();
        EnemyKinds.Register();
        WeaponKinds.Register();
        InteractionKinds.Register();
    }

    /// <summary>The kind names known.</summary>
    public static IEnumerable<string> Names => Kinds.Keys;

    /// <summary>Adds or replaces a kind.</summary>
    public static void Register(string name, ObjectKind kind) => Kinds[name] = kind;

    /// <summary>True when a kind of that name is known.</summary>
    public static bool Has(string name) => Kinds.ContainsKey(name);

    internal static ObjectKind? Find(string name) => Kinds.GetValueOrDefault(name);
}

/// <summary>A level read and checked, ready to build any number of times.</summary>
public sealed class LevelPlan
{
    internal readonly List<(PlacedObject Source, ObjectBuilder Build)> Builders = [];
    internal readonly List<(Vector2 Min, Vector2 Max, int Floor)> Blockers = [];

    /// <summary>Where each prop written into the grid stands, by floor, column and row: placed once, when read.</summary>
    internal readonly Dictionary<(int Floor, int X, int Row), (string Model, Vector3 Position, float Yaw)> GridProps = [];

    internal LevelPlan(LevelData level) => Level = level;

    /// <summary>The level's data.</summary>
    public LevelData Level { get; }

    /// <summary>Where the level can be walked; made once the whole file is checked.</summary>
    public NavGrid Nav { get; internal set; } = null!;

    /// <summary>Marks a rectangle of a floor (world X, Z) as not walkable for the walk grid.</summary>
    public void Block(int floor, Vector2 min, Vector2 max) => Blockers.Add((min, max, floor));
}

/// <summary>The scene being built from a plan: where things go and what was built for each id.</summary>
public sealed class LevelBuild
{
    readonly Dictionary<string, SceneObject> _byId = new(StringComparer.Ordinal);
    readonly List<Action> _after = [];

    internal LevelBuild(LevelPlan plan, SceneObject root)
    {
        Plan = plan;
        Root = root;
    }

    /// <summary>The plan being built.</summary>
    public LevelPlan Plan { get; }

    /// <summary>The level's root object; static pieces go under it.</summary>
    public SceneObject Root { get; }

    /// <summary>The object built for an id (links resolve through this once everything is built).</summary>
    public SceneObject? Built(string id) => _byId.GetValueOrDefault(id);

    /// <summary>Runs an action once every object is built, to wire links between built objects.</summary>
    public void AfterBuild(Action action) => _after.Add(action);

    internal void Record(string id, SceneObject obj) => _byId[id] = obj;

    internal void RunAfterBuild()
    {
        foreach (var a in _after) a();
    }
}
