namespace Duskholm.Platform;

/// <summary>
/// The live things a frame draws, kept as they go live and stop, so the renderer and the main-camera
/// lookup never walk every object of the scene.
/// </summary>
public static class RenderRegistry
{
    static readonly List<MeshRenderer> RendererList = [];
    static readonly List<Light> LightList = [];
    static readonly List<Camera> CameraList = [];
    static readonly List<ParticleSystem> ParticleList = [];
    static readonly List<TrailRenderer> TrailList = [];

    /// <summary>Live mesh renderers, in the order they went live.</summary>
    public static IReadOnlyList<MeshRenderer> Renderers => RendererList;

    /// <summary>Live lights.</summary>
    public static IReadOnlyList<Light> Lights => LightList;

    /// <summary>Live cameras.</summary>
    public static IReadOnlyList<Camera> Cameras => CameraList;

    /// <summary>Live particle systems.</summary>
    public static IReadOnlyList<ParticleSystem> ParticleSystems => ParticleList;

    /// <summary>Live trail renderers.</summary>
    public static IReadOnlyList<TrailRenderer> Trails => TrailList;

    internal static void Add(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: RendererList.Add(r); break;
            case Light l: LightList.Add(l); break;
            case Camera cam: CameraList.Add(cam); break;
            case ParticleSystem p: ParticleList.Add(p); break;
            case TrailRenderer t: TrailList.Add(t); break;
        }
    }

    internal static void Remove(Component c)
    {
        switch (c)
        {
            case MeshRenderer r: RendererList.RemoveSame(r); break;
            case Light l: LightList.RemoveSame(l); break;
            case Camera cam: CameraList.RemoveSame(cam); break;
            case ParticleSystem p: ParticleList.RemoveSame(p); break;
            case TrailRenderer t: TrailList.RemoveSame(t); break;
        }
    }

    internal static void Reset()
    {
        RendererList.Clear();
        LightList.Clear();
        CameraList.Clear();
        ParticleList.Clear();
        TrailList.Clear();
    }
}
