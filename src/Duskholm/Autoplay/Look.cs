using System.Numerics;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Autoplay;

/// <summary>Turns the view with the look axes, smoothly: the turn rate follows the angle still to go.</summary>
public sealed class Look(Pad pad)
{
    // Degrees per second of turn for each degree still to go, and the fastest turn.
    const float Gain = 5f;
    const float MaxRate = 220f;

    /// <summary>Turns toward a point and levels the view a little below the horizon; returns the yaw still to go.</summary>
    public float Face(SceneObject player, Vector3 point) => Turn(player, point, level: 6f);

    /// <summary>Turns and pitches toward a point; returns true when the aim is within a few degrees.</summary>
    public bool AimAt(SceneObject player, Vector3 point, out float yawError)
    {
        yawError = Turn(player, point, level: null);
        return MathF.Abs(yawError) < 3f;
    }

    float Turn(SceneObject player, Vector3 point, float? level)
    {
        var controller = player.GetComponent<FirstPersonController>();
        var speed = MathF.Max(controller?.rotateSpeed ?? 12f, 0.1f);
        var forward = player.Transform.Forward;
        var from = Camera.Main?.Transform.Position ?? player.Transform.Position;
        var to = point - from;
        // Positive yaw turns right, toward +X from +Z.
        var yawError = MathF.Atan2(forward.Z * to.X - forward.X * to.Z, forward.X * to.X + forward.Z * to.Z) * 180f / MathF.PI;
        pad.Axis("Mouse X", Rate(yawError) / speed);
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        // Positive pitch looks down.
        var pitch = level ?? -MathF.Atan2(to.Y, MathF.Max(flat, 0.01f)) * 180f / MathF.PI;
        var pitchError = (controller?.cameraRotateX ?? 0f) - Math.Clamp(pitch, -44f, 44f);
        pad.Axis("Mouse Y", Rate(pitchError) / speed);
        return yawError;
    }

    static float Rate(float error) => MathF.Round(Math.Clamp(error * Gain, -MaxRate, MaxRate), 2);

    /// <summary>Holds the view still.</summary>
    public void Still()
    {
        pad.Axis("Mouse X", 0);
        pad.Axis("Mouse Y", 0);
    }
}
