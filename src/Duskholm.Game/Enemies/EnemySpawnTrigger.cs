using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>Brings one zombie in when the player first walks into the volume, then removes itself.</summary>
public sealed class EnemySpawnTrigger : Component
{
    public Template? enemyTemplate;

    bool t;
    PreparedCopy? _ready;

    /// <summary>After the level's first frames (under its opening fade) the zombie is built ahead, so bringing it in is no hitch.</summary>
    public const float PrepareAfter = 0.25f;

    protected override void OnStart()
    {
        var marker = GetComponent<MeshRenderer>();
        if (marker != null) marker.Enabled = false;
        if (enemyTemplate != null) Schedule(Prepare, PrepareAfter);
    }

    void Prepare()
    {
        if (!t && enemyTemplate != null) _ready ??= enemyTemplate.Prepare();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (t || other.SceneObject.Tag != "Player" || enemyTemplate == null) return;
        t = true;
        if (_ready is { Waiting: true }) _ready.Place(Transform.Position, Quaternion.Identity);
        else enemyTemplate.Spawn(Transform.Position, Quaternion.Identity);
        _ready = null;
        SceneObject.Destroy(SceneObject);
    }

    // A trigger gone unwalked takes its waiting zombie with it.
    protected override void OnDestroy()
    {
        _ready?.Discard();
        _ready = null;
    }
}
