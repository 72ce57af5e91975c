using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A lever that powers its door; it needs a running generator first.</summary>
public sealed class LeverSwitch : Component
{
    public SceneObject? door;
    public Transform? ruchka;
    public bool generator = true;
    public bool t;
    public GameMenu? gameMenu;

    protected override void OnStart() => gameMenu = SceneObject.FindComponent<GameMenu>();

    // The first step inside already works it: stay is only raised from the second.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (generator) gameMenu.ShowUseButton();
        else gameMenu.ShowEnergyImage();
        OnTriggerStay(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // Without power the lever does nothing, even when a press meant for something nearby raises the flag.
        if (other.Tag != "Player" || gameMenu is not { aButton: true } || t || !generator) return;
        t = true;
        GetComponent<AudioSource>()?.Play();
        var handle = ruchka?.SceneObject.GetComponent<DoorMotion>();
        if (handle != null) handle.doorAnim = true;
        LightOff();
        var lockedDoor = door?.GetComponent<LockedDoor>();
        if (lockedDoor != null) lockedDoor.doorKey = true;
        gameMenu.HideUseButton();
        SceneObject.Destroy(this);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (generator) gameMenu.HideUseButton();
        else gameMenu.HideEnergyImage();
    }

    public void LightOff() => Transform.Find("Halo")?.SceneObject.SetActive(false);
}
