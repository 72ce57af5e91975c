using Duskholm.Game.Effects;
using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>A key lying in the level: taken with the take button, it unlocks its door.</summary>
public sealed class KeyPickup : ItemPickup
{
    public SceneObject? door;

    protected override void OnStart()
    {
        base.OnStart();
        if (GetComponent<AudioSource>() == null) SceneObject.AddComponent(new AudioSource { Clip = AudioClips.Load("keysound") });
    }

    protected override void Give(GameMenu menu)
    {
        Stingers.Play("stingKey");
        var lockedDoor = door?.GetComponent<LockedDoor>();
        if (lockedDoor != null) lockedDoor.doorKey = true;
        menu.ShowItemKey();
        if (lockedDoor != null) lockedDoor.itemImage = true;
    }
}
