using System.Numerics;
using Duskholm.Game.Weapons;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Weapons;

// Hit effects are reused once their time is up: a reused one must show what a new one would (no
// particle of the last hit left, the spray played from its start, where the new hit is), go when
// a new one would, and cost next to nothing.
public sealed class HitEffectsTests
{
    int _built;

    Template Sparks() => new("sparks", () =>
    {
        _built++;
        var root = new SceneObject("sparks");
        var spray = new SceneObject("Spray", root);
        spray.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(-90, 0, 0));
        spray.AddComponent(new ParticleSystem { Looping = false, Duration = 0.05f, EmissionRate = 400, MaxParticles = 16, StartLifetime = 0.5f, StartSpeed = 2, GravityModifier = 1 });
        return root;
    });

    static RaycastHit Hit(Vector3 at, Vector3 normal) => new() { Point = at, Normal = normal };

    // Particle positions frame by frame while the effect shows, and whether it is still drawn after its time.
    static (List<Vector3[]> Frames, bool Gone) Watch(Template effect, RaycastHit hit)
    {
        Rand.Seed(7);
        HitEffects.Spawn(effect, hit, 0.3f);
        var frames = new List<Vector3[]>();
        var host = new HeadlessHost();
        for (var i = 0; i < 12; i++)
        {
            host.Run(1);
            var shown = RenderRegistry.ParticleSystems.SelectMany(ps => ps.Particles.ToArray().Select(p => p.Position)).ToArray();
            frames.Add(shown);
        }
        host.RunSeconds(0.4f);
        return (frames, RenderRegistry.ParticleSystems.Count == 0);
    }

    [Fact]
    public void A_reused_hit_effect_shows_what_a_new_one_would_and_goes_as_it_would()
    {
        Engine.Reset();
        var effect = Sparks();
        var wall = Hit(new Vector3(0, 1, 5), -Vector3.UnitZ);
        var floor = Hit(new Vector3(3, 0, 2), Vector3.UnitY);

        var first = Watch(effect, wall);
        var reused = Watch(effect, floor);
        var again = Watch(effect, wall);

        Assert.Equal(1, _built);
        Assert.True(first.Gone && reused.Gone && again.Gone, "an effect was still drawn after its time");
        Assert.Equal(first.Frames.Count, again.Frames.Count);
        for (var f = 0; f < first.Frames.Count; f++) Assert.Equal(first.Frames[f], again.Frames[f]);
        Assert.True(first.Frames[0].Length > 0, "the spray emitted nothing");
        // On the floor, the spray rises from the new point, not from the wall.
        Assert.All(reused.Frames[0], p => Assert.True(Vector3.Distance(p, floor.Point) < 0.3f, $"{p} is not by the floor hit"));

        // A fresh effect of its own beside: the reused one must match it too.
        Engine.Reset();
        _built = 0;
        var fresh = Watch(Sparks(), floor);
        for (var f = 0; f < fresh.Frames.Count; f++) Assert.Equal(fresh.Frames[f], reused.Frames[f]);
    }

    [Fact]
    public void Hits_that_follow_each_other_build_only_as_many_effects_as_show_at_once()
    {
        Engine.Reset();
        var effect = Sparks();
        var host = new HeadlessHost();
        long reusedBytes = 0;
        var builtEarly = 0;
        // One hit every 0.1 s of effects that last 0.25 s: three show at once.
        for (var i = 0; i < 40; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            HitEffects.Spawn(effect, Hit(new Vector3(i % 5, 1, 5), -Vector3.UnitZ), 0.25f);
            if (i >= 10) reusedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (i == 9) builtEarly = _built;
            host.RunSeconds(0.1f);
        }
        Assert.Equal((builtEarly, 0L), (_built, reusedBytes));
        Assert.Equal(3, _built);
    }
}
