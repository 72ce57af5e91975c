using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Content.Prefabs;

/// <summary>
/// Gives a battery lying in a level the player's flashlight when the level starts: the player is
/// built apart from the placed objects, so there is no link to it in the level file.
/// </summary>
public sealed class BatteryLink : Component
{
    /// <inheritdoc/>
    protected override void OnStart()
    {
        if (GetComponent<BatteryPickup>() is { flashlight: null } battery) battery.flashlight = SceneObject.FindComponent<Flashlight>();
        SceneObject.Destroy(this);
    }
}
