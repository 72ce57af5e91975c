using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>Shows or hides its listed objects when the player walks in, then removes itself.</summary>
public sealed class setActiveOnTriggerEnter : Component
{
    public List<SceneObject?> objectsToSet = [];
    public bool active = true;
    public bool selfDestroy = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        foreach (var obj in objectsToSet) obj?.SetActive(active);
        if (selfDestroy) SceneObject.Destroy(SceneObject);
    }
}
