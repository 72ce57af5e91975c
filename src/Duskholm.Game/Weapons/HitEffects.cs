using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Game.Weapons;

/// <summary>What guns and blades leave where they hit: effects on the surface, a barrel set alight.</summary>
internal static class HitEffects
{
    // Just off the surface, so a flat effect does not fight the wall for depth.
    const float Lift = 0.001f;

    // Building an effect from its template costs about 3.5 KB a hit: a copy that has had its time
    // waits here, switched off, for the next hit with the same effect.
    static readonly Dictionary<Template, Stack<SceneObject>> Spares = [];

    static HitEffects() => Engine.OnReset(Spares.Clear);

    /// <summary>A copy of the effect at the hit point, its up axis along the normal, gone after <paramref name="seconds"/>.</summary>
    public static void Spawn(Template? effect, in RaycastHit hit, float seconds)
    {
        if (effect == null) return;
        var at = hit.Point + hit.Normal * Lift;
        var turn = UpAlong(hit.Normal);
        var copy = TakeSpare(effect);
        if (copy == null)
        {
            copy = effect.Spawn(at, turn);
            copy.AddComponent(new SpentEffect { Effect = effect });
        }
        else
        {
            copy.Transform.Position = at;
            copy.Transform.Rotation = turn;
            // Switched on again it plays from the start, as a new copy would; nothing of the last hit stays.
            copy.GetComponentsInChildren(Systems, includeInactive: true);
            foreach (var ps in Systems) ps.Clear();
            Systems.Clear();
            copy.SetActive(true);
        }
        copy.GetComponent<SpentEffect>()!.Until = Time.GameTime + seconds;
    }

    static readonly List<ParticleSystem> Systems = [];

    static SceneObject? TakeSpare(Template effect)
    {
        if (!Spares.TryGetValue(effect, out var spares)) return null;
        while (spares.Count > 0)
        {
            // The copies of a level that was left went with it.
            var copy = spares.Pop();
            if (!copy.IsDestroyed) return copy;
        }
        return null;
    }

    /// <summary>Puts a hit effect whose time is up away for the next hit.</summary>
    sealed class SpentEffect : Component
    {
        public Template Effect = null!;
        public float Until;

        protected override void OnFrame()
        {
            if (Time.GameTime < Until) return;
            SceneObject.SetActive(false);
            if (!Spares.TryGetValue(Effect, out var spares)) Spares[Effect] = spares = [];
            spares.Push(SceneObject);
        }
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
