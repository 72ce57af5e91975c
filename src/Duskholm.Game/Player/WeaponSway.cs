/*
 * Each frame samples the look axes; each physics step turns the latest sample into a small offset
 * against the look and eases the local position towards it.
 */
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Player;

/// <summary>Lets the weapon model lag behind the look input and ease back to where it rests.</summary>
public sealed class WeaponSway : Component
{
    /// <summary>
    /// Rest position, read once at start; the target is built from it, so offsets never accumulate.
    /// </summary>
    Vector3 def;
    readonly float smooth = 1f;
    readonly float amount = 0.01f;
    readonly float MaxAmount = 0.05f;
    float factorX;
    float factorY;
    float mouseX;
    float mouseY;

    protected override void OnStart() => def = Transform.LocalPosition;

    protected override void OnFrame()
    {
        if (App.IsEditor)
        {
            mouseX = DesktopInput.GetAxis("Mouse X");
            mouseY = DesktopInput.GetAxis("Mouse Y");
        }
        else
        {
            mouseX = TouchControls.GetAxis("Mouse X");
            mouseY = TouchControls.GetAxis("Mouse Y");
        }
    }

    protected override void OnPhysicsStep()
    {
        // Input 3 gives -0.03; 10 would give -0.1 and is held at -0.05.
        factorX = Math.Clamp(-mouseX * amount, -MaxAmount, MaxAmount);
        factorY = Math.Clamp(-mouseY * amount, -MaxAmount, MaxAmount);
        var target = new Vector3(def.X + factorX, def.Y + factorY, def.Z);
        var local = Transform.LocalPosition;
        // Covers a fraction of the remaining gap; the clamp to 1 prevents overshoot on a long
        // step.
        Transform.LocalPosition = local + (target - local) * Math.Clamp(Time.DeltaTime * smooth, 0f, 1f);
    }
}
