using Duskholm.Game.Player;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>A deadly hazard: one touch kills, and the game-over panel offers no continue.</summary>
public sealed class DeathZone : Component
{
    /// <summary>More than a full health bar, so no regeneration or timing saves the player.</summary>
    public const float KillDamage = 150f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        SceneObject.FindComponent<PlayerHealth>()?.ApplyDamage(KillDamage);
        SceneObject.FindComponent<GameMenu>()?.HideContinueButton();
    }

    public void TurnOffParticleObject() => SceneObject.Destroy(SceneObject);
}
