using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>Switches one floor's lighting on and another's off each time the player walks in.</summary>
public sealed class toggleFloorLights : Component
{
    public SceneObject? floorToActivate;
    public SceneObject? floorToDeactivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        floorToActivate?.SetActive(true);
        floorToDeactivate?.SetActive(false);
    }
}
