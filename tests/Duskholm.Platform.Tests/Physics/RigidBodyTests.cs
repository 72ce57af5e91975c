/*
 * Checks how rigid bodies fall, get pushed out of what they overlap, and give way to walls,
 * walkers and one another. Crate and Pair build the bodies, Steps from the fixture advances the
 * simulation, and the tests then read positions from the transforms. Fifty steps make one second.
 * Gravity and the ignored layer pairs are static settings that some tests change, so the
 * constructor resets the engine before each case.
 */
using System.Numerics;
using Duskholm.Platform;
using static Duskholm.Platform.Tests.Physics.Fixture;

namespace Duskholm.Platform.Tests.Physics;

public class RigidBodyTests
{
    public RigidBodyTests() => Engine.Reset();

    /// <summary>
    /// All three shapes reach 0.5 below their centre, so a body at rest on the floor has y = 0.5
    /// whichever is chosen.
    /// </summary>
    static RigidBody Crate(Vector3 at, string shape = "box", float mass = 1)
    {
        var obj = new SceneObject("Crate");
        obj.Transform.Position = at;
        // A turn other than identity lets a test notice if the simulation resets or changes the
        // rotation.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        if (shape == "box") obj.AddComponent(new BoxCollider { Size = Vector3.One });
        else if (shape == "sphere") obj.AddComponent(new SphereCollider { Radius = 0.5f });
        else obj.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 1f });
        // Added at run time, as an enemy gets its body when it notices the player.
        return obj.AddComponent(new RigidBody { Mass = mass });
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void FallsToRestOnTheFloorWithoutTurning(string shape)
    {
        Floor();
        var body = Crate(new Vector3(0, 4, 0), shape);
        var rotation = body.Transform.Rotation;
        // Three seconds, far more than the fall from 4 to 0.5 takes, so the body has time to
        // settle.
        Steps(150);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
        // The limit leaves room for one step's worth of gravity, about 0.2 (9.81 × 0.02), which a
        // resting body may still carry.
        Assert.True(body.Velocity.Length() < 0.25f, $"still moving {body.Velocity}");
        Assert.Equal(rotation, body.Transform.Rotation);
    }

    [Fact]
    public void IsPushedOutOfWallsAndOfOtherBodies()
    {
        Floor();
        var wall = Box("Wall", new Vector3(1, 1, 0), new Vector3(1, 2, 4)); // face at x = 0.5
        var a = Crate(new Vector3(0.3f, 0.5f, 0));                 // half inside the wall
        var b = Crate(new Vector3(-0.3f, 0.5f, 0));                // and inside a
        Steps(30);
        // A depth of up to 0.01 passes as touching, since bodies in contact may rest slightly
        // inside each other.
        static bool Overlap(Collider x, Collider y)
        {
            _ = (x.Bounds, y.Bounds); // shapes up to date
            return Geometry.Penetration(x.Shape, y.Shape, out _, out var depth) && depth > 0.01f;
        }
        var boxA = a.GetComponent<BoxCollider>()!;
        var boxB = b.GetComponent<BoxCollider>()!;
        // All three pairs are checked, because pushing a out of the wall moves it towards b and
        // could leave those two overlapping.
        Assert.False(Overlap(boxA, wall), $"a in the wall at {a.Transform.Position}");
        Assert.False(Overlap(boxB, wall));
        Assert.False(Overlap(boxA, boxB), $"a {a.Transform.Position} in b {b.Transform.Position}");
        Assert.Equal(0.5f, a.Transform.Position.Y, 2);
    }

    [Fact]
    public void KinematicBodiesMoveOnlyByCodeAndGravityIsTheScenes()
    {
        var kinematic = Crate(new Vector3(0, 4, 0));
        kinematic.IsKinematic = true;
        // If this velocity were applied, the body would be at x = 1 after the second simulated
        // below.
        kinematic.Velocity = new Vector3(1, 0, 0);
        var floating = Crate(new Vector3(5, 4, 0));
        floating.UseGravity = false;
        // Set after two of the bodies exist, and it replaces the downward pull: the last one must
        // drift along z and keep its height.
        Platform.Physics.Gravity = new Vector3(0, 0, 10);
        var sideways = Crate(new Vector3(-5, 4, 0));
        Steps(50); // one second
        Assert.Equal(new Vector3(0, 4, 0), kinematic.Transform.Position);
        Assert.Equal(new Vector3(5, 4, 0), floating.Transform.Position);
        Assert.Equal(4, sideways.Transform.Position.Y, 3);
        // The exact path gives 5. Adding to the velocity before the position in each of 50 steps
        // gives 10 · 0.02² · 1275 = 5.1, so the range admits both.
        Assert.InRange(sideways.Transform.Position.Z, 4.9f, 5.2f); // ½·10·1²
    }

    [Fact]
    public void AWalkerStopsAtABodyAndTheBodyIsNotPushedThroughTheFloor()
    {
        Floor();
        var body = Crate(new Vector3(0, 0.5f, 2));
        // Clears the turn given by Crate, so a flat face stands squarely at z = 1.5.
        body.Transform.Rotation = Quaternion.Identity;
        var m = Walker(Vector3.Zero);
        for (var i = 0; i < 30; i++)
        {
            // Thirty moves of 0.1 would carry the walker to z = 3, past the crate, if nothing
            // stopped it. The small downward part keeps it pressed to the floor.
            m.Move(new Vector3(0, -0.02f, 0.1f));
            Steps(1);
        }
        // The crate's centre, less its half size, less the walker's radius of 0.4: the walker
        // stops at 1.1.
        Assert.Equal(2 - 0.5f - 0.4f, m.Transform.Position.Z, 2);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
    }

    // Two balls side by side, floating, 0.2 apart from touching.
    static (RigidBody A, RigidBody B) Pair(float gap = 0.2f)
    {
        var a = Crate(new Vector3(0, 2, 0), "sphere");
        var b = Crate(new Vector3(1 + gap, 2, 0), "sphere");
        // Without gravity, only the push between the two can move them.
        a.UseGravity = b.UseGravity = false;
        return (a, b);
    }

    [Fact]
    public void A_body_stepped_later_is_pushed_by_where_the_earlier_one_ended_the_step()
    {
        var (a, b) = Pair();
        Steps(1);
        b.Transform.Position = new Vector3(0.6f, 2, 0); // 0.4 inside a
        Steps(1);
        // The first one out takes most of the way; the second sees what is left, so they end touching, not thrown apart.
        var apart = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        // The balls touch at a distance of 1. If both took the full push of 0.4 they would end 1.4
        // apart, which the upper bound rules out.
        Assert.InRange(apart, 0.98f, 1.001f);
    }

    [Theory]
    [InlineData("kinematic")]
    [InlineData("layer")]
    [InlineData("trigger")]
    public void What_a_body_gives_way_to_follows_changes_made_after_it_came(string change)
    {
        var (a, b) = Pair();
        // The bodies are simulated before the change, so anything kept about them from their first
        // steps would show up as a wrong push.
        Steps(2);
        switch (change)
        {
            case "kinematic":
                b.IsKinematic = true;
                break;
            case "layer":
                b.SceneObject.Layer = 9;
                Platform.Physics.IgnoreLayerCollision(0, 9);
                break;
            case "trigger":
                b.GetComponent<SphereCollider>()!.IsTrigger = true;
                break;
        }
        b.Transform.Position = new Vector3(0.8f, 2, 0);
        Steps(1);
        // A kinematic body does not give way: the free one takes the whole push. The others do not push at all.
        Assert.Equal(new Vector3(0.8f, 2, 0), b.Transform.Position);
        // At 0.8 apart the balls overlap by 0.2, so the free one ends at x = -0.2 when it takes
        // the whole push.
        Assert.Equal(change == "kinematic" ? -0.2f : 0f, a.Transform.Position.X, 3);
    }
}
