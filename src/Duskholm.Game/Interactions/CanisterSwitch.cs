using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A fuel inlet: a held canister starts its generator (a lever) or powers its door directly.</summary>
public sealed class CanisterSwitch : Component
{
    public SceneObject? switchObject;
    public bool kanistra = true;
    public bool noSwitch;
    public bool t;
    public GameMenu? gameMenu;
    public bool itemImage;

    protected override void OnStart() => gameMenu = SceneObject.FindComponent<GameMenu>();

    // The first step inside already works it: stay is only raised from the second.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (kanistra) gameMenu.ShowUseButton();
        else gameMenu.ShowKanistraImage();
        OnTriggerStay(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // No canister, no fuel: a press meant for something nearby must not start the machine.
        if (other.Tag != "Player" || gameMenu is not { aButton: true } || t || !kanistra) return;
        t = true;
        GetComponent<AudioSource>()?.Play();
        if (switchObject != null)
        {
            if (noSwitch)
            {
                var lockedDoor = switchObject.GetComponent<LockedDoor>();
                if (lockedDoor != null) lockedDoor.doorKey = true;
            }
            else
            {
                var lever = switchObject.GetComponent<LeverSwitch>();
                if (lever != null) lever.generator = true;
            }
        }
        if (itemImage) gameMenu.HideItemKanistra();
        gameMenu.HideUseButton();
        // Lingers while the pouring sound starts.
        Schedule(() => SceneObject.Destroy(this), 0.2f);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (kanistra) gameMenu.HideUseButton();
        else gameMenu.HideKanistraImage();
    }

    public void LightOff() => Transform.Find("Halo")?.SceneObject.SetActive(false);
}
