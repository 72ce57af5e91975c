using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>Removes its listed objects when the player walks in, then itself.</summary>
public sealed class destroyOnTriggerEnter : Component
{
    public List<SceneObject?> objectsToDelete = [];
    public bool selfDestroy = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        foreach (var obj in objectsToDelete) SceneObject.Destroy(obj);
        if (selfDestroy) SceneObject.Destroy(SceneObject);
    }
}
