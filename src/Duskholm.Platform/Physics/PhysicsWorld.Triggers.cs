using System.Runtime.InteropServices;

namespace Duskholm.Platform;

/// <summary>
/// Trigger events. After bodies move, every collider carried by a mover or a body is tested against
/// the triggers it meets. A pair gets Enter in its first step of overlap and Stay in each later
/// step; Leave comes in the first step it no longer overlaps, which is also the step after either
/// collider was disabled, destroyed or deactivated. Leaves of a step go out before its Enters, so
/// walking from one volume into the next reads as leave-then-enter.
/// </summary>
internal static partial class PhysicsWorld
{
    enum TriggerEvent : byte
    {
        Enter,
        Stay,
        Leave,
    }

    struct Pair
    {
        public Collider Trigger;
        public Collider Other;
        public int Seen;
    }

    static readonly Dictionary<long, Pair> Pairs = [];
    static readonly List<(Collider Trigger, Collider Other, TriggerEvent Kind, long Key)> Events = [];
    static readonly List<long> Gone = [];
    static readonly List<Collider> TriggerBuffer = [];
    static Component[] _dispatch = new Component[16];
    static int _triggerStep;

    // A walker in each trigger at once is the usual most: room for that is made as triggers come (a
    // level's build), so the first door or pickup walked into does not grow the lists mid-step.
    static void RoomForPairs()
    {
        var n = _gridTriggers + _columnTriggers;
        Pairs.EnsureCapacity(n);
        Events.EnsureCapacity(n);
        Gone.EnsureCapacity(n);
    }

    static void RunTriggers()
    {
        var step = ++_triggerStep;
        Events.Clear();
        PrepareQuery();
        for (var i = 0; i < Dynamic.Count; i++)
        {
            var c = Dynamic[i];
            Current(c);
            GatherTriggers(c.Shape.Min, c.Shape.Max, TriggerBuffer);
            foreach (var t in TriggerBuffer)
            {
                if (!t.IsTrigger || t == c || (t.Owner != null && t.Owner == c.Owner)) continue;
                // Two carried triggers would meet each other twice; keep one order of the pair.
                if (c.IsTrigger && t.Home == ColliderHome.Dynamic && t.Id > c.Id) continue;
                if (!LayersCollide(t.SceneObject.Layer, c.SceneObject.Layer)) continue;
                if (!Geometry.Penetration(t.Shape, c.Shape, out _, out _)) continue;
                var key = ((long)t.Id << 32) | (uint)c.Id;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(Pairs, key, out var existed);
                pair.Trigger = t;
                pair.Other = c;
                pair.Seen = step;
                Events.Add((t, c, existed ? TriggerEvent.Stay : TriggerEvent.Enter, key));
            }
        }
        TriggerBuffer.Clear();

        Gone.Clear();
        foreach (var (key, pair) in Pairs)
            if (pair.Seen != step) Gone.Add(key);
        foreach (var key in Gone)
        {
            var pair = Pairs[key];
            Pairs.Remove(key);
            Send(pair.Trigger, pair.Other, TriggerEvent.Leave);
            Send(pair.Other, pair.Trigger, TriggerEvent.Leave);
        }
        Gone.Clear();

        for (var i = 0; i < Events.Count; i++)
        {
            var (t, c, kind, key) = Events[i];
            // An earlier handler of this step may have switched one of them off: its Leave comes next step.
            if (t.Slot < 0 || c.Slot < 0)
            {
                if (kind == TriggerEvent.Enter) Pairs.Remove(key);
                continue;
            }
            Send(t, c, kind);
            Send(c, t, kind);
        }
        Events.Clear();
    }

    // Tells every live component with trigger hooks on the collider's object.
    static void Send(Collider self, Collider other, TriggerEvent kind)
    {
        var obj = self.SceneObject;
        if (obj.IsDestroyed) return;
        var list = obj.ComponentList;
        var n = list.Count;
        if (n == 0) return;
        // Copy: a handler may add or remove components; nested sends take a fresh buffer.
        var buffer = _dispatch;
        _dispatch = [];
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        list.CopyTo(buffer);
        for (var i = 0; i < n; i++)
        {
            var comp = buffer[i];
            if ((comp.Hooks & HookSet.Trigger) == 0 || !comp.IsLive) continue;
            switch (kind)
            {
                case TriggerEvent.Enter: comp.OnTriggerEnter(other); break;
                case TriggerEvent.Stay: comp.OnTriggerStay(other); break;
                default: comp.OnTriggerLeave(other); break;
            }
        }
        Array.Clear(buffer, 0, n);
        if (_dispatch.Length < buffer.Length) _dispatch = buffer;
    }
}
