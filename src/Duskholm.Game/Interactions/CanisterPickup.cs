using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A fuel canister: taken with the take button, it fuels its canister switch.</summary>
public sealed class CanisterPickup : ItemPickup
{
    public SceneObject? generator;

    protected override void Give(GameMenu menu)
    {
        var target = generator?.GetComponent<CanisterSwitch>();
        if (target == null) return;
        target.kanistra = true;
        menu.ShowItemKanistra();
        target.itemImage = true;
    }
}
