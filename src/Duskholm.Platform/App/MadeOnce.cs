using System.Collections.Concurrent;

namespace Duskholm.Platform;

/// <summary>
/// Things made by name once per run (generated pictures, synthesised sounds), safe across threads:
/// a name asked for while another thread makes it waits for that thread instead of making it twice.
/// </summary>
public sealed class MadeOnce<T>(Func<string, T?> make) where T : class
{
    readonly ConcurrentDictionary<string, Entry> _made = new(StringComparer.Ordinal);

    /// <summary>
    /// The thing of that name, made now if no thread made it before; null for a name <c>make</c> does
    /// not know (yet). A make that throws leaves nothing made: the next request tries again.
    /// </summary>
    public T? Get(string name)
    {
        var entry = _made.GetOrAdd(name, static _ => new Entry());
        var made = entry.Value(name, make);
        // An unknown name is not remembered: it may be given a recipe later.
        if (made == null) _made.TryRemove(new KeyValuePair<string, Entry>(name, entry));
        return made;
    }

    /// <summary>True once the thing of that name is made.</summary>
    public bool IsMade(string name) => _made.TryGetValue(name, out var entry) && entry.IsMade;

    /// <summary>Forgets what was made under the name; the next <see cref="Get"/> makes it again.</summary>
    public void Forget(string name) => _made.TryRemove(name, out _);

    /// <summary>
    /// Starts making these on the background makers (<see cref="MakeAheadThreads"/>), so later
    /// requests find them made. A failure is logged there and met again, with its error, where the
    /// thing is asked for.
    /// </summary>
    public void MakeAhead(IEnumerable<string> names, Action<string>? whenMade = null)
    {
        foreach (var name in names)
        {
            MakeAheadThreads.Add(() =>
            {
                try
                {
                    Get(name);
                }
                catch (Exception e)
                {
                    Log.Warning($"'{name}' could not be made ahead: {e.Message}");
                }
                whenMade?.Invoke(name);
            });
        }
    }

    // One name's thing: the first thread to ask makes it, others wait on the lock for it.
    sealed class Entry
    {
        readonly Lock _gate = new();
        volatile bool _made;
        T? _value;

        public bool IsMade => _made;

        public T? Value(string name, Func<string, T?> make)
        {
            if (_made) return _value;
            lock (_gate)
            {
                if (!_made)
                {
                    _value = make(name);
                    _made = true;
                }
                return _value;
            }
        }
    }
}
