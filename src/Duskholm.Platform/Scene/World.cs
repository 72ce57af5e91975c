namespace Duskholm.Platform;

/// <summary>
/// Owns every scene object and the dispatch lists built as components come and go.
/// Nothing here scans all objects per frame; finds scan only when asked.
/// </summary>
internal static class World
{
    static readonly List<SceneObject> Objects = [];
    static readonly List<Component> PendingStart = [];
    // Room for a busy frame's destroys from the start: a pickup taken or a shell spent grows no queue mid-walk.
    static readonly List<SceneObject> DestroyQueue = new(64);
    static readonly List<Component> RemoveQueue = new(64);
    static readonly List<(SceneObject Obj, double At)> TimedDestroys = new(64);
    static readonly List<SceneObject> BatchObjects = [];
    static int _batchDepth;

    internal static readonly DispatchList FrameList = new(0);
    internal static readonly DispatchList StepList = new(1);
    internal static readonly DispatchList GuiList = new(2);

    /// <summary>Every registered object, destroyed ones already removed.</summary>
    internal static IReadOnlyList<SceneObject> All => Objects;

    internal static void Reset()
    {
        Objects.Clear();
        PendingStart.Clear();
        DestroyQueue.Clear();
        RemoveQueue.Clear();
        TimedDestroys.Clear();
        BatchObjects.Clear();
        _batchDepth = 0;
        FrameList.Clear();
        StepList.Clear();
        GuiList.Clear();
    }

    internal static void Register(SceneObject obj)
    {
        Objects.Add(obj);
        if (_batchDepth > 0) BatchObjects.Add(obj);
    }

    // While a batch is open (a scene or template being built), load and enable calls wait,
    // so builders can set fields and links on every object before any component sees them.
    internal static void BeginBatch() => _batchDepth++;

