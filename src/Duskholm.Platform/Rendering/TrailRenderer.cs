using System.Numerics;

namespace Duskholm.Platform;

/// <summary>
/// Leaves a fading ribbon behind its object: records a point each time the object has moved far
/// enough and forgets points older than <see cref="Time"/> seconds. The backend draws it as a
/// camera-facing strip, widest at the object.
/// </summary>
public sealed class TrailRenderer : Component
{
    const int Capacity = 64;
    readonly Vector3[] _points = new Vector3[Capacity];
    readonly float[] _stamps = new float[Capacity];
    int _first;
    int _count;

    /// <summary>Width at the object.</summary>
    public float StartWidth = 0.1f;

    /// <summary>Width at the tail.</summary>
    public float EndWidth;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Time = 0.3f;

    /// <summary>Colour at the object; the tail fades to transparent.</summary>
    public Color Color = Color.White;

    /// <summary>How far the object moves before a new point is recorded.</summary>
    public float MinVertexDistance = 0.05f;

    /// <summary>Recorded points, oldest first, the newest being the object's last recorded place.</summary>
    public int PointCount => _count;

    /// <summary>The i-th point, 0 the oldest.</summary>
    public Vector3 PointAt(int i) => _points[(_first + i) % Capacity];

    /// <summary>Age of the i-th point in seconds, 0 the oldest.</summary>
    public float AgeAt(int i) => Platform.Time.GameTime - _stamps[(_first + i) % Capacity];

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    /// <summary>Records the object's position now and drops expired points.</summary>
    public void Record(Vector3 position, float now)
    {
        while (_count > 0 && now - _stamps[_first] > Time)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        if (_count > 0)
        {
            var last = (_first + _count - 1) % Capacity;
            if (Vector3.DistanceSquared(_points[last], position) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        var at = (_first + _count) % Capacity;
        _points[at] = position;
        _stamps[at] = now;
        _count++;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        RenderRegistry.Add(this);
        Clear();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => RenderRegistry.Remove(this);

    /// <inheritdoc/>
    protected internal override void OnFrame() => Record(Transform.Position, Platform.Time.GameTime);
}
