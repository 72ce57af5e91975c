using System.Collections;

namespace Duskholm.Platform;

/// <summary>A running timed sequence: an iterator resumed by the engine after each wait.</summary>
public sealed class Sequence
{
    // The running iterator; the ones it was nested in wait below it. Most sequences never nest, so the
    // stack is made only when one does: a shot starts two sequences.
    IEnumerator? _top;
    Stack<IEnumerator>? _outer;
    Wait? _wait;
    int _yieldFrame;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    /// <summary>The component that started it.</summary>
    public Component Owner { get; }

    /// <summary>True while the sequence has steps left and was not stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the sequence where it stands; its remaining steps never run.</summary>
    public void Stop() => IsRunning = false;

    internal bool Ready => _wait == null ? Time.FrameCount > _yieldFrame : _wait.Done();

    // Runs steps until the next wait or the end.
    internal void Step()
    {
        while (IsRunning && _top != null)
        {
            var top = _top;
            if (!top.MoveNext())
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                case Wait w:
                    w.Begin();
                    _wait = w;
                    return;
                default:
                    _wait = null;
                    _yieldFrame = Time.FrameCount;
                    return;
            }
        }
        IsRunning = false;
    }
}

/// <summary>All running sequences; resumed in frame phase 5.</summary>
internal static class Sequences
{
    static readonly List<Sequence> Running = [];

    internal static int Count => Running.Count;

    internal static Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        // A sequence belongs to a live object; one started on an inactive object ends at once.
        if (!owner.SceneObject.ActiveCached || owner.State == ComponentState.Destroyed)
        {
            s.Stop();
            return s;
        }
        Running.Add(s);
        s.Step();
        return s;
    }

    internal static void StopAll(Component owner)
    {
        foreach (var s in Running)
            if (s.Owner == owner) s.Stop();
    }

    internal static void Resume()
    {
        var n = Running.Count;
        for (var i = 0; i < n; i++)
        {
            var s = Running[i];
            if (!s.IsRunning || !s.Ready) continue;
            try
            {
                s.Step();
            }
            catch (Exception e) when (!Engine.Strict)
            {
                s.Stop();
                Engine.Fault(s.Owner, e);
            }
        }
        Running.RemoveAll(static s => !s.IsRunning);
    }

    internal static void Reset() => Running.Clear();
}

/// <summary>Calls scheduled for a later moment of game time; fired in frame phase 6.</summary>
internal static class Delayed
{
    static readonly List<(Component Owner, Action Action, double At)> Pending = [];

    internal static void Add(Component owner, Action action, float seconds)
    {
        Pending.Add((owner, action, Time.GameTimeExact + Math.Max(0, seconds)));
        // Every pending call may fall due in one frame: the list they fire from grows as they are
        // scheduled (a level's zombies all at load), not mid-play when they come due.
        Due.EnsureCapacity(Pending.Capacity);
    }

    // Runs for every component retired: a lambda over the owner would allocate each time.
    internal static void CancelAll(Component owner)
    {
        for (var i = Pending.Count - 1; i >= 0; i--)
            if (Pending[i].Owner == owner) Pending.RemoveAt(i);
    }

    internal static void Fire()
    {
        if (Pending.Count == 0) return;
        var now = Time.GameTimeExact + 1e-6;
        var any = false;
        foreach (var p in Pending)
            if (p.At <= now) { any = true; break; }
        if (any) FireDue(now);
    }

    // The due calls leave the list (in order) before any fires, so a call may schedule another.
    static void FireDue(double now)
    {
        // What a throwing call left here had already left the pending calls: it stays dropped.
        Due.Clear();
        var kept = 0;
        for (var i = 0; i < Pending.Count; i++)
        {
            var p = Pending[i];
            if (p.At <= now) Due.Add(p);
            else Pending[kept++] = p;
        }
        Pending.RemoveRange(kept, Pending.Count - kept);
        // By index: a call that schedules another may give this list more room meanwhile.
        for (var i = 0; i < Due.Count; i++)
        {
            var (owner, action, _) = Due[i];
            if (owner.State != ComponentState.Destroyed) action();
        }
        Due.Clear();
    }

    // The calls fired this frame, kept between frames.
    static readonly List<(Component Owner, Action Action, double At)> Due = [];

    internal static void Reset()
    {
        Pending.Clear();
        Due.Clear();
    }
}
