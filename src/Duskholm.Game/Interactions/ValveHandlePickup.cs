using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A valve handle: while it lies in the level its valve cannot be turned.</summary>
public sealed class ValveHandlePickup : ItemPickup
{
    public SceneObject? kran;

    protected override void OnStart()
    {
        base.OnStart();
        var valve = kran?.GetComponent<ValveSwitch>();
        if (valve != null) valve.kran = false;
    }

    protected override void Give(GameMenu menu)
    {
        var valve = kran?.GetComponent<ValveSwitch>();
        if (valve == null) return;
        valve.kran = true;
        menu.ShowItemKran();
        valve.itemImage = true;
    }
}
