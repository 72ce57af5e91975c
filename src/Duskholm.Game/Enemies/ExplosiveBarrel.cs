using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>Burns for 2.5 s after the first hit; any further hit blows it at once, and blasts set off their neighbours.</summary>
public sealed class ExplosiveBarrel : Component
{
    public int health = 1;
    public float damageRadius = 10f;
    public int minAiDamage = 25;
    public int maxAiDamage = 125;
    public int minPlayerDamage = 25;
    public int maxPlayerDamage = 90;
    public bool startBoo;
    public SceneObject? booEffect;
    public SceneObject? small_fire_smoke;

    /// <summary>Seconds from the first hit to the blast.</summary>
    public const float FuseSeconds = 2.5f;

    Sequence? _fuse;

    public void GetDamage()
    {
        health--;
        if (health == 0)
        {
            if (!startBoo) _fuse = StartSequence(StartBoo());
        }
        else
        {
            StopSequence(_fuse);
            MakeBoo();
        }
    }

    IEnumerator StartBoo()
    {
        startBoo = true;
        yield return Wait.Seconds(FuseSeconds);
        MakeBoo();
    }

    public void MakeBoo()
    {
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
        var look = GetComponent<MeshRenderer>();
        if (look != null) look.Enabled = false;
        SceneObject.DestroyNow(small_fire_smoke);
        small_fire_smoke = null;
        booEffect?.SetActive(true);
        GetComponent<AudioSource>()?.Play();

        // Blasts nest (a burning neighbour goes off inside this loop), so each keeps its own buffer.
        var found = ArrayPool<Collider>.Shared.Rent(64);
        try
        {
            var center = Transform.Position;
            var n = Physics.OverlapSphereAll(center, damageRadius, ref found);
            for (var i = 0; i < n; i++)
            {
                var target = found[i].SceneObject;
                // Both fall off with distance, from the most at the centre to the least at the radius.
                var d = Vector3.Distance(center, target.Transform.Position);
                var playerDamage = maxPlayerDamage - d * (float)(maxPlayerDamage - minPlayerDamage) / damageRadius;
                var aiDamage = (int)(maxAiDamage - d * (float)(maxAiDamage - minAiDamage) / damageRadius);
                switch (Damage.Deal(target, aiDamage, playerDamage))
                {
                    case Struck.Player: Log.Info(target.Name + " " + playerDamage.ToString(CultureInfo.InvariantCulture)); break;
                    case Struck.Enemy: Log.Info(target.Name + " " + aiDamage.ToString(CultureInfo.InvariantCulture)); break;
                }
            }
        }
        finally
        {
            ArrayPool<Collider>.Shared.Return(found, clearArray: true);
        }
        SceneObject.Destroy(SceneObject, 3f);
    }
}
