using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Game.Player;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Autoplay;

/// <summary>
/// Fights with what the player carries: picks the target, holds the best weapon, aims with the look axes,
/// shoots or swings, keeps its distance and backs off when hurt, and sets off barrels standing by zombies.
/// </summary>
public sealed class Fighter(Pad pad, Look look, WalkMap map)
{
    // Sleeping zombies worth waking from here, with a gun and with a blade.
    const float GunReach = 14f;
    const float BladeReach = 5f;
    // A target that loses no health while shot at this long is left alone for a while.
    const float HopelessSeconds = 6f;
    const float IgnoreSeconds = 20f;
    // Below this health the bot keeps away from what hits it.
    const float Hurt = 40f;

    readonly Dictionary<EnemyAI, float> _ignoredUntil = [];
    Component? _target;
    int _targetHealth;
    float _progressAt;
    float _switchedAt = -10f;
    float _reloadedAt = -10f;

    /// <summary>True while a fight has the controls this frame.</summary>
    public bool Fighting { get; private set; }

    /// <summary>Zombies in sight this frame, nearest first.</summary>
    readonly List<(EnemyAI Zombie, float Distance)> _seen = [];

    public void Forget()
    {
        _target = null;
        _ignoredUntil.Clear();
    }

    /// <summary>Runs one frame; returns true when it drove the controls.</summary>
    public bool Step(SceneObject player, float now)
    {
        Fighting = false;
        var camera = Camera.Main;
        var weapons = SceneObject.FindComponent<WeaponManager>();
        if (camera == null || weapons == null || weapons.weaponList.Count == 0) return false;
        var eye = camera.Transform.Position;
        var held = weapons.weaponList[Math.Clamp(weapons.currentWeapon, 0, weapons.weaponList.Count - 1)];
        var gun = held.GetComponent<Firearm>();
        ChooseWeapon(weapons, now);

        _seen.Clear();
        foreach (var z in WalkMap.Scan<EnemyAI>())
        {
            if (z.aiHealth <= 0 || (_ignoredUntil.TryGetValue(z, out var until) && until > now)) continue;
            var d = Vector3.Distance(eye, Aim(z));
            var reach = z.playerDetect ? 30f : gun != null ? GunReach : BladeReach;
            if (d > reach || !InSight(eye, Aim(z), z.SceneObject)) continue;
            _seen.Add((z, d));
        }
        _seen.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        if (_seen.Count == 0)
        {
            _target = null;
            if (gun != null && gun._bullets < gun.bulletsClip / 2 && gun.bullets > 0 && now - _reloadedAt > 3f)
            {
                pad.Tap("ReloadButton");
                _reloadedAt = now;
            }
            return false;
        }

        var zombie = _seen[0].Zombie;
        var distance = Vector3.Distance(Flat(player.Transform.Position), Flat(zombie.Transform.Position));
        Component target = zombie;
        var aimAt = Aim(zombie);
        if (gun != null && Barrel(player, eye) is { } barrel)
        {
            target = barrel;
            aimAt = barrel.Transform.Position + new Vector3(0, 0.5f, 0);
        }
        if (target != _target)
        {
            _target = target;
            _targetHealth = zombie.aiHealth;
            _progressAt = now;
        }
        if (zombie.aiHealth != _targetHealth)
        {
            _targetHealth = zombie.aiHealth;
            _progressAt = now;
        }
        if (now - _progressAt > HopelessSeconds && target == zombie)
        {
            _ignoredUntil[zombie] = now + IgnoreSeconds;
            _target = null;
            return false;
        }

        Fighting = true;
        look.AimAt(player, aimAt, out var yawError);
        var onTarget = Physics.Raycast(eye, camera.Transform.Forward, out var hit, 100f) && hit.SceneObject == target.SceneObject;
        var health = SceneObject.FindComponent<PlayerHealth>()?.currentHealth ?? 100f;
        if (gun != null)
        {
            pad.Hold("AttackButton", gun.automat && onTarget);
            if (!gun.automat && onTarget) pad.Tap("AttackButton");
            var tooClose = distance < 3.5f || (health < Hurt && zombie.playerDetect && distance < 7f);
            Keep(player, tooClose ? -1 : 0, distance);
        }
        else
        {
            // A blow makes a zombie flinch, and a flinching zombie's blow misses: one at a time is kept
            // reeling by swinging on, two or more are drawn out by backing off until one comes first.
            var reach = held.GetComponent<MeleeWeapon>()?.attackRange ?? 1.5f;
            if (onTarget && distance < reach + 0.25f) pad.Tap("AttackButton");
            var crowd = 0;
            foreach (var (z, _) in _seen) if (z.playerDetect && Vector3.Distance(z.Transform.Position, player.Transform.Position) < 3.2f) crowd++;
            var retreat = crowd >= 2 || (health < Hurt * 0.75f && distance < 3.5f);
            Keep(player, retreat ? -1 : distance > reach * 0.75f && MathF.Abs(yawError) < 30f ? 1 : 0, distance);
        }
        return true;
    }

    // Walks forward or back while facing the target, sliding sideways when the way back is shut.
    void Keep(SceneObject player, int way, float distance)
    {
        var back = -Flat(player.Transform.Forward);
        var right = Flat(player.Transform.Right);
        var p = player.Transform.Position;
        if (way < 0 && !map.OpenAt(p + back * 1.2f))
        {
            var side = map.OpenAt(p + right * 1.2f) ? 1 : map.OpenAt(p - right * 1.2f) ? -1 : 0;
            pad.Axis("Vertical", 0);
            pad.Axis("Horizontal", side);
            return;
        }
        if (way > 0 && !map.OpenAt(p + Flat(player.Transform.Forward) * 1.0f) && distance > 3f) way = 0;
        pad.Axis("Vertical", way);
        pad.Axis("Horizontal", 0);
    }

    // A barrel close to a chasing zombie and far enough from the player that its blast spares him.
    ExplosiveBarrel? Barrel(SceneObject player, Vector3 eye)
    {
        foreach (var b in WalkMap.Scan<ExplosiveBarrel>())
        {
            if (b.startBoo) continue;
            var at = b.Transform.Position;
            if (Vector3.Distance(at, player.Transform.Position) < b.damageRadius + 1f) continue;
            var near = false;
            foreach (var (z, _) in _seen) near |= z.playerDetect && Vector3.Distance(z.Transform.Position, at) < 3.5f;
            if (near && InSight(eye, at + new Vector3(0, 0.5f, 0), b.SceneObject)) return b;
        }
        return null;
    }

    void ChooseWeapon(WeaponManager weapons, float now)
    {
        var best = 0;
        var bestScore = float.MinValue;
        for (var i = 0; i < weapons.weaponList.Count; i++)
        {
            var w = weapons.weaponList[i];
            var score = w.GetComponent<Firearm>() is { } f ? 1000f + f.damage / MathF.Max(f.fireSpeed, 0.05f)
                : w.GetComponent<MeleeWeapon>() is { } m ? m.damage : 0f;
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best == weapons.currentWeapon || now - _switchedAt < 0.6f) return;
        var n = weapons.weaponList.Count;
        var forward = (best - weapons.currentWeapon + n) % n;
        pad.Tap(forward <= n - forward ? "RightButton" : "LeftButton");
        _switchedAt = now;
    }

    static Vector3 Aim(EnemyAI z) => z.Transform.Position + new Vector3(0, 0.35f, 0);

    static bool InSight(Vector3 eye, Vector3 at, SceneObject what)
    {
        var to = at - eye;
        return Physics.Raycast(eye, to, out var hit, to.Length() + 1f) && hit.SceneObject == what;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
