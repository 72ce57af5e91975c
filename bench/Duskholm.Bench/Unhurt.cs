using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Bench;

/// <summary>
/// Keeps the player out of harm's way for a measured walk: the zombies still chase and strike, but a
/// death would open the game-over panel, a one-off that says nothing of a steady frame.
/// </summary>
internal sealed class Unhurt : Component
{
    PlayerHealth? _health;

    /// <summary>Adds one that outlives scene loads.</summary>
    public static void Install() => SceneObject.KeepAcrossLoads(new SceneObject("BenchUnhurt").AddComponent(new Unhurt()).SceneObject);

    protected override void OnFrame()
    {
        if (_health is not { IsActiveAndEnabled: true }) _health = SceneObject.FindComponent<PlayerHealth>();
        if (_health != null) _health.shieldT = 1f;
    }
}
