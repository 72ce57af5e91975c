using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>A deadly hazard volume; a valve switch can shut it off.</summary>
public sealed class DeathZone : Component
{
    /// <summary>Ends the hazard and its effect with it.</summary>
    public void TurnOffParticleObject() => SceneObject.Destroy(SceneObject);
}
