using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Interactions;

/// <summary>Turns and slides a door leaf or handle for a set time once started, then stays put.</summary>
public sealed class DoorMotion : Component
{
    public bool doorAnim;
    public float yTime = 1f;
    public float xRSpeed;
    public float yRSpeed = 100f;
    public float zRSpeed;
    public float xMSpeed;
    public float yMSpeed;
    public float zMSpeed = 2f;
    public float y;
    public bool a;

    static readonly List<Collider> Colliders = [];

    protected override void OnFrame()
    {
        if (!doorAnim) return;
        if (y >= yTime)
        {
            SetColliders(true);
            SceneObject.Destroy(this);
            return;
        }
        var dt = Time.DeltaTime;
        y += dt;
        Transform.Rotate(new Vector3(xRSpeed, yRSpeed, zRSpeed) * dt);
        Transform.Translate(new Vector3(xMSpeed, yMSpeed, zMSpeed) * dt);
        // A moving leaf would shove the player about; it is solid again once it stops.
        if (!a)
        {
            SetColliders(false);
            a = true;
        }
    }

    void SetColliders(bool enabled)
    {
        Colliders.Clear();
        SceneObject.GetComponentsInChildren(Colliders);
        foreach (var c in Colliders) c.Enabled = enabled;
        Colliders.Clear();
    }
}
