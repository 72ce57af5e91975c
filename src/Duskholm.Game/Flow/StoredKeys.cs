using System.Globalization;
using Duskholm.Platform;

namespace Duskholm.Game.Flow;

/// <summary>Every key of the stored settings, with the defaults their readers pass.</summary>
public static class StoredKeys
{
    /// <summary>Number of the level to play next; 1 also means there is nothing to continue.</summary>
    public const string Level = "level";

    /// <summary>Position of the held weapon in the carried list at the last level's end.</summary>
    public const string CurrentWeapon = "cWeapon";

    /// <summary>1 when the axe is carried, -1 otherwise.</summary>
    public const string Axe = "axe";

    /// <summary>Pistol: -1 not carried, otherwise its total rounds.</summary>
    public const string Pistol = "pistolet";

    /// <summary>Automatic rifle: -1 not carried, otherwise its total rounds.</summary>
    public const string Rifle = "avtomat";

    /// <summary>Carbine: -1 not carried, otherwise its total rounds.</summary>
    public const string Carbine = "karabin";

    /// <summary>Difficulty: 0 easy, 1 normal, 2 hard.</summary>
    public const string Mode = "mode";

    /// <summary>Interface language: 0 English, 1 Russian, 2 German.</summary>
    public const string Language = "cgl";

    /// <summary>Master volume.</summary>
    public const string AudioVolume = "AudioVolume";

    /// <summary>Camera rotation speed of the first-person controller.</summary>
    public const string RotateSpeed = "RotateSpeed";

    /// <summary>"level" when nothing is stored: the first level, nothing to continue.</summary>
    public const int DefaultLevel = 1;

    /// <summary>"cgl" as the boot component reads it: -1 marks the first run.</summary>
    public const int FirstRunLanguage = -1;

    /// <summary>"AudioVolume" when never set.</summary>
    public const float DefaultAudioVolume = 1f;

    /// <summary>"RotateSpeed" when never set.</summary>
    public const float DefaultRotateSpeed = 12f;

    /// <summary>The number of the last level, "S_010".</summary>
    public const int LastLevel = 10;

    /// <summary>Range of the volume sliders.</summary>
    public const float MinAudioVolume = 0f, MaxAudioVolume = 1f;

    /// <summary>Range of the camera-speed sliders.</summary>
    public const float MinRotateSpeed = 1f, MaxRotateSpeed = 40f;

    /// <summary>A weapon key's value when the weapon is not carried.</summary>
    public const int NotCarried = -1;

    /// <summary>The keys of the stored settings: progress first, then difficulty, language and the two user settings.</summary>
    public static readonly string[] All = [Level, CurrentWeapon, Axe, Pistol, Rifle, Carbine, Mode, Language, AudioVolume, RotateSpeed];

    /// <summary>Writes the progress reset of a new game and of the final screen, in its fixed order.</summary>
    public static void ResetProgress()
    {
        Platform.Settings.SetInt(Level, 1);
        Platform.Settings.SetInt(CurrentWeapon, 0);
        Platform.Settings.SetInt(Axe, NotCarried);
        Platform.Settings.SetInt(Pistol, NotCarried);
        Platform.Settings.SetInt(Rifle, NotCarried);
        Platform.Settings.SetInt(Carbine, NotCarried);
    }

    /// <summary>"AudioVolume" within the volume slider's range: a hand-edited file cannot deafen or mute past it.</summary>
    public static float ReadAudioVolume() =>
        Math.Clamp(Settings.GetFloat(AudioVolume, DefaultAudioVolume), MinAudioVolume, MaxAudioVolume);

    /// <summary>"RotateSpeed" within the camera slider's range.</summary>
    public static float ReadRotateSpeed() =>
        Math.Clamp(Settings.GetFloat(RotateSpeed, DefaultRotateSpeed), MinRotateSpeed, MaxRotateSpeed);

    /// <summary>The scene of the stored "level"; a number no level has plays the nearest one that exists, with a warning.</summary>
    public static string LevelScene(int stored)
    {
        var level = Math.Clamp(stored, DefaultLevel, LastLevel);
        if (level != stored)
            Log.Warning($"The stored level {stored.ToString(CultureInfo.InvariantCulture)} does not exist; playing level {level.ToString(CultureInfo.InvariantCulture)}.");
        return "S_0" + level.ToString(CultureInfo.InvariantCulture);
    }
}
