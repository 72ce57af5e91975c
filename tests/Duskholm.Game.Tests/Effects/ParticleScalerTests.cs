/*
 * Checks that ScaleTrailRenderers multiplies the trail widths on an object and its child, and
 * leaves particle sizes and the object's own scale alone. A frame is run first so that the scaler
 * takes up particleScale as PrevScale; the widening is then called directly with another factor.
 */
using Duskholm.Game.Effects;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Effects;

public sealed class ParticleScalerTests
{
    public ParticleScalerTests() => Engine.Reset();

    [Fact]
    public void Trails_on_the_object_and_its_children_widen_while_particles_stay_as_built()
    {
        var effect = new SceneObject("Effect");
        var own = effect.AddComponent(new TrailRenderer { StartWidth = 0.2f, EndWidth = 0.05f });
        var child = new SceneObject("Spark", effect);
        // The child is inactive, so the search for trails has to include inactive objects.
        child.SetActive(false);
        var inner = child.AddComponent(new TrailRenderer { StartWidth = 1f, EndWidth = 0f });
        var flame = effect.AddComponent(new ParticleSystem { StartSize = 0.3f, Radius = 0.1f });
        var scaler = effect.AddComponent(new ParticleScaler { particleScale = 2.5f });
        new HeadlessHost().Run(1);
        Assert.Equal(2.5f, scaler.PrevScale);

        scaler.ScaleTrailRenderers(3f);

        // 0.2 times 3 is 0.6: the widths are still as built when the call comes, not already
        // widened by the 2.5 of the first frame.
        Assert.Equal((0.6f, 0.15f), (own.StartWidth, own.EndWidth), new Near());
        Assert.Equal((3f, 0f), (inner.StartWidth, inner.EndWidth), new Near());
        Assert.Equal((0.3f, 0.1f), (flame.StartSize, flame.Radius));
        Assert.Equal(System.Numerics.Vector3.One, effect.Transform.LocalScale);
    }

    sealed class Near : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f;

        /// <summary>
        /// Values that are nearly equal must share a hash code, and a constant guarantees that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
