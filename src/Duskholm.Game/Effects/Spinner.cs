using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>Turns its object steadily about its own axes; never on a static object.</summary>
public sealed class Spinner : Component
{
    public Vector3 rotationSpeed;

    protected override void OnLoad()
    {
        SceneObject.DestroyNow(GetComponent<Collider>());
        if (SceneObject.IsStatic) SceneObject.DestroyNow(this);
    }

    protected override void OnFrame() => Transform.Rotate(rotationSpeed * Time.DeltaTime);
}
