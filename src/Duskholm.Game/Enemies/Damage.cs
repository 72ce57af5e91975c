using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>What a hit landed on, as its tag says.</summary>
public enum Struck { Other, Enemy, Barrel, Player }

/// <summary>Hands a hit to what was hit, by its tag: the one routine for shots, blades and blasts.</summary>
public static class Damage
{
    /// <summary>
    /// An "Enemy" takes <paramref name="enemyDamage"/>, a "Bochka" one hit, the "Player" takes
    /// <paramref name="playerDamage"/> where one is given (a blast) and is left alone otherwise (a shot).
    /// </summary>
    public static Struck Deal(SceneObject target, int enemyDamage, float? playerDamage = null)
    {
        switch (target.Tag)
        {
            case "Enemy":
                target.GetComponent<EnemyAI>()?.GetDamage(enemyDamage);
                return Struck.Enemy;
            case "Bochka":
                target.GetComponent<ExplosiveBarrel>()?.GetDamage();
                return Struck.Barrel;
            case "Player" when playerDamage is { } damage:
                SceneObject.FindComponent<PlayerHealth>()?.ApplyDamage(damage);
                return Struck.Player;
            default:
                return Struck.Other;
        }
    }
}
