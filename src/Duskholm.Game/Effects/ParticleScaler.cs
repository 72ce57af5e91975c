using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>
/// Carries a scale factor for an effect's particles. Only the trail widths can be scaled; the
/// particle operations take a factor and leave the systems alone, because the builders already
/// size every system for its place and scaling again at run time would double it.
/// </summary>
public sealed class ParticleScaler : Component
{
    public float particleScale = 1f;
    public bool alsoScaleGameobject = true;
    float prevScale;

    static readonly List<TrailRenderer> Trails = [];

    /// <summary>The factor last applied.</summary>
    public float PrevScale => prevScale;

    protected override void OnStart() => prevScale = particleScale;

    public void ScaleTrailRenderers(float scaleFactor)
    {
        Trails.Clear();
        SceneObject.GetComponentsInChildren(Trails, includeInactive: true);
        foreach (var trail in Trails)
        {
            trail.StartWidth *= scaleFactor;
            trail.EndWidth *= scaleFactor;
        }
        Trails.Clear();
    }

    public void ScaleParticleSystems(float scaleFactor)
    {
    }

    public void ScaleParticleEmitters(float scaleFactor)
    {
    }
}
