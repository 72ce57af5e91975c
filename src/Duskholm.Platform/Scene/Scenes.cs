namespace Duskholm.Platform;

/// <summary>An asynchronous scene load; the new scene replaces the old one when it is done.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => Name = name;

    /// <summary>The scene being loaded.</summary>
    public string Name { get; }

    /// <summary>True once the scene has replaced the previous one (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    internal int ReadyFrame;
}

/// <summary>The scene catalogue in build order, and loading by name.</summary>
public static class Scenes
{
    static readonly List<(string Name, Action Build)> Catalogue = [];
    static string? _pending;
    static SceneLoad? _pendingAsync;
    static int _builtFrame = -1;

    /// <summary>Name of the scene that is loaded now ("" before the first load).</summary>
    public static string ActiveName { get; private set; } = "";

    /// <summary>Build index of the scene that is loaded now (-1 before the first load).</summary>
    public static int ActiveBuildIndex { get; private set; } = -1;

    /// <summary>The scene names in build order.</summary>
    public static IReadOnlyList<string> Names => Catalogue.ConvertAll(c => c.Name);

    /// <summary>Raised after a scene has been built and its objects loaded.</summary>
    public static event Action<string>? Loaded;

    /// <summary>Adds a scene at the next build index; <paramref name="build"/> creates its objects.</summary>
    public static void Register(string name, Action build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene '{name}' is registered twice");
        Catalogue.Add((name, build));
    }

    /// <summary>Build index of a scene, or -1 when no scene has that name.</summary>
    public static int IndexOf(string name) => Catalogue.FindIndex(c => c.Name == name);

    /// <summary>True when a scene of that name is in the build.</summary>
    public static bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>True from a load's request to the end of the frame that built the new scene.</summary>
    public static bool IsLoading => _pending != null || _pendingAsync != null || _builtFrame == Time.FrameCount;

    /// <summary>Replaces the current scene with the named one at the start of the next frame.</summary>
    public static void Load(string name)
    {
        if (!Check(name)) return;
        _pending = name;
        _pendingAsync = null;
    }

    /// <summary>Starts loading the named scene in the background; it replaces the current one a frame later.</summary>
    public static SceneLoad LoadAsync(string name)
    {
        var load = new SceneLoad(name);
        if (!Check(name))
        {
            load.IsDone = true;
            return load;
        }
        load.ReadyFrame = Time.FrameCount + 2;
        _pendingAsync = load;
        _pending = null;
        return load;
    }

    /// <summary>Builds the named scene now, replacing the current one. Hosts and tests use it to start.</summary>
    public static bool LoadNow(string name)
    {
        if (!Check(name)) return false;
        _pending = null;
        _pendingAsync = null;
        Replace(name);
        return true;
    }

    /// <summary>
    /// Builds now a scene that the one just built asked for at once (the boot scene asks for the menu), so a
    /// host can build it beside its opening window instead of in the first frame. The next frame still counts
    /// as the one that built it. Returns false when nothing was asked for.
    /// </summary>
    public static bool LoadRequestedNow()
    {
        if (_pending == null) return false;
        var name = _pending;
        _pending = null;
        _builtFrame = Time.FrameCount + 1;
        Replace(name);
        return true;
    }

    static bool Check(string name)
    {
        if (IndexOf(name) >= 0) return true;
        Log.Error($"Scene '{name}' is not in the build.");
        return false;
    }

    // Frame phase 1: a load requested earlier replaces the scene.
    internal static void ApplyPending()
    {
        if (_pending != null)
        {
            var name = _pending;
            _pending = null;
            _builtFrame = Time.FrameCount;
            Replace(name);
        }
        else if (_pendingAsync != null && Time.FrameCount >= _pendingAsync.ReadyFrame)
        {
            var load = _pendingAsync;
            _pendingAsync = null;
            _builtFrame = Time.FrameCount;
            Replace(load.Name);
            load.IsDone = true;
        }
    }

    static void Replace(string name)
    {
        var index = IndexOf(name);
        World.ClearScene();
        ActiveName = name;
        ActiveBuildIndex = index;
        World.BeginBatch();
        try
        {
            Catalogue[index].Build();
        }
        finally
        {
            World.EndBatch();
        }
        UI.UiSystem.RoomForScene(World.All);
        World.WarmCopies();
        Loaded?.Invoke(name);
    }

    internal static void Reset(bool keepCatalogue)
    {
        if (!keepCatalogue) Catalogue.Clear();
        _pending = null;
        _pendingAsync = null;
        _builtFrame = -1;
        ActiveName = "";
        ActiveBuildIndex = -1;
        Loaded = null;
    }
}
