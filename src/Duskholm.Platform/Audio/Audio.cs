namespace Duskholm.Platform;

/// <summary>The game's sound output.</summary>
public static class Audio
{
    static float _master = 1f;

    /// <summary>Master volume 0 … 1 applied to every source.</summary>
    public static float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    internal static void Reset() => _master = 1f;
}
