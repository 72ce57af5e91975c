using Duskholm.Platform.Tweening;

namespace Duskholm.Platform.UI;

/// <summary>
/// The widget layer's bookkeeping: the roots the draw walk starts from, the selectable widgets focus moves
/// between and the running fades, all kept as components come and go so no frame scans the scene.
/// </summary>
internal static class UiSystem
{
    // A root is a live canvas, or the top object above graphics that have no canvas (counted by those graphics).
    sealed class Root
    {
        public required SceneObject Obj;
        public Canvas? Canvas;
        public int Refs;
        public long Seq;
    }

    static readonly List<Root> Roots = [];
    static readonly Stack<Root> SpareRoots = new();
    static readonly List<SceneObject> Sorted = [];
    static readonly List<Graphic> Fading = [];
    internal static readonly List<Selectable> Selectables = [];
    static long _seq;

    /// <summary>Draw commands a frame of the loaded scene may make, counted as it loads.</summary>
    internal static int CommandRoom { get; private set; }

    /// <summary>Frame phase 4, after the per-frame calls: tweens and fades advance, keys move the focus.</summary>
    internal static void Frame()
    {
        Tweens.Advance();
        for (var i = Fading.Count - 1; i >= 0; i--)
        {
            if (i >= Fading.Count) continue;
            var g = Fading[i];
            if (g.AdvanceFade()) continue;
            StopFade(g);
        }
        UiInput.ReadKeys();
    }

    internal static void Reset()
    {
        Roots.Clear();
        SpareRoots.Clear();
        CommandRoom = 0;
        Sorted.Clear();
        Fading.Clear();
        Selectables.Clear();
        _seq = 0;
        UiInput.Reset();
        UiText.Reset();
        Tweens.Reset();
    }

    internal static void StartFade(Graphic g)
    {
        if (g.Fading) return;
        g.Fading = true;
        Fading.Add(g);
    }

    internal static void StopFade(Graphic g)
    {
        if (!g.Fading) return;
        g.Fading = false;
        var i = Fading.IndexOf(g);
        if (i < 0) return;
        Fading[i] = Fading[^1];
        Fading.RemoveAt(Fading.Count - 1);
    }

    internal static void AddRoot(SceneObject obj, Canvas canvas) => Roots.Add(NewRoot(obj, canvas));

    // A picture shown and hidden again and again (a prompt, a warning) takes the root it left.
    static Root NewRoot(SceneObject obj, Canvas? canvas)
    {
        if (!SpareRoots.TryPop(out var r)) return new Root { Obj = obj, Canvas = canvas, Refs = 1, Seq = _seq++ };
        (r.Obj, r.Canvas, r.Refs, r.Seq) = (obj, canvas, 1, _seq++);
        return r;
    }

    static void DropRoot(int i)
    {
        var r = Roots[i];
        Roots.RemoveAt(i);
        r.Obj = null!;
        r.Canvas = null;
        SpareRoots.Push(r);
    }

    /// <summary>
    /// Room, as a scene finishes loading, for everything its widgets can show: a root for each top object
    /// above graphics with no canvas, and the walk's and the draw list's entries for every graphic, shown
    /// yet or not. A prompt or a picture first shown mid-walk then grows no list.
    /// </summary>
    internal static void RoomForScene(IReadOnlyList<SceneObject> objects)
    {
        var graphics = 0;
        var tops = new HashSet<SceneObject>();
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            var comps = obj.Components;
            var has = false;
            for (var k = 0; k < comps.Count; k++)
                if (comps[k] is Graphic) { graphics++; has = true; }
            if (!has) continue;
            var top = obj.Transform;
            while (top.Parent != null) top = top.Parent;
            tops.Add(top.SceneObject);
        }
        Roots.EnsureCapacity(Roots.Count + tops.Count);
        Sorted.EnsureCapacity(Roots.Capacity);
        while (SpareRoots.Count < tops.Count) SpareRoots.Push(new Root { Obj = null! });
        Fading.EnsureCapacity(graphics);
        UiWalk.RoomFor(graphics);
        // A label makes a command a run of text: two each leaves room for a wrapped line.
        CommandRoom = graphics * 2;
    }

    internal static void RemoveRoot(SceneObject obj, Canvas canvas)
    {
        for (var i = 0; i < Roots.Count; i++)
            if (Roots[i].Canvas == canvas) { DropRoot(i); return; }
    }

    /// <summary>Counts a graphic that has no canvas above it under its top object; returns that object, or null under a canvas.</summary>
    internal static SceneObject? AddImplicitRoot(SceneObject obj)
    {
        var top = obj;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() != null) return null;
            top = t.SceneObject;
        }
        foreach (var r in Roots)
            if (r.Canvas == null && r.Obj == top) { r.Refs++; return top; }
        Roots.Add(NewRoot(top, null));
        return top;
    }

    internal static void RemoveImplicitRoot(SceneObject top)
    {
        for (var i = 0; i < Roots.Count; i++)
        {
            var r = Roots[i];
            if (r.Canvas != null || r.Obj != top) continue;
            if (--r.Refs <= 0) DropRoot(i);
            return;
        }
    }

    /// <summary>The objects to walk this frame: canvases by sort order then age; canvas-less tops count as order 0.</summary>
    internal static List<SceneObject> SortedRoots()
    {
        // Insertion sort: stable, no allocation, and the list is nearly always sorted already.
        for (var i = 1; i < Roots.Count; i++)
        {
            var r = Roots[i];
            var j = i - 1;
            while (j >= 0 && Before(r, Roots[j]))
            {
                Roots[j + 1] = Roots[j];
                j--;
            }
            Roots[j + 1] = r;
        }
        Sorted.Clear();
        foreach (var r in Roots)
        {
            if (!r.Obj.ActiveInHierarchy) continue;
            if (r.Canvas != null)
            {
                // A canvas inside another is drawn by the outer walk.
                if (!r.Canvas.IsActiveAndEnabled || HasCanvasAbove(r.Obj)) continue;
            }
            else if (r.Obj.Transform.Parent != null || r.Obj.GetComponent<Canvas>() != null) continue;
            Sorted.Add(r.Obj);
        }
        return Sorted;
    }

    static bool Before(Root a, Root b)
    {
        var oa = a.Canvas?.SortOrder ?? 0;
        var ob = b.Canvas?.SortOrder ?? 0;
        return oa != ob ? oa < ob : a.Seq < b.Seq;
    }

    static bool HasCanvasAbove(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() != null) return true;
        return false;
    }
}
