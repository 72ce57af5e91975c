using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>Brings one zombie in when the player first walks into the volume, then removes itself.</summary>
public sealed class EnemySpawnTrigger : Component
{
    public Template? enemyTemplate;

    bool t;

    protected override void OnStart()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (t || other.SceneObject.Tag != "Player" || enemyTemplate == null) return;
        t = true;
        enemyTemplate.Spawn(Transform.Position, Quaternion.Identity);
        SceneObject.Destroy(SceneObject);
    }
}
