/*
 * Turns the placed zombies, spawn triggers, barrels, smoke and deadly zones of a level into scene
 * objects. Each registered method works in two steps: it reads and checks the fields of the placed
 * object, then returns a builder that creates the scene object from the captured values. Keep
 * field reads in the first step, so that a bad value throws with its place in the data before
 * anything is built. Size, Seed and Tuning do the shared reading, and Volume makes the trigger box
 * under both hazard zones.
 */
using System.Numerics;
using Duskholm.Content.Prefabs;
using Duskholm.Content.Procedural;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Content.Levels;

/// <summary>The kinds of the enemies and hazards: zombies, their spawn triggers, barrels, smoke and deadly zones.</summary>
internal static class EnemyKinds
{
    internal static void Register()
    {
        ObjectKinds.Register("zombie", Zombie);
        ObjectKinds.Register("zombieSpawn", ZombieSpawn);
        ObjectKinds.Register("barrel", Barrel);
        ObjectKinds.Register("smokeZone", SmokeZone);
        // The valve kind in InteractionKinds demands a link to "deathZone" by this very name, so
        // the two strings must stay equal.
        ObjectKinds.Register("deathZone", DeathZoneKind);
    }

    static ObjectBuilder Zombie(PlacedObject o, LevelPlan plan)
    {
        // A derived seed uses only X and Z, so zombies at the same spot on two floors look alike
        // unless one is given a seed.
        var seed = Seed(o);
        var tune = Tuning(o.Fields);
        return _ => ZombiePrefab.Spawn(o.Position, o.Yaw, seed, tune);
    }

    // A volume on the floor; the zombie it brings appears at its centre cell, on its feet.
    static ObjectBuilder ZombieSpawn(PlacedObject o, LevelPlan plan)
    {
        var size = Size(o, plan);
        var template = ZombiePrefab.Template(Seed(o), Tuning(o.Fields));
        return b =>
        {
            var trigger = new SceneObject("EnemySpawnTrigger", b.Root);
            trigger.Transform.Position = o.Position + new Vector3(0, ZombiePrefab.CenterHeight, 0);
            trigger.Transform.Rotation = o.Rotation;
            // The object is raised by CenterHeight and the box lowered by the same amount, so the
            // box still stands on the floor: with a height of 2.6 its centre is 1.3 up and it
            // spans 0 to 2.6.
            trigger.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, size.Y / 2 - ZombiePrefab.CenterHeight, 0), Size = size });
            trigger.AddComponent(new EnemySpawnTrigger { enemyTemplate = template });
            return trigger;
        };
    }

    static ObjectBuilder Barrel(PlacedObject o, LevelPlan plan)
    {
        var f = o.Fields;
        var radius = f.Float("radius", 10f, 0.5f, 50f);
        var minAi = f.Int("minAiDamage", 25, 0, 10000);
        var maxAi = f.Int("maxAiDamage", 125, 0, 10000);
        var minPlayer = f.Int("minPlayerDamage", 25, 0, 10000);
        var maxPlayer = f.Int("maxPlayerDamage", 90, 0, 10000);
        var r = BarrelPrefab.Radius;
        // The footprint is marked in the plan now, not in the builder, as a square of side 2r in X
        // and Z that ignores the yaw.
        plan.Block(o.Floor, new Vector2(o.Position.X - r, o.Position.Z - r), new Vector2(o.Position.X + r, o.Position.Z + r));
        return b => BarrelPrefab.Spawn(o.Position, o.Yaw, x =>
        {
            x.damageRadius = radius;
            x.minAiDamage = minAi;
            x.maxAiDamage = maxAi;
            x.minPlayerDamage = minPlayer;
            x.maxPlayerDamage = maxPlayer;
        }, b.Root.Transform);
    }

    static ObjectBuilder SmokeZone(PlacedObject o, LevelPlan plan)
    {
        var size = Size(o, plan);
        var damage = o.Fields.Int("damage", 10, 0, 1000);
        var every = o.Fields.Float("timeDamage", 0.2f, 0.01f, 60f);
        return b =>
        {
            var zone = Volume("SmokeDamageZone", o, size, b);
            HazardEffects.SmokeCloud(zone.Transform, size);
            zone.AddComponent(new SmokeDamageZone { damage = damage, timeDamage = every });
            return zone;
        };
    }

    static ObjectBuilder DeathZoneKind(PlacedObject o, LevelPlan plan)
    {
        var size = Size(o, plan);
        // The result is dropped on purpose: the read rejects anything but "steam" and marks the
        // key as read, so CheckAllRead does not report it as unknown.
        o.Fields.String("hazard", "steam", ["steam"]);
        return b =>
        {
            var zone = Volume("DeathZone", o, size, b);
            HazardEffects.Steam(zone.Transform, size);
            zone.AddComponent(new DeathZone());
            return zone;
        };
    }

    // A trigger box standing on the placed point.
    static SceneObject Volume(string name, PlacedObject o, Vector3 size, LevelBuild b)
    {
        var zone = new SceneObject(name, b.Root);
        zone.Transform.Position = o.Position;
        zone.Transform.Rotation = o.Rotation;
        zone.AddComponent(new BoxCollider { IsTrigger = true, Center = new(0, size.Y / 2, 0), Size = size });
        return zone;
    }

    static Vector3 Size(PlacedObject o, LevelPlan plan)
    {
        // Without a size the box covers one cell and is 2.6 high; a zero or negative axis is an
        // error, not a fallback.
        var size = o.Fields.Vector3("size", new(plan.Level.CellSize, 2.6f, plan.Level.CellSize));
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw o.Fields.Error("size", "size must be positive on every axis");
        return size;
    }

    // Without a seed the place picks the look, so a level looks the same every time it loads.
    static int Seed(PlacedObject o) =>
        o.Fields.Int("seed", (int)(MathF.Round(o.Position.X * 7) * 73856093 + MathF.Round(o.Position.Z * 7) * 19349663) & 0x7fffffff);

    /// <summary>
    /// The values are read once here and the returned action only copies them. The defaults are
    /// independent: "health: 200" alone leaves healthEasy at 75 and healthHard at 125.
    /// </summary>
    static Action<EnemyAI> Tuning(FieldReader f)
    {
        var health = f.Int("health", 100, 1, 100000);
        var healthEasy = f.Int("healthEasy", 75, 1, 100000);
        var healthHard = f.Int("healthHard", 125, 1, 100000);
        var damage = f.Int("damage", 25, 0, 10000);
        var damageEasy = f.Int("damageEasy", 25, 0, 10000);
        var damageHard = f.Int("damageHard", 30, 0, 10000);
        var speed = f.Float("speed", 2.5f, 0, 20);
        var detect = f.Float("detectRange", 20f, 0, 500);
        var attack = f.Float("attackRange", 2f, 0, 20);
        return ai =>
        {
            ai.aiHealth = health;
            ai.aiHealthEasy = healthEasy;
            ai.aiHealthHard = healthHard;
            ai.aiDamage = damage;
            ai.aiDamageEasy = damageEasy;
            ai.aiDamageHard = damageHard;
            ai.aiSpeed = speed;
            ai.detectRange = detect;
            ai.attackRange = attack;
        };
    }
}