    internal static void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Rented copies, as a wake may open a batch of its own: a copy brought in mid-play makes nothing here.
        var objs = Rent(BatchObjects, out var n);
        BatchObjects.Clear();
        for (var i = 0; i < n; i++)
        {
            var o = objs[i];
            if (o.IsDestroyed) continue;
            o.ActiveCached = ActiveByAncestry(o);
            if (o.ActiveCached) o.HasBeenActive = true;
        }
        // Components with an earlier load order wake first, across the whole batch (in order of load order, then of building).
        var early = SpareEarly.Count > 0 ? SpareEarly.Pop() : [];
        for (var i = 0; i < n; i++)
            foreach (var c in objs[i].ComponentList)
                if (LoadOrder.Of(c.GetType()) < 0) early.Add(c);
        for (var k = 1; k < early.Count; k++)
        {
            var c = early[k];
            var order = LoadOrder.Of(c.GetType());
            var j = k - 1;
            for (; j >= 0 && LoadOrder.Of(early[j].GetType()) > order; j--) early[j + 1] = early[j];
            early[j + 1] = c;
        }
        foreach (var c in early) Wake(c);
        early.Clear();
        SpareEarly.Push(early);
        for (var i = 0; i < n; i++)
        {
            var o = objs[i];
            if (o.IsDestroyed || !o.ActiveCached) continue;
            var components = Rent(o.ComponentList, out var m);
            for (var k = 0; k < m; k++) Wake(components[k]);
            Return(components, m);
        }
        Return(objs, n);
    }

    static readonly Stack<List<Component>> SpareEarly = [];

    internal static int BatchMark => BatchObjects.Count;

    // A copy built ahead (a prepared template) leaves the batch unwoken, switched off...
    internal static SceneObject[] TakeFromBatch(int from)
    {
        var objs = BatchObjects.GetRange(from, BatchObjects.Count - from).ToArray();
        BatchObjects.RemoveRange(from, objs.Length);
        return objs;
    }

    // ...and comes back into a batch, in the order it was built, when it is placed.
    internal static void Rejoin(SceneObject[] objs) => BatchObjects.AddRange(objs);

    static bool ActiveByAncestry(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (!t.SceneObject.ActiveSelf) return false;
        return true;
    }

    internal static bool InBatch => _batchDepth > 0;

    internal static void Attach(Component c)
    {
        if (InBatch) return;
        if (c.SceneObject.ActiveCached) Wake(c);
    }

    internal static void RefreshActive(SceneObject obj, bool recurse = true)
    {
        if (InBatch || obj.IsDestroyed) return;
        var parent = obj.Transform.Parent;
        var active = obj.ActiveSelf && (parent == null || parent.SceneObject.ActiveCached);
        // Copies (rented: the HUD shows and hides things every few frames), as a load or enable call may
        // add components to this object.
        var changed = active != obj.ActiveCached;
        if (changed || active)
        {
            obj.ActiveCached = active;
            if (changed && active) obj.HasBeenActive = true;
            var components = Rent(obj.ComponentList, out var n);
            for (var i = 0; i < n; i++)
            {
                var c = components[i];
                if (!changed)
                {
                    // Already active: components added during a batch still need waking.
                    if (c.State == ComponentState.Created || (c.Enabled && !c.IsLive)) Wake(c);
                }
                else if (active) Wake(c);
                else
                {
                    Sequences.StopAll(c);
                    RefreshLive(c);
                }
            }
            Return(components, n);
        }
        if (!recurse) return;
        var children = Rent(obj.Transform.ChildList, out var nc);
        for (var i = 0; i < nc; i++) RefreshActive(children[i].SceneObject);
        Return(children, nc);
    }

    static void Wake(Component c)
    {
        if (c.State == ComponentState.Destroyed || !c.SceneObject.ActiveCached) return;
        if (c.State == ComponentState.Created)
        {
            c.SetState(ComponentState.Loaded);
            c.OnLoad();
            if (c.State == ComponentState.Destroyed || !c.SceneObject.ActiveCached) return;
        }
        RefreshLive(c);
    }

    internal static void RefreshLive(Component c)
    {
        if (InBatch || c.State == ComponentState.Destroyed || c.State == ComponentState.Created) return;
        var live = c.Enabled && c.SceneObject.ActiveCached;
        if (live == c.IsLive) return;
        c.IsLive = live;
        if (live)
        {
            if (c.State == ComponentState.Started) AddToLists(c);
            else if (!PendingStart.HoldsSame(c)) PendingStart.Add(c);
            c.OnEnable();
        }
        else
        {
            RemoveFromLists(c);
            PendingStart.RemoveSame(c);
            c.OnDisable();
        }
    }

    internal static void CountHooks(Component c, int delta)
    {
        if ((c.Hooks & HookSet.Frame) != 0) FrameList.Counted(delta);
        if ((c.Hooks & HookSet.PhysicsStep) != 0) StepList.Counted(delta);
        if ((c.Hooks & HookSet.Gui) != 0) GuiList.Counted(delta);
    }

    static void AddToLists(Component c)
    {
        if ((c.Hooks & HookSet.Frame) != 0) FrameList.Add(c);
        if ((c.Hooks & HookSet.PhysicsStep) != 0) StepList.Add(c);
        if ((c.Hooks & HookSet.Gui) != 0) GuiList.Add(c);
    }

    static void RemoveFromLists(Component c)
    {
        FrameList.Remove(c);
        StepList.Remove(c);
        GuiList.Remove(c);
    }

    /// <summary>Frame phase 2: before-first-frame calls of components that went live since the last frame.</summary>
    internal static void RunStarts()
    {
        if (PendingStart.Count == 0) return;
        var batch = Take(PendingStart, out var n);
        for (var i = 0; i < n; i++)
        {
            var c = batch[i];
            if (!c.IsLive || c.State != ComponentState.Loaded) continue;
            c.SetState(ComponentState.Started);
            AddToLists(c);
            c.OnStart();
        }
        Return(batch, n);
    }

    // A queue's items are run from a rented copy, so a frame that starts or destroys something allocates
    // nothing; the queue is emptied first, as what runs may queue more.
    static T[] Take<T>(List<T> queue, out int count)
    {
        var batch = Rent(queue, out count);
        queue.Clear();
        return batch;
    }

    static T[] Rent<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(copy);
        return copy;
    }

    /// <summary>
    /// Rents and returns copies of each size up to what this scene holds, for each kind the frame
    /// copies, so the pool's first copy of a size (a spawn's batch, a busy frame's destroys) is not
    /// made mid-walk. Small copies are taken several deep, as showing a nested object (a weapon picked
    /// up) holds one for each level of it at once, and the pool sets up its shared stores the first
    /// time it is handed back more than one. After the first scene it finds them all made.
    /// </summary>
    internal static void WarmCopies()
    {
        var most = Math.Max(16, Objects.Count);
        for (var size = 16; size <= most; size *= 2)
        {
            var deep = size <= 32 ? NestedCopies : 1;
            Warm<SceneObject>(size, deep);
            Warm<Component>(size, deep);
            Warm<Transform>(size, deep);
        }
    }

    const int NestedCopies = 8;

    static void Warm<T>(int size, int deep)
    {
        var pool = System.Buffers.ArrayPool<T>.Shared;
        var held = new T[NestedCopies][];
        for (var i = 0; i < deep; i++) held[i] = pool.Rent(size);
        for (var i = 0; i < deep; i++) pool.Return(held[i]);
    }

    static void Return<T>(T[] copy, int count)
    {
        if (count == 0) return;
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(copy);
    }

    internal static void QueueDestroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        DestroyQueue.Add(obj);
    }

    internal static void QueueDestroy(SceneObject? obj, float seconds)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (seconds <= 0) { QueueDestroy(obj); return; }
        TimedDestroys.Add((obj, Time.GameTimeExact + seconds));
    }

    internal static void QueueRemove(Component? c)
    {
        if (c == null || c.State == ComponentState.Destroyed || RemoveQueue.HoldsSame(c)) return;
        RemoveQueue.Add(c);
    }

    /// <summary>Frame phase 6 (with delayed calls): objects whose destroy delay ran out.</summary>
    internal static void RunTimedDestroys()
    {
        for (var i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = TimedDestroys[i];
            if (obj.IsDestroyed) { TimedDestroys.RemoveAt(i); continue; }
            if (Time.GameTimeExact + 1e-6 < at) continue;
            TimedDestroys.RemoveAt(i);
            QueueDestroy(obj);
        }
    }

    /// <summary>Frame phase 8: queued destroys and component removals take effect.</summary>
    internal static void RunEndOfFrame()
    {
        while (RemoveQueue.Count > 0 || DestroyQueue.Count > 0)
        {
            if (RemoveQueue.Count > 0)
            {
                var removes = Take(RemoveQueue, out var n);
                for (var i = 0; i < n; i++) RemoveNow(removes[i]);
                Return(removes, n);
            }
            if (DestroyQueue.Count > 0)
            {
                var destroys = Take(DestroyQueue, out var n);
                for (var i = 0; i < n; i++) DestroyNow(destroys[i]);
                Return(destroys, n);
            }
        }
        FrameList.Compact();
        StepList.Compact();
        GuiList.Compact();
    }

    internal static void RemoveNow(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        Retire(c);
        c.SceneObject.ComponentList.RemoveSame(c);
    }

    // Disable (if live), stop its sequences and calls, then the destroy call if it ever loaded.
    static void Retire(Component c)
    {
        CountHooks(c, -1);
        if (c.IsLive)
        {
            c.IsLive = false;
            RemoveFromLists(c);
            c.OnDisable();
        }
        PendingStart.RemoveSame(c);
        Sequences.StopAll(c);
        Delayed.CancelAll(c);
        var loaded = c.State != ComponentState.Created;
        c.SetState(ComponentState.Destroyed);
        c.SceneObject.ComponentsVersion++;
        if (loaded) c.OnDestroy();
    }

    internal static void DestroyNow(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        // Copies, as the destroy calls may change either list; rented, as a pickup or a corpse going must not allocate.
        var children = Rent(obj.Transform.ChildList, out var nc);
        for (var i = 0; i < nc; i++) DestroyNow(children[i].SceneObject);
        Return(children, nc);
        var components = Rent(obj.ComponentList, out var n);
        for (var i = 0; i < n; i++)
            if (components[i].State != ComponentState.Destroyed) Retire(components[i]);
        Return(components, n);
        obj.ActiveCached = false;
        obj.Transform.DetachForDestroy();
        Objects.RemoveSame(obj);
        BatchObjects.RemoveSame(obj);
    }

    /// <summary>Destroys every object that does not survive scene loads.</summary>
    internal static void ClearScene()
    {
        foreach (var o in Objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.Persistent) DestroyNow(o);
        DestroyQueue.RemoveAll(o => o.IsDestroyed);
        TimedDestroys.RemoveAll(t => t.Obj.IsDestroyed);
        RemoveQueue.RemoveAll(c => c.State == ComponentState.Destroyed);
        FrameList.Compact();
        StepList.Compact();
        GuiList.Compact();
    }

    internal static SceneObject? FindByName(string name)
    {
        foreach (var o in Objects)
            if (o.ActiveCached && o.Name == name) return o;
        return null;
    }

    internal static SceneObject? FindByTag(string tag)
    {
        foreach (var o in Objects)
            if (o.ActiveCached && o.Tag == tag) return o;
        return null;
    }

    internal static void FindAllByTag(string tag, List<SceneObject> into)
    {
        foreach (var o in Objects)
            if (o.ActiveCached && o.Tag == tag) into.Add(o);
    }

    internal static T? FindComponent<T>() where T : class
    {
        foreach (var o in Objects)
        {
            if (!o.ActiveCached) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal static void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var o in Objects)
            if (o.ActiveCached) o.GetComponents(into);
    }
}

/// <summary>A list of components for one hook; removal leaves a hole that is closed after the pass.</summary>
internal sealed class DispatchList(int slot)
{
    Component?[] _items = new Component?[64];
    int _count;
    bool _holes;
    int _inBeing;

    // Components with this hook that exist, live or not (built ahead, switched off): the list has room
    // for them all as they are made, so one coming in mid-walk grows nothing.
    public void Counted(int delta)
    {
        _inBeing = Math.Max(0, _inBeing + delta);
        if (_inBeing > _items.Length) Array.Resize(ref _items, Math.Max(_inBeing, _items.Length * 2));
    }

    public int Count => _count;

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (c.Slots[slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        c.Slots[slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var i = c.Slots[slot];
        if (i < 0) return;
        _items[i] = null;
        c.Slots[slot] = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        var j = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            c.Slots[slot] = j;
            _items[j++] = c;
        }
        Array.Clear(_items, j, _count - j);
        _count = j;
        _holes = false;
    }

    public void Clear()
    {
        for (var i = 0; i < _count; i++)
            if (_items[i] is { } c) c.Slots[slot] = -1;
        Array.Clear(_items);
        _count = 0;
        _holes = false;
        _inBeing = 0;
    }
}
