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

    /// <summary>
    /// The look axes ("Mouse X", "Mouse Y") from the mouse's rate in screen terms (y down) and the right
    /// stick (y up), with the player's gamepad speed and inverted vertical look.
    /// </summary>
    public static Vector2 Look(Vector2 mouseRate, Vector2 stick, float padLookSpeed, bool invertY)
    {
        var rate = StickLookRate * padLookSpeed;
        var look = new Vector2(mouseRate.X + stick.X * rate, -mouseRate.Y + stick.Y * rate);
        return invertY ? look with { Y = -look.Y } : look;
    }

    /// <summary>−1, 0 or +1 from a pair of opposing keys.</summary>
    public static float KeyAxis(bool negative, bool positive) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    /// <summary>Keys win over the stick; the result stays within −1 … 1.</summary>
    public static float Combine(float keys, float stick) => Math.Clamp(keys != 0 ? keys : stick, -1f, 1f);
}

/// <summary>
/// Turns mouse travel into the look rate the physics steps consume so that every pixel turns
/// the view once. The controller keeps the axis it read in a frame's per-frame call and turns by
/// it in the next frame's physics steps: none now and then above 50 fps, several below. So the
/// travel not yet turned is kept in account, the steps that used the last published rate are
/// taken off it, and what is left is spread over the steps the next frame is expected to run.
/// With steady frame times the expectation is exact; when it misses, the account catches up.
/// </summary>
internal struct MouseLook
{
    Vector2 _owed;      // pixels not yet turned
    Vector2 _published; // pixels per step in the rate published last frame

    /// <summary>The look rate to publish this frame.</summary>
    public Vector2 Feed(Vector2 deltaPixels, float frameSeconds, int stepsThisFrame, int stepsNextFrame, float sensitivity)
    {
        // Paused (no game time): motion is dropped rather than turning all at once on resume.
        if (frameSeconds <= 0)
        {
            _owed = Vector2.Zero;
            _published = Vector2.Zero;
            return Vector2.Zero;
        }
        // This frame's steps turn by what was published last frame.
        _owed += deltaPixels - _published * stepsThisFrame;
        if (_owed.LengthSquared() < 1e-6f) _owed = Vector2.Zero;
        _published = _owed / Math.Max(1, stepsNextFrame);
        return _published / Platform.Time.FixedDeltaTime * sensitivity;
    }

    /// <summary>
    /// The physics steps of this frame, and of the next one if it is as long as this, from the
    /// game time so far (this frame included) and the steps run before this frame.
    /// </summary>
    public static (int ThisFrame, int NextFrame) Steps(double gameTime, long stepsSoFar, float frameSeconds)
    {
        const double step = Platform.Time.FixedDeltaTime;
        // Mirrors the engine's accumulator.
        var pending = gameTime - stepsSoFar * step;
        var now = 0;
        for (; pending + 1e-9 >= step && now < 8; pending -= step) now++;
        var next = 0;
        for (pending += frameSeconds; pending + 1e-9 >= step && next < 8; pending -= step) next++;
        return (now, next);
    }
}
