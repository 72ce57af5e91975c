using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Game.UI;

/// <summary>
/// Drifts the menu camera along a path behind the menu, there and back, looking at a point that drifts with
/// it; while live it sets its stage's fog and ambient light.
/// </summary>
public sealed class MenuCameraPath : Component
{
    /// <summary>The camera moved; the main camera when null.</summary>
    public Transform? target;

    /// <summary>Points the camera passes, in order.</summary>
    public List<Vector3> points = [];

    /// <summary>Where the camera looks at the start and at the end of the path.</summary>
    public Vector3 lookFrom, lookTo;

    /// <summary>Seconds from the first point to the last.</summary>
    public float seconds = 30;

    public Color ambient = new(0.08f, 0.08f, 0.1f);
    public Color fogColor = new(0.03f, 0.03f, 0.04f);
    public float fogDensity = 0.06f;

    float t;

    /// <summary>How far along the path the camera is, 0 … 1.</summary>
    public float Progress => PingPong(t / Math.Max(0.01f, seconds));

    protected override void OnEnable()
    {
        t = 0;
        RenderSettings.Ambient = ambient;
        RenderSettings.FogColor = fogColor;
        RenderSettings.FogDensity = fogDensity;
        // The sky is the fog: nothing should show through it sharper than the houses.
        var camera = (target ?? Camera.Main?.Transform)?.SceneObject.GetComponent<Camera>();
        if (camera != null) camera.Background = fogColor;
        Place();
    }

    protected override void OnFrame()
    {
        t += Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var camera = target ?? Camera.Main?.Transform;
        if (camera == null || points.Count == 0) return;
        var p = Ease(Progress);
        camera.Position = At(p);
        camera.LookAt(Vector3.Lerp(lookFrom, lookTo, p));
    }

    // Back and forth: 0 → 1 → 0 over two lengths of the path.
    static float PingPong(float x)
    {
        var m = x % 2;
        return m <= 1 ? m : 2 - m;
    }

    // Slow at the turns so the camera never jerks round.
    static float Ease(float x) => x * x * (3 - 2 * x);

    Vector3 At(float p)
    {
        if (points.Count == 1) return points[0];
        var f = p * (points.Count - 1);
        var i = Math.Min((int)f, points.Count - 2);
        var k = f - i;
        // Catmull-Rom through the points, so corners are rounded.
        var p0 = points[Math.Max(i - 1, 0)];
        var p1 = points[i];
        var p2 = points[i + 1];
        var p3 = points[Math.Min(i + 2, points.Count - 1)];
        return 0.5f * (2 * p1 + (p2 - p0) * k + (2 * p0 - 5 * p1 + 4 * p2 - p3) * k * k + (3 * p1 - p0 - 3 * p2 + p3) * k * k * k);
    }
}
