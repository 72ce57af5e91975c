using Duskholm.Game.UI;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>
/// An item lying in the level, taken with the take button while the player stands at it: the take
/// button shows on entering and hides on leaving; a take plays the pickup's sound, hands the item to
/// what it belongs to (<see cref="Give"/>) and removes the pickup a moment later.
/// </summary>
public abstract class ItemPickup : Component
{
    public bool t;
    public GameMenu? gameMenu;

    protected override void OnStart() => gameMenu = SceneObject.FindComponent<GameMenu>();

    /// <summary>Hands the item to its door, switch or valve and shows it on the HUD.</summary>
    protected abstract void Give(GameMenu menu);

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
        GetComponent<AudioSource>()?.Play();
        Give(gameMenu);
        gameMenu.HideTakeButton();
        SceneObject.Destroy(SceneObject, 0.2f);
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player") gameMenu?.HideTakeButton();
    }
}
