namespace Duskholm.Platform;

/// <summary>A named thing in the scene: a transform, a tag, a layer and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> ComponentList = [];
    internal int ComponentsVersion; // bumped when a component is added or destroyed: lets lookups be cached
    bool _activeSelf = true;
    internal bool ActiveCached;
    internal bool HasBeenActive;
    internal bool Persistent;
    internal bool DestroyQueued;

    /// <summary>Creates an active object in the current scene, at the world origin.</summary>
    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World.Register(this);
        if (parent != null) Transform.SetParent(parent.Transform, keepWorld: false);
        World.RefreshActive(this);
    }

    /// <summary>The object's name, used by find-by-name.</summary>
    public string Name { get; set; }

    /// <summary>The object's tag ("Untagged" unless set).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 … 31.</summary>
    public int Layer { get; set; }

    /// <summary>Static geometry: never moves; the renderer may merge it.</summary>
    public bool IsStatic { get; set; }

    /// <summary>The object's place in the world.</summary>
    public Transform Transform { get; }

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy => ActiveCached;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Activates or deactivates the object and with it its children.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        World.RefreshActive(this);
    }

    /// <summary>Adds a component; its load and enable calls run at once if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a constructed component; its load and enable calls run at once if the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        component.SceneObject = this;
        component.Hooks = component.FindHooks();
        World.CountHooks(component, 1);
        ComponentList.Add(component);
        ComponentsVersion++;
        World.Attach(component);
        return component;
    }

    /// <summary>The first component of the type, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && c.State != ComponentState.Destroyed) return t;
        return null;
    }

    /// <summary>True and the component when the object has one of the type.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component of the type to <paramref name="into"/>.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && c.State != ComponentState.Destroyed) into.Add(t);
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type on this object and its descendants.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveCached) return;
        GetComponents(into);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj) => World.QueueDestroy(obj);

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(SceneObject? obj, float seconds) => World.QueueDestroy(obj, seconds);

    /// <summary>Removes a component at the end of this frame.</summary>
    public static void Destroy(Component? component) => World.QueueRemove(component);

    /// <summary>Removes a component at once: its disable and destroy calls run now.</summary>
    public static void DestroyNow(Component? component)
    {
        if (component != null) World.RemoveNow(component);
    }

    /// <summary>Destroys the object and its children at once.</summary>
    public static void DestroyNow(SceneObject? obj) => World.DestroyNow(obj);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        obj.Transform.SetParent(null, keepWorld: true);
        obj.Persistent = true;
    }

    /// <summary>The first active object of that name, or null.</summary>
    public static SceneObject? Find(string name) => World.FindByName(name);

    /// <summary>The first active object with that tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => World.FindByTag(tag);

    /// <summary>Adds every active object with that tag to <paramref name="into"/>.</summary>
    public static void FindAllWithTag(string tag, List<SceneObject> into) => World.FindAllByTag(tag, into);

    /// <summary>The first live component of the type on an active object, or null.</summary>
    public static T? FindComponent<T>() where T : class => World.FindComponent<T>();

    /// <summary>Every live component of the type on active objects.</summary>
    public static void FindComponents<T>(List<T> into) where T : class => World.FindComponents(into);

    /// <inheritdoc/>
    public override string ToString() => Name;
}
