namespace Duskholm.Platform;

/// <summary>The player's actions read through their bindings in the options: keys, mouse buttons and the wheel.</summary>
public static class Controls
{
    /// <summary>Bindings a slot never takes: they keep their own job (fullscreen, the frame-rate counter).</summary>
    public static readonly Key[] Reserved = [Key.F11, Key.F3];

    /// <summary>The option holding slot 0 (primary) or 1 (secondary) of an action.</summary>
    public static KeyOption Slot(GameAction action, int slot)
    {
        var (primary, secondary) = Options.Bindings[(int)action];
        return slot == 0 ? primary : secondary;
    }

    /// <summary>The key in a slot (<see cref="Key.None"/> when unbound).</summary>
    public static Key Binding(GameAction action, int slot) => Options.Get(Slot(action, slot));

    /// <summary>True while a binding of the action is held; without <paramref name="pointer"/>, mouse bindings do not count.</summary>
    public static bool Held(GameAction action, bool pointer = true) =>
        pointer ? Any(action, static k => DesktopInput.GetKey(k)) : Any(action, static k => !k.IsPointer() && DesktopInput.GetKey(k));

    /// <summary>True in the frame a binding of the action was pressed.</summary>
    public static bool Pressed(GameAction action) => Any(action, static k => DesktopInput.GetKeyDown(k));

    /// <summary>
    /// Held, but not through a binding that <paramref name="claimant"/> shares while it <paramref name="claims"/>:
    /// the same key may change weapon and use, and the use prompt decides which.
    /// </summary>
    public static bool HeldUnlessClaimed(GameAction action, GameAction claimant, bool claims, bool pointer = true)
    {
        for (var slot = 0; slot < 2; slot++)
        {
            var k = Binding(action, slot);
            if (k == Key.None || (!pointer && k.IsPointer()) || !DesktopInput.GetKey(k)) continue;
            if (claims && IsBound(claimant, k)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Whether either slot of the action holds the key.</summary>
    public static bool IsBound(GameAction action, Key key) => key != Key.None && (Binding(action, 0) == key || Binding(action, 1) == key);

    /// <summary>Binds a slot; <see cref="Key.None"/> clears it. A reserved key is refused (false).</summary>
    public static bool Rebind(GameAction action, int slot, Key key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return false;
        Options.Set(Slot(action, slot), key);
        return true;
    }

    /// <summary>Every binding back to its default.</summary>
    public static void ResetBindings()
    {
        var all = new List<Option>();
        foreach (var (a, b) in Options.Bindings)
        {
            all.Add(a);
            all.Add(b);
        }
        Options.Store.Reset(all);
    }

    /// <summary>
    /// The other actions bound to the key in this slot: a key that does two things is a conflict the options
    /// screen shows. Use and next weapon may share one by design (the prompt decides).
    /// </summary>
    public static IReadOnlyList<GameAction> ConflictsOf(GameAction action, int slot)
    {
        var key = Binding(action, slot);
        var others = new List<GameAction>();
        if (key == Key.None) return others;
        foreach (var other in Enum.GetValues<GameAction>())
        {
            if (other == action || !IsBound(other, key) || SharedByDesign(action, other)) continue;
            others.Add(other);
        }
        return others;
    }

    static bool SharedByDesign(GameAction a, GameAction b) =>
        (a, b) is (GameAction.Use, GameAction.NextWeapon) or (GameAction.NextWeapon, GameAction.Use);

    static bool Any(GameAction action, Func<Key, bool> test)
    {
        for (var slot = 0; slot < 2; slot++)
        {
            var k = Binding(action, slot);
            if (k != Key.None && test(k)) return true;
        }
        return false;
    }
}
