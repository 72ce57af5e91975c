using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>What guns and blades leave where they hit: effects on the surface, a barrel set alight.</summary>
internal static class HitEffects
{
    // Just off the surface, so a flat effect does not fight the wall for depth.
    const float Lift = 0.001f;

    /// <summary>A copy of the effect at the hit point, its up axis along the normal, gone after <paramref name="seconds"/>.</summary>
    public static void Spawn(Template? effect, in RaycastHit hit, float seconds)
    {
        if (effect == null) return;
        var copy = effect.Spawn(hit.Point + hit.Normal * Lift, UpAlong(hit.Normal));
        SceneObject.Destroy(copy, seconds);
    }

    /// <summary>Sets a barrel that was just hit burning where it was hit, while its fire still exists.</summary>
    public static void LightBarrel(SceneObject target, in RaycastHit hit)
    {
        var barrel = target.GetComponent<ExplosiveBarrel>();
        if (barrel == null) return;
        var fire = barrel.small_fire_smoke;
        if (fire == null || fire.IsDestroyed) return;
        fire.Transform.Position = hit.Point + hit.Normal * Lift;
        fire.Transform.Rotation = UpAlong(hit.Normal);
        fire.SetActive(true);
    }

    /// <summary>The rotation that turns the up axis onto <paramref name="normal"/>.</summary>
    public static Quaternion UpAlong(Vector3 normal)
    {
        var n = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var d = Vector3.Dot(Vector3.UnitY, n);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
