using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A fuel canister: taken with the take button, it fuels its canister switch.</summary>
public sealed class CanisterPickup : Component
{
    public SceneObject? generator;
    public bool t;
    public GameMenu? gameMenu;

    protected override void OnStart() => gameMenu = SceneObject.FindComponent<GameMenu>();

    // The first step inside already takes: stay is only raised from the second.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        gameMenu?.ShowTakeButton();
        OnTriggerStay(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Tag != "Player" || gameMenu is not { aButton: true } || t) return;
        t = true;
        GetComponent<AudioSource>()?.Play();
        var target = generator?.GetComponent<CanisterSwitch>();
        if (target != null)
        {
            target.kanistra = true;
            gameMenu.ShowItemKanistra();
            target.itemImage = true;
        }
        gameMenu.HideTakeButton();
        SceneObject.Destroy(SceneObject, 0.2f);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player") gameMenu?.HideTakeButton();
    }
}
