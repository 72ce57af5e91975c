using Duskholm.Game.Flow;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A door that opens with the use button once its key is held or its power is on.</summary>
public sealed class LockedDoor : Component
{
    public bool itemImage;
    public bool keyImage = true;
    public bool doorKey;
    public bool finalDoor;
    public bool t;
    public GameMenu? gameMenu;

    static readonly List<DoorMotion> Leaves = [];

    protected override void OnStart() => gameMenu = SceneObject.FindComponent<GameMenu>();

    // The first step inside already works it: stay is only raised from the second.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (doorKey) gameMenu.ShowUseButton();
        else if (keyImage) gameMenu.ShowKeyImage();
        else gameMenu.ShowEnergyImage();
        OnTriggerStay(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        // The action flag is shared by every button on the HUD, so a press meant for something
        // else nearby must not open a door that is still locked.
        if (other.Tag != "Player" || gameMenu is not { aButton: true } || t || !doorKey) return;
        t = true;
        OpenDoor();
        if (itemImage) gameMenu.HideItemKey();
        gameMenu.HideUseButton();
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag != "Player" || gameMenu == null) return;
        if (doorKey) gameMenu.HideUseButton();
        else if (keyImage) gameMenu.HideKeyImage();
        else gameMenu.HideEnergyImage();
    }

    public void OpenDoor()
    {
        GetComponent<AudioSource>()?.Play();
        Leaves.Clear();
        SceneObject.GetComponentsInChildren(Leaves);
        foreach (var leaf in Leaves) leaf.doorAnim = true;
        Leaves.Clear();
        var shut = GetComponent<ShutCell>();
        if (shut != null) shut.Enabled = false;
        if (finalDoor) SceneObject.FindComponent<LevelManager>()?.LevelDone();
        SceneObject.Destroy(this);
    }
}
