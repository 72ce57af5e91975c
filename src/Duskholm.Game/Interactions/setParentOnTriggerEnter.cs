using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>Re-parents an object, keeping it where it is on screen, when the player walks in.</summary>
public sealed class setParentOnTriggerEnter : Component
{
    public SceneObject? parentObject;
    public SceneObject? parentTo;
    public bool selfDestroy = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        // No parent means the scene root.
        parentObject?.Transform.SetParent(parentTo?.Transform, keepWorld: true);
        if (selfDestroy) SceneObject.Destroy(SceneObject);
    }
}
