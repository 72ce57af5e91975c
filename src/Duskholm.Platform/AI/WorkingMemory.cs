using System.Numerics;

namespace Duskholm.Platform;

/// <summary>What a working-memory variable holds.</summary>
public enum MemoryKind
{
    /// <summary>Never set.</summary>
    None,

    /// <summary>A number.</summary>
    Float,

    /// <summary>A flag.</summary>
    Bool,

    /// <summary>A point or direction.</summary>
    Vector3,

    /// <summary>Any object: a scene object, a transform, a component.</summary>
    Object,
}

/// <summary>
/// An agent's named variables. Values are stored unboxed, so behaviours can read them every step
/// without allocating; a read of the wrong kind gives the fallback.
/// </summary>
public sealed class WorkingMemory
{
    struct Slot
    {
        public string Name;
        public MemoryKind Kind;
        public float Float;
        public bool Bool;
        public Vector3 Vector;
        public object? Object;
    }

    // An agent holds a handful of variables, read every step by names that are the behaviours' own
    // constants: looked through in order, the same string first, they cost less than hashing the name and
    // keep the agent's memory in one array. Room for the usual target, speed and flag, made with the agent.
    Slot[] _slots = new Slot[4];
    int _count;

    int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_slots[i].Name, name)) return i;
        for (var i = 0; i < _count; i++)
            if (string.Equals(_slots[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    bool TryGet(string name, out Slot slot)
    {
        var i = IndexOf(name);
        slot = i >= 0 ? _slots[i] : default;
        return i >= 0;
    }

    void Put(string name, Slot slot)
    {
        var i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _slots.Length) Array.Resize(ref _slots, _count * 2);
            i = _count++;
        }
        slot.Name = name;
        _slots[i] = slot;
    }

    /// <summary>Sets a number.</summary>
    public void Set(string name, float value) => Put(name, new Slot { Kind = MemoryKind.Float, Float = value });

    /// <summary>Sets a flag.</summary>
    public void Set(string name, bool value) => Put(name, new Slot { Kind = MemoryKind.Bool, Bool = value });

    /// <summary>Sets a point or direction.</summary>
    public void Set(string name, Vector3 value) => Put(name, new Slot { Kind = MemoryKind.Vector3, Vector = value });

    /// <summary>Sets an object (null clears the variable); a boxed number, flag or point is stored as one.</summary>
    public void Set(string name, object? value)
    {
        switch (value)
        {
            case null:
                Remove(name);
                break;
            case float f:
                Set(name, f);
                break;
            case int i:
                Set(name, (float)i);
                break;
            case bool b:
                Set(name, b);
                break;
            case Vector3 v:
                Set(name, v);
                break;
            default:
                Put(name, new Slot { Kind = MemoryKind.Object, Object = value });
                break;
        }
    }

    /// <summary>What the variable holds, or <see cref="MemoryKind.None"/>.</summary>
    public MemoryKind KindOf(string name) => TryGet(name, out var s) ? s.Kind : MemoryKind.None;

    /// <summary>A number, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback = 0) =>
        TryGet(name, out var s) && s.Kind == MemoryKind.Float ? s.Float : fallback;

    /// <summary>A flag, or <paramref name="fallback"/>.</summary>
    public bool GetBool(string name, bool fallback = false) =>
        TryGet(name, out var s) && s.Kind == MemoryKind.Bool ? s.Bool : fallback;

    /// <summary>A point, or <paramref name="fallback"/>.</summary>
    public Vector3 GetVector3(string name, Vector3 fallback = default) =>
        TryGet(name, out var s) && s.Kind == MemoryKind.Vector3 ? s.Vector : fallback;

    /// <summary>An object, or null.</summary>
    public object? GetObject(string name) =>
        TryGet(name, out var s) && s.Kind == MemoryKind.Object ? s.Object : null;

    /// <summary>
    /// The world position a variable stands for: a point as it is, a scene object, transform or
    /// component by its transform. False when unset, destroyed or of another kind.
    /// </summary>
    public bool TryGetPosition(string name, out Vector3 position)
    {
        position = default;
        if (!TryGet(name, out var s)) return false;
        switch (s.Kind)
        {
            case MemoryKind.Vector3:
                position = s.Vector;
                return true;
            case MemoryKind.Object:
                var t = s.Object switch
                {
                    SceneObject o when !o.IsDestroyed => o.Transform,
                    Transform tr when !tr.SceneObject.IsDestroyed => tr,
                    Component c when c.State != ComponentState.Destroyed => c.Transform,
                    _ => null,
                };
                if (t == null) return false;
                position = t.Position;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Forgets one variable.</summary>
    public void Remove(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return;
        Array.Copy(_slots, i + 1, _slots, i, _count - i - 1);
        _slots[--_count] = default;
    }

    /// <summary>Forgets every variable.</summary>
    public void Clear()
    {
        Array.Clear(_slots, 0, _count);
        _count = 0;
    }
}
