using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>Gives its own object an active flag when the scene starts; hides it by default.</summary>
public sealed class setActiveOnAwake : Component
{
    public bool active;

    protected override void OnStart() => SceneObject.SetActive(active);
}
