using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>Smoke or gas: drains the player's health a tick at a time while they stand in it.</summary>
public sealed class SmokeDamageZone : Component
{
    public int damage = 10;
    public float timeDamage = 0.2f;
    public SceneObject? player;
    public bool smokeDamage;
    public float t;

    protected override void OnStart() => player = SceneObject.FindWithTag("Player");

    // Enter counts as the first step of staying: the player is in the smoke from that step on.
    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag == "Player") smokeDamage = true;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other.SceneObject.Tag == "Player") smokeDamage = false;
    }

    protected override void OnFrame()
    {
        if (!smokeDamage) return;
        if (t >= timeDamage)
        {
            player?.GetComponent<PlayerHealth>()?.ApplyDamage(damage);
            t = 0;
        }
        else
        {
            t += Time.DeltaTime;
        }
    }
}
