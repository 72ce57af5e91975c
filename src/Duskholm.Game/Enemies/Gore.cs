using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>
/// What a zombie shows of the fight: a wound on the body part nearest each hit, and on death a pool
/// of blood and scattered pieces that outlast the body a while.
/// </summary>
public sealed class Gore : Component
{
    /// <summary>Drawn at each hit, on the part hit.</summary>
    public Mesh? woundMesh;

    /// <summary>The pool left on the floor, and the pieces thrown about it.</summary>
    public Mesh? poolMesh, gibMesh;

    /// <summary>Materials of the wound and the pieces, and of the pool.</summary>
    public Material? woundMaterial, poolMaterial;

    /// <summary>Most wounds kept on one body; a new one past this takes the oldest's place.</summary>
    public int maxWounds = 6;

    /// <summary>Seconds the pool and the pieces stay after death.</summary>
    public float stay = 30f;

    /// <summary>Height of the zombie's origin above its feet.</summary>
    public float feetDrop = 0.9f;

    // About how far a part's surface lies from its middle.
    const float WoundDepth = 0.09f;

    readonly List<SceneObject> _wounds = [];
    static readonly List<MeshRenderer> Parts = [];

    /// <summary>How many wounds the body shows now.</summary>
    public int WoundCount => _wounds.Count;

    /// <summary>Marks a wound at a world point, stuck to the body part nearest it so it moves with it.</summary>
    public void Wound(Vector3 point)
    {
        if (woundMesh == null || woundMaterial == null) return;
        GetComponent<EnemyBody>()?.Pose();
        Parts.Clear();
        SceneObject.GetComponentsInChildren(Parts);
        Transform? nearest = null;
        var best = float.MaxValue;
        var centre = point;
        foreach (var part in Parts)
        {
            if (part.Mesh == null || part.SceneObject.Name.StartsWith("Wound", StringComparison.Ordinal)) continue;
            var (lo, hi) = part.Mesh.Bounds();
            var middle = part.Transform.TransformPoint((lo + hi) * 0.5f);
            var d = Vector3.DistanceSquared(middle, point);
            if (d < best)
            {
                best = d;
                nearest = part.Transform;
                centre = middle;
            }
        }
        Parts.Clear();
        if (nearest == null) return;
        if (_wounds.Count >= maxWounds)
        {
            SceneObject.Destroy(_wounds[0]);
            _wounds.RemoveAt(0);
        }
        var wound = new SceneObject("Wound", nearest.SceneObject);
        // The shot lands on the body's outer shell; the mark goes in towards the part until it sits on it.
        var inward = point - centre;
        var reach = inward.Length();
        wound.Transform.Position = reach > 1e-4f ? centre + inward / reach * MathF.Min(reach, WoundDepth) : point;
        wound.AddComponent(new MeshRenderer { Mesh = woundMesh, Material = woundMaterial });
        _wounds.Add(wound);
    }

    /// <summary>Leaves the pool and the pieces where the zombie fell; they are gone after <see cref="stay"/> seconds.</summary>
    public void Burst()
    {
        var feet = Transform.Position - new Vector3(0, feetDrop, 0);
        if (poolMesh != null && poolMaterial != null)
        {
            var pool = new SceneObject("BloodPool");
            pool.Transform.Position = feet;
            pool.Transform.LocalEulerAngles = new Vector3(0, Rand.Range(0f, 360f), 0);
            pool.AddComponent(new MeshRenderer { Mesh = poolMesh, Material = poolMaterial });
            SceneObject.Destroy(pool, stay);
        }
        if (gibMesh == null || woundMaterial == null) return;
        for (var i = 0; i < 5; i++)
        {
            var gib = new SceneObject("Gib");
            var (sin, cos) = MathF.SinCos(Rand.Range(0f, MathF.Tau));
            gib.Transform.Position = feet + new Vector3(sin, 0, cos) * Rand.Range(0.3f, 1.4f);
            gib.Transform.LocalEulerAngles = new Vector3(Rand.Range(0f, 360f), Rand.Range(0f, 360f), 0);
            var size = Rand.Range(0.6f, 1.3f);
            gib.Transform.LocalScale = new Vector3(size, size, size);
            gib.AddComponent(new MeshRenderer { Mesh = gibMesh, Material = woundMaterial });
            SceneObject.Destroy(gib, stay);
        }
    }
}
