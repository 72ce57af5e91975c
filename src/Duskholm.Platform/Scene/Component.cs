using System.Collections;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Duskholm.Platform;

/// <summary>Where a component is in its life. Transitions only move forward.</summary>
public enum ComponentState
{
    /// <summary>Added to an object that has never been active.</summary>
    Created,

    /// <summary>Its load call ran; the before-first-frame call is still to come.</summary>
    Loaded,

    /// <summary>Its before-first-frame call ran; it takes part in frames.</summary>
    Started,

    /// <summary>Removed or destroyed with its object.</summary>
    Destroyed,
}

/// <summary>A behaviour attached to a scene object. Hooks are empty virtuals called by the engine.</summary>
// The trimmer keeps every component's methods, so the hook cache still sees which ones a type overrides.
[DynamicallyAccessedMembers(HookCache.Looked)]
public abstract class Component
{
    bool _enabled = true;
    internal bool IsLive; // enabled and its object active: OnEnable ran, OnDisable not yet
    internal readonly int[] Slots = [-1, -1, -1];
    internal HookSet Hooks;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>Where the component is in its life.</summary>
    public ComponentState State { get; internal set; }

    /// <summary>The owning object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The owning object's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>Enabled components take part in frames while their object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshLive(this);
        }
    }

    /// <summary>True while enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>Runs once, when the object is first active (at once if it already is).</summary>
    protected internal virtual void OnLoad() { }

    /// <summary>Runs each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs each time the component stops being enabled on an active object.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once, at the start of the first frame after the component went live.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Runs every frame while live.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Runs every fixed physics step while live.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Runs in the immediate-mode GUI pass while live.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>Runs when another collider first overlaps a trigger on this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Runs every physics step while another collider stays in a trigger on this object.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Runs when another collider leaves a trigger on this object.</summary>
    protected internal virtual void OnTriggerLeave(Collider other) { }

    /// <summary>Runs when the component or its object is destroyed, if it ever loaded.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence. It runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Sequences.Start(this, routine);

    /// <summary>Stops a running sequence; a null or finished one is ignored.</summary>
    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllSequences() => Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void Schedule(Action action, float seconds) => Delayed.Add(this, action, seconds);

    /// <summary>Cancels every delayed call this component scheduled.</summary>
    public void CancelScheduled() => Delayed.CancelAll(this);

    /// <summary>Gets a component of the type on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    internal HookSet FindHooks() => HookCache.For(GetType());

    internal void SetState(ComponentState next)
    {
        Debug.Assert(next > State, $"{GetType().Name}: {State} -> {next}");
        State = next;
    }
}

/// <summary>Which hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    Gui = 4,
    Trigger = 8,
}

internal static class HookCache
{
    public const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    static readonly Dictionary<Type, HookSet> Known = [];

    public static HookSet For([DynamicallyAccessedMembers(Looked)] Type type)
    {
        if (Known.TryGetValue(type, out var set)) return set;
        set = HookSet.None;
        if (Overrides(type, nameof(Component.OnFrame))) set |= HookSet.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= HookSet.PhysicsStep;
        if (Overrides(type, nameof(Component.OnGui))) set |= HookSet.Gui;
        // Compiled as the level loads, on a worker: a trigger's handler first runs mid-play, when the
        // player walks in, and the runtime makes garbage compiling it.
        if (Overrides(type, nameof(Component.OnTriggerEnter), compile: true) | Overrides(type, nameof(Component.OnTriggerStay), compile: true)
            | Overrides(type, nameof(Component.OnTriggerLeave), compile: true))
            set |= HookSet.Trigger;
        Known[type] = set;
        return set;
    }

    static bool Overrides([DynamicallyAccessedMembers(Looked)] Type type, string name, bool compile = false)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (method == null || method.DeclaringType == typeof(Component)) return false;
        if (compile && System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
            ThreadPool.UnsafeQueueUserWorkItem(static handle => Compile(handle), method.MethodHandle, preferLocal: false);
        return true;
    }

    static void Compile(RuntimeMethodHandle handle)
    {
        try
        {
            System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(handle);
        }
        catch (Exception)
        {
            // Not compiled ahead: it is compiled at its first call, as it was.
        }
    }
}
