using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A key lying in the level: taken with the take button, it unlocks its door.</summary>
public sealed class KeyPickup : Component
{
    public SceneObject? door;
    public bool t;
    public GameMenu? gameMenu;

    AudioSource? _audio;

    protected override void OnStart()
    {
        gameMenu = SceneObject.FindComponent<GameMenu>();
        _audio = GetComponent<AudioSource>();
        _audio ??= SceneObject.AddComponent(new AudioSource { Clip = AudioClips.Load("keysound") });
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
        // The action flag stays up for several steps; t makes this a single take.
        t = true;
        _audio?.Play();
        var lockedDoor = door?.GetComponent<LockedDoor>();
        if (lockedDoor != null) lockedDoor.doorKey = true;
        gameMenu.ShowItemKey();
        if (lockedDoor != null) lockedDoor.itemImage = true;
        gameMenu.HideTakeButton();
        SceneObject.Destroy(SceneObject, 0.2f);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player") gameMenu?.HideTakeButton();
    }
}
