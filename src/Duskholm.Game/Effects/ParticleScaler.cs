using Duskholm.Platform;

namespace Duskholm.Game.Effects;

/// <summary>
/// Carries a scale factor for an effect's particles. Only the trail widths are scaled: the
/// builders already size every particle system for its place, and scaling again at run time
/// would double it.
/// </summary>
public sealed class ParticleScaler : Component
{
    public float particleScale = 1f;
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
}
