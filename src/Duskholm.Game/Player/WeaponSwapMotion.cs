using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>On the weapon holder: drops it out of view and raises it again when the held weapon changes.</summary>
public sealed class WeaponSwapMotion : Component
{
    public float tSpeed = 5f;

    enum Motion { AtRest, Down, Up }

    // Stepped a frame at a time rather than as a sequence: every switch and pickup would make two.
    Motion _motion;
    int _steppedFrame = -1;

    // A call during a running motion starts it over: two motions at once can cancel out and leave
    // the holder hanging part-way down.
    public void WSmouthChange()
    {
        // As a motion started on an inactive object: it ends at once.
        if (!SceneObject.ActiveInHierarchy) return;
        _motion = Motion.Down;
        Step();
    }

    protected override void OnFrame()
    {
        // Once a frame, the first step in the frame of the call.
        if (_motion != Motion.AtRest && _steppedFrame != Time.FrameCount) Step();
    }

    // Like a motion stopped with its object.
    protected override void OnDisable() => _motion = Motion.AtRest;

    void Step()
    {
        _steppedFrame = Time.FrameCount;
        if (_motion == Motion.Down)
        {
            if (Transform.LocalPosition.Y > -0.5f)
            {
                Transform.Translate(new Vector3(0, -tSpeed * Time.DeltaTime, 0));
                return;
            }
            // Down far enough: on up at once, in the same step.
            _motion = Motion.Up;
        }
        if (Transform.LocalPosition.Y < -0.1f)
        {
            Transform.Translate(new Vector3(0, tSpeed * Time.DeltaTime, 0));
            return;
        }
        Transform.LocalPosition = Vector3.Zero;
        _motion = Motion.AtRest;
    }
}
