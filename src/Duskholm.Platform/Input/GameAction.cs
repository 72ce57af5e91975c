namespace Duskholm.Platform;

/// <summary>What the player does with a key, mouse button or wheel; each has two bindings in the options.</summary>
public enum GameAction
{
    /// <summary>Walk forward.</summary>
    WalkForward,

    /// <summary>Walk back.</summary>
    WalkBack,

    /// <summary>Step left.</summary>
    WalkLeft,

    /// <summary>Step right.</summary>
    WalkRight,

    /// <summary>Shoot or swing.</summary>
    Attack,

    /// <summary>Reload the held gun.</summary>
    Reload,

    /// <summary>The previous carried weapon.</summary>
    PreviousWeapon,

    /// <summary>The next carried weapon.</summary>
    NextWeapon,

    /// <summary>Use or take what the prompt shows.</summary>
    Use,

    /// <summary>Switch the flashlight.</summary>
    Flashlight,

    /// <summary>Open the pause panel.</summary>
    Pause,
}
