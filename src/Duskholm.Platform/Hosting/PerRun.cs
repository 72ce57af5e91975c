namespace Duskholm.Platform;

/// <summary>
/// Statics that live for one run of the game, as a level's difficulty or the cached language do,
/// say here how they start over; <see cref="Engine.Reset"/> runs every one. A test process runs the
/// game many times, so a static that forgets to register carries one run into the next.
/// </summary>
public static class PerRun
{
    // Static constructors run on whichever thread first touches their class: an ad callback's worker may.
    static readonly object Gate = new();
    static readonly List<Action> Resets = [];

    /// <summary>Adds the reset of one owner's statics; call it once, from the owner's static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = [.. Resets];
        foreach (var reset in resets) reset();
    }
}
