using System.Numerics;

namespace Duskholm.Raylib.Input;

// The namespace Duskholm.Raylib would hide the raylib bindings without this.
using Raylib = Raylib_cs.Raylib;

/// <summary>The arithmetic of the input devices, kept apart so it can be checked without a window.</summary>
internal static class InputMath
{
    /// <summary>
    /// Look-axis units per pixel per second. The controller turns by axis × step time × rotate
    /// speed degrees, so at its default speed of 12 about 1000 pixels of mouse travel is a half turn.
    /// </summary>
    public const float DefaultMouseSensitivity = 0.015f;

    /// <summary>Stick deflection 1 as a look-axis value: about 150°/s at the default rotate speed.</summary>
    public const float StickLookRate = 12.5f;

    /// <summary>Default radial dead zone of the sticks.</summary>
    public const float DefaultDeadZone = 0.2f;

    /// <summary>
    /// Mouse motion of one frame as a look rate. The physics steps that follow consume the rate
    /// over the same game time the frame covered, so the total turn equals the total travel times
    /// the sensitivity at any frame rate; a frame with no time (paused) gives no turn.
    /// </summary>
    public static float MouseRate(float deltaPixels, float frameSeconds, float sensitivity) =>
        frameSeconds > 1e-6f ? deltaPixels / frameSeconds * sensitivity : 0f;

    /// <summary>A stick with a radial dead zone, rescaled so movement starts from zero at its edge.</summary>
    public static Vector2 DeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (length <= deadZone || length < 1e-6f) return Vector2.Zero;
        var scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }

    /// <summary>−1, 0 or +1 from a pair of opposing keys.</summary>
    public static float KeyAxis(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>Keys win over the stick; the result stays within −1 … 1.</summary>
    public static float Combine(float keys, float stick) => Math.Clamp(keys != 0 ? keys : stick, -1f, 1f);
}
