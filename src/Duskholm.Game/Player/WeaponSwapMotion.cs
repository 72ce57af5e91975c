using System.Collections;
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>On the weapon holder: drops it out of view and raises it again when the held weapon changes.</summary>
public sealed class WeaponSwapMotion : Component
{
    public float tSpeed = 5f;

    Sequence? _down;
    Sequence? _up;

    // A call during a running motion starts it over: two motions at once can cancel out and leave
    // the holder hanging part-way down.
    public void WSmouthChange()
    {
        StopSequence(_down);
        StopSequence(_up);
        _up = null;
        _down = StartSequence(MoveDown());
    }

    IEnumerator MoveDown()
    {
        while (Transform.LocalPosition.Y > -0.5f)
        {
            Transform.Translate(new Vector3(0, -tSpeed * Time.DeltaTime, 0));
            yield return null;
        }
        _up = StartSequence(MoveUp());
    }

    IEnumerator MoveUp()
    {
        while (Transform.LocalPosition.Y < -0.1f)
        {
            Transform.Translate(new Vector3(0, tSpeed * Time.DeltaTime, 0));
            yield return null;
        }
        Transform.LocalPosition = Vector3.Zero;
    }
}
