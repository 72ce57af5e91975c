namespace Duskholm.Platform;

/// <summary>
/// Removal and search by identity for the engine's live lists. List.Remove and Contains ask the
/// element type's equality comparer, which the runtime makes at the type's first use: a garbage
/// object mid-play, the first time a lamp, collider or pickup goes.
/// </summary>
internal static class Lists
{
    /// <summary>Removes the first entry that is <paramref name="item"/> itself; false when there is none.</summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        var i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>True when <paramref name="item"/> itself is in the list.</summary>
    public static bool HoldsSame<T>(this List<T> list, T item) where T : class => list.IndexOfSame(item) >= 0;

    /// <summary>Where <paramref name="item"/> itself first is in the list; -1 when it is not.</summary>
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (var i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }
}
