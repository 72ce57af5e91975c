namespace Duskholm.Platform;

/// <summary>Which of the player's volume options a sound follows, under the master volume.</summary>
public enum AudioChannel
{
    /// <summary>The game's sounds.</summary>
    Effects,

    /// <summary>Music and ambience.</summary>
    Music,

    /// <summary>The interface's clicks.</summary>
    Interface,
}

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

    /// <summary>The player's level for a channel (0 … 1), applied with the master volume.</summary>
    public static float ChannelVolume(AudioChannel channel) => channel switch
    {
        AudioChannel.Music => Options.Get(Options.MusicVolume),
        AudioChannel.Interface => Options.Get(Options.InterfaceVolume),
        _ => Options.Get(Options.EffectsVolume),
    };

    /// <summary>What a source at <paramref name="volume"/> on <paramref name="channel"/> is heard at: source × channel × master.</summary>
    public static float Heard(float volume, AudioChannel channel) => Math.Clamp(volume, 0f, 1f) * ChannelVolume(channel) * MasterVolume;

    internal static void Reset()
    {
        _master = 1f;
        AudioSource.ResetPlayed();
    }
}
