using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.Enemies;

/// <summary>
/// The drawn body of a live zombie as something a weapon hits. The capsule that walks the zombie is
/// shorter than its head and narrower than its reaching arms, so a ray aimed at any drawn part must
/// also test the parts: each part's mesh bounds, posed where the part is now.
/// </summary>
public sealed class EnemyBody : Component
{
    static readonly List<EnemyBody> Live = [];

    // Bodies in being, live or built ahead: the live list has room for them all when they are made, so
    // a zombie brought in mid-walk joins it without growing it.
    static int _made;

    static EnemyBody() => Engine.OnReset(() =>
    {
        Live.Clear();
        _made = 0;
    });

    public EnemyBody() => Live.EnsureCapacity(++_made);

    protected override void OnDestroy() => _made--;

    readonly List<(Transform Part, Vector3 Min, Vector3 Max)> _parts = [];
    Collider? _capsule;
    Animator? _animator;

    protected override void OnEnable()
    {
        if (_parts.Count == 0) FindParts();
        // The parts are posed when drawn, and here before a hit test: nothing else looks at them.
        _animator = GetComponent<Animator>();
        if (_animator != null) _animator.PoseWhenDrawn = true;
        Live.Add(this);
    }

    /// <summary>Poses the parts as the state has come to, before code looks at where they are.</summary>
    public void Pose() => _animator?.ApplyPose();

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Finds the drawn parts; done when first enabled unless the builder did it (a zombie built ahead and brought in mid-play then makes nothing).</summary>
    public void FindParts()
    {
        _parts.Clear();
        _capsule = GetComponent<CapsuleCollider>();
        var renderers = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || r.Mesh.Vertices.Length == 0) continue;
            var (min, max) = r.Mesh.Bounds();
            _parts.Add((r.Transform, min, max));
        }
    }

    /// <summary>
    /// A ray as <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> casts it, where
    /// the drawn parts of a live zombie stand in front of whatever lies behind them; such a hit
    /// reports the zombie's own capsule as the collider.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        var found = Physics.Raycast(origin, direction, out hit, maxDistance);
        var len = direction.Length();
        if (len < 1e-6f) return found;
        var dir = direction / len;
        var nearest = found ? hit.Distance : maxDistance;
        foreach (var body in Live)
        {
            if (body._capsule == null || !body._capsule.IsActiveAndEnabled) continue;
            if (!body.Nearest(origin, dir, nearest, out var t, out var normal)) continue;
            nearest = t;
            hit = new RaycastHit { Point = origin + dir * t, Normal = normal, Distance = t, Collider = body._capsule };
            found = true;
        }
        return found;
    }

    // The nearest part the unit ray meets before maxDistance.
    bool Nearest(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = maxDistance;
        normal = default;
        var any = false;
        Pose();
        foreach (var (part, min, max) in _parts)
        {
            if (!part.SceneObject.ActiveInHierarchy) continue;
            var toWorld = part.LocalToWorld;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            // An affine map keeps the ray parameter: t in part space is t in the world.
            var o = Vector3.Transform(origin, toLocal);
            var d = Vector3.TransformNormal(dir, toLocal);
            if (!Slab(o, d, min, max, out var t, out var axis)) continue;
            if (t >= distance) continue;
            distance = t;
            var local = Vector3.Zero;
            local[axis] = d[axis] > 0 ? -1 : 1;
            normal = Vector3.Normalize(Vector3.TransformNormal(local, toWorld));
            any = true;
        }
        return any;
    }

    static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out int axis)
    {
        float enter = 0, exit = float.PositiveInfinity;
        axis = 0;
        t = 0;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                if (o[i] < min[i] || o[i] > max[i]) return false;
                continue;
            }
            var t1 = (min[i] - o[i]) / d[i];
            var t2 = (max[i] - o[i]) / d[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        t = enter;
        return enter > 0;
    }
}
