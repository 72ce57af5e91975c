/*
 * Checks the marks a hit body leaves: wounds attached to the nearest part, and the pool and pieces
 * of a burst. It needs no player or AI, so it resets the engine itself and builds a bare body with
 * a head and a leg. The tests find what Gore made by object name, and step the host to let
 * lifetimes pass.
 */
using System.Numerics;
using Duskholm.Game.Enemies;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Enemies;

public sealed class GoreTests
{
    readonly HeadlessHost _host = new();
    static readonly Mesh Lump = MakeLump();

    public GoreTests() => Engine.Reset();

    static Mesh MakeLump() => new("lump") { Vertices = [new(-0.1f, -0.1f, -0.1f), new(0.1f, 0.1f, 0.1f), new(0.1f, -0.1f, 0)], Indices = [0, 1, 2] };

    /// <summary>
    /// With the body's origin at 0.9, the head's centre is at height 1.6 and the leg's at 0.4, the
    /// heights the wound test aims at.
    /// </summary>
    static (Gore Gore, SceneObject Head, SceneObject Leg) Body()
    {
        var zombie = new SceneObject("Zombie");
        zombie.Transform.Position = new Vector3(0, 0.9f, 0);
        var head = new SceneObject("Head", zombie);
        head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        head.AddComponent(new MeshRenderer { Mesh = Lump });
        var leg = new SceneObject("Leg", zombie);
        leg.Transform.LocalPosition = new Vector3(0.1f, -0.5f, 0);
        leg.AddComponent(new MeshRenderer { Mesh = Lump });
        var material = new Material("gore");
        var gore = zombie.AddComponent(new Gore { woundMesh = Lump, gibMesh = Lump, poolMesh = Lump, woundMaterial = material, poolMaterial = material, stay = 5f });
        return (gore, head, leg);
    }

    [Theory]
    [InlineData(0.3f, 1.6f, "Head")]
    [InlineData(0.35f, 0.4f, "Leg")]
    public void A_wound_sticks_to_the_part_hit_and_sits_on_it(float x, float y, string part)
    {
        var (gore, head, leg) = Body();
        gore.Wound(new Vector3(x, y, 0));
        // Attribute arguments must be constants, so the part comes as a name and is matched to its
        // object here.
        var hit = part == "Head" ? head : leg;
        var wound = hit.Transform.Find("Wound");
        Assert.NotNull(wound);
        // Drawn on the part, not floating where the outer shell was hit.
        Assert.True(Vector3.Distance(wound.Position, hit.Transform.Position) < 0.1f, $"wound at {wound.Position}");
    }

    [Fact]
    public void Wounds_are_capped_and_the_pool_and_pieces_outlast_the_body_a_while()
    {
        var (gore, _, _) = Body();
        // Asks for three wounds more than the cap; the count afterwards must be the cap itself.
        for (var i = 0; i < gore.maxWounds + 3; i++) gore.Wound(new Vector3(0, 1.5f, 0.3f));
        _host.Step();
        Assert.Equal(gore.maxWounds, gore.WoundCount);
        gore.Burst();
        var pool = SceneObject.Find("BloodPool");
        Assert.NotNull(pool);
        Assert.Equal(0f, pool.Transform.Position.Y, 3);
        Assert.NotNull(SceneObject.Find("Gib"));
        // The pool and pieces must not be children of the body, or they would go with it here.
        SceneObject.Destroy(gore.SceneObject);
        // With stay at 5 they are still there after 4 s and gone after 6 s.
        _host.RunSeconds(4f);
        Assert.NotNull(SceneObject.Find("BloodPool"));
        _host.RunSeconds(2f);
        Assert.Null(SceneObject.Find("BloodPool"));
        Assert.Null(SceneObject.Find("Gib"));
    }
}
