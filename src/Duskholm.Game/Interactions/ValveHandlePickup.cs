using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A valve handle: while it lies in the level its valve cannot be turned.</summary>
public sealed class ValveHandlePickup : Component
{
    public SceneObject? kran;
    public bool t;
    public GameMenu? gameMenu;

    protected override void OnStart()
    {
        gameMenu = SceneObject.FindComponent<GameMenu>();
        var valve = kran?.GetComponent<ValveSwitch>();
        if (valve != null) valve.kran = false;
    }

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
        var valve = kran?.GetComponent<ValveSwitch>();
        if (valve != null)
        {
            valve.kran = true;
            gameMenu.ShowItemKran();
            valve.itemImage = true;
        }
        gameMenu.HideTakeButton();
        SceneObject.Destroy(SceneObject, 0.2f);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player") gameMenu?.HideTakeButton();
    }
}
