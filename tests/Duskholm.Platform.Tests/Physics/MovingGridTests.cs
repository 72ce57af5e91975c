/*
 * Checks that physics queries find colliders that move with a mover, a rigid body or a parent, and
 * that they do so cheaply. Carried builds one such object in a named way, and the tests move it
 * and compare query answers with the place it now has. One test matches the queries against a loop
 * over all colliders; others read the growth of PhysicsWorld.Tested, a running count, to bound the
 * work done. The last has a crowd press together and requires that settled steps allocate no
 * memory.
 */
using System.Numerics;
using Duskholm.Platform;
using static Duskholm.Platform.Tests.Physics.Fixture;
using P = Duskholm.Platform.Physics;

namespace Duskholm.Platform.Tests.Physics;

// Colliders carried by a mover or a body live in their own grid; these hold it to the answers of
// testing every collider, whatever moved them.
public class MovingGridTests
{
    public MovingGridTests() => Engine.Reset();

    /// <summary>
    /// Returns the root, which is what the tests move; the collider may sit on it, on its child or
    /// on a grandchild. Names not matched in the switch, such as "code" and "body", put it on the
    /// root itself.
    /// </summary>
    static SceneObject Carried(string way, Vector3 at)
    {
        var root = new SceneObject("Root");
        root.Transform.Position = at;
        var obj = way switch
        {
            "parent" or "both" => new SceneObject("Child", root),
            "grandparent" => new SceneObject("Child", new SceneObject("Middle", root)),
            _ => root,
        };
        if (way == "adopted")
        {
            // Watched under one parent, then handed to the root that moves.
            root.AddComponent(new RigidBody { UseGravity = false, IsKinematic = true });
            var home = new SceneObject("Home");
            home.Transform.Position = at;
            home.AddComponent(new RigidBody { UseGravity = false, IsKinematic = true });
            obj = new SceneObject("Child", home);
            obj.AddComponent(new SphereCollider { Radius = 0.5f });
            // Steps under Home first, so the collider is already known there when it changes
            // parent. Home and root share a position, so the handover does not move it.
            Steps(1);
            obj.Transform.SetParent(root.Transform);
            Steps(1);
            return root;
        }
        if (way == "mover")
        {
            obj.AddComponent(new CharacterMover { Radius = 0.4f, Height = 1.8f });
            return root;
        }
        obj.AddComponent(new SphereCollider { Radius = 0.5f });
        // A root with a collider of its own as well, high above the child's: moving it must still move the child's.
        if (way == "both") root.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 10, 0) });
        // "body" alone is moved by its velocity; the rest are kinematic and stay where their
        // transform is put.
        root.AddComponent(new RigidBody { UseGravity = false, IsKinematic = way != "body" });
        return root;
    }

    [Theory]
    [InlineData("mover")]
    [InlineData("body")]
    [InlineData("code")]
    [InlineData("parent")]
    [InlineData("grandparent")]
    [InlineData("adopted")]
    [InlineData("both")]
    public void CarriedCollidersAreFoundWhereTheyAreNow(string way)
    {
        var root = Carried(way, new Vector3(0, 1, 5));
        Steps(1);
        Assert.True(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));
        var to = new Vector3(30, 1, 5); // several grid cells away
        switch (way)
        {
            case "mover":
                root.GetComponent<CharacterMover>()!.Move(to - root.Transform.Position);
                break;
            case "body":
                // Speed is distance over step time, so one step covers the whole 30 units.
                root.GetComponent<RigidBody>()!.Velocity = (to - root.Transform.Position) / Time.FixedDeltaTime;
                Steps(1);
                break;
            default:
                // No step follows, so the query itself must notice the changed transform.
                root.Transform.Position = to;
                break;
        }
        // The first query after the move looks only where it is now.
        Assert.True(P.Raycast(new Vector3(30, 1, 0), Vector3.UnitZ, out var hit));
        Assert.False(P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _));
        var top = hit.Collider!.Transform;
        while (top.Parent != null) top = top.Parent;
        Assert.Same(root, top.SceneObject);
        var found = new Collider[4];
        Assert.Equal(0, P.OverlapSphere(new Vector3(0, 1, 5), 1f, found));
        // For "both" the root's own sphere is at y = 11, out of reach, so the count is still one.
        Assert.Equal(1, P.OverlapSphere(to, 1f, found));
        // A walker meets it there too.
        var walker = Walker(new Vector3(27, 0.1f, 5), "Other");
        walker.Move(new Vector3(6, 0, 0));
        // The walker asked to go from x = 27 to 33. Radii of 0.4 and 0.4 make 0.8 the closest it
        // may come to a mover; the 0.5 spheres keep it further off.
        Assert.True(walker.Transform.Position.X < to.X - 0.8f, $"walked through it to {walker.Transform.Position}");
    }

    [Fact]
    public void MovingGridAnswersLikeTestingEveryCollider()
    {
        var rng = new Random(11);
        var roots = new List<SceneObject>();
        for (var i = 0; i < 150; i++)
        {
            var way = (i % 3) switch { 0 => "mover", 1 => "code", _ => "parent" };
            roots.Add(Carried(way, new Vector3(rng.NextSingle() * 60 - 30, rng.NextSingle() * 4, rng.NextSingle() * 60 - 30)));
        }
        var colliders = new List<Collider>();
        SceneObject.FindComponents(colliders);
        // Room for 200 answers against 150 colliders, so no result is cut off and the counts can
        // be compared.
        var results = new RaycastHit[200];
        var found = new Collider[200];
        for (var round = 0; round < 40; round++)
        {
            // Small moves (inside the filed margin) and long ones (past it), by every way at once.
            foreach (var r in roots)
            {
                // Every fourth round moves up to 6 units per axis, the others up to 0.15.
                var d = new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * (round % 4 == 0 ? 12 : 0.3f);
                if (r.GetComponent<CharacterMover>() is { } m) m.Move(d);
                else r.Transform.Position += d;
            }
            for (var q = 0; q < 10; q++)
            {
                var o = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 4, rng.NextSingle() * 80 - 40);
                var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.1f, rng.NextSingle() - 0.5f));
                var expected = new List<float>();
                var near = 0;
                foreach (var c in colliders)
                {
                    // Read for its effect and not its value, ahead of c.Shape, so the plain loop
                    // tests the collider where it is now.
                    _ = c.Bounds;
                    if (Geometry.Ray(c.Shape, o, dir, 40, out var t, out _) && t > 0) expected.Add(t);
                    // A capsule with both ends at o is a sphere, the same one OverlapSphere is
                    // given below.
                    if (Geometry.Penetration(WorldShape.Capsule(o, o, 3), c.Shape, out _, out _)) near++;
                }
                // Sorted because RaycastAll is compared item by item, which also checks that it
                // answers nearest first.
                expected.Sort();
                var all = P.RaycastAll(o, dir, results, 40);
                Assert.Equal(expected.Count, all);
                for (var i = 0; i < all; i++) Assert.Equal(expected[i], results[i].Distance, 0.002); // moved shapes are translated, not rebuilt
                Assert.Equal(near, P.OverlapSphere(o, 3, found));
            }
        }
    }

    [Fact]
    public void QueriesLookOnlyAtCarriedCollidersNearby()
    {
        // A horde spread over a large hall: a query beside one of them looks at a handful, not at all.
        for (var i = 0; i < 400; i++) Carried(i % 2 == 0 ? "mover" : "body", new Vector3(i % 20 * 10, 1, i / 20 * 10));
        Steps(1);
        var before = PhysicsWorld.Tested;
        var found = new Collider[8];
        // Objects stand 10 apart, so the one at (50, 50) is alone within reach.
        Assert.Equal(1, P.OverlapSphere(new Vector3(50, 1, 50), 1f, found));
        Assert.True(P.Raycast(new Vector3(50, 1, 47), Vector3.UnitZ, out _, 5));
        // Two queries together may test 20 colliders out of 400; at least 1 shows that the count
        // is running.
        Assert.InRange(PhysicsWorld.Tested - before, 1, 20);
    }

    [Fact]
    public void A_pressed_crowd_of_bodies_is_pushed_apart_looking_at_each_neighbour_once_a_step()
    {
        // Ten bodies in a row, each overlapping the next: the solver needs all its passes.
        var crowd = new List<SceneObject>();
        for (var i = 0; i < 10; i++) crowd.Add(Carried("body", new Vector3(i * 0.8f, 1, 0)));
        Steps(1);
        var before = PhysicsWorld.Tested;
        Steps(1);
        // Allows 20 tests per body for the step as a whole, not for each solver pass.
        Assert.InRange(PhysicsWorld.Tested - before, 1, 10 * 20);
        Steps(30);
        // Touching spheres are 1 apart and these began at 0.8, so 0.95 accepts a small remaining
        // overlap.
        for (var i = 1; i < crowd.Count; i++)
            Assert.True(Vector3.Distance(crowd[i].Transform.Position, crowd[i - 1].Transform.Position) > 0.95f, $"{i - 1} and {i} still overlap");
    }

    // Drives every body toward the middle each step, as a horde presses round its prey.
    sealed class Press : Component
    {
        public readonly List<RigidBody> Bodies = [];

        protected internal override void OnPhysicsStep()
        {
            foreach (var b in Bodies)
            {
                var to = -b.Transform.Position;
                to.Y = 0;
                // Within 0.01 of the middle the direction is dropped, since normalizing a zero
                // vector gives NaN.
                var v = to.LengthSquared() > 1e-4f ? Vector3.Normalize(to) * 2.5f : Vector3.Zero;
                b.Velocity = new Vector3(v.X, b.Velocity.Y, v.Z);
            }
        }
    }

    [Fact]
    public void A_crowd_pressing_together_allocates_nothing_once_it_has_gathered()
    {
        Floor(120);
        var press = new SceneObject("Press").AddComponent(new Press());
        var rng = new Random(4);
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3(rng.NextSingle() * 60 - 30, 0.9f, rng.NextSingle() * 60 - 30);
            var o = new SceneObject("Body" + i);
            o.Transform.Position = at;
            o.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.8f });
            press.Bodies.Add(o.AddComponent(new RigidBody { FreezeRotation = true }));
        }
        // Lets the crowd gather and buffers reach their size first, so the measured steps are
        // settled ones.
        Steps(900);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Steps(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Pressed, not piled into one another.
        var near = press.Bodies.Count(b => new Vector2(b.Transform.Position.X, b.Transform.Position.Z).Length() < 6);
        Assert.True(near > 60, $"{near} gathered");
    }
}
