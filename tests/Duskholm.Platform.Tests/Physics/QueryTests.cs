/*
 * Checks ray casts, sphere overlaps and the shape tests beneath them against distances worked out
 * by hand or by brute force. The engine's scene is static, so the constructor resets it, and xUnit
 * builds a new instance for each test case. Most tests place colliders with the fixture's Box or
 * by hand, query through the alias P, then compare the hit. The grid test compares P with
 * Geometry.Ray run over a list of all the boxes. The two capsule tests call Geometry directly on
 * WorldShape values and need no scene objects.
 */
using System.Numerics;
using Duskholm.Platform;
using static Duskholm.Platform.Tests.Physics.Fixture;
using P = Duskholm.Platform.Physics;

namespace Duskholm.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Runs before each InlineData row too; colliders left from an earlier row would otherwise stop
    /// the rays of the next.
    /// </summary>
    public QueryTests() => Engine.Reset();

    /// <summary>
    /// Measures the distance between the two points, so the tolerance bounds the whole error and
    /// not that of one component.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    // shape, ray origin, ray direction, expected distance, expected normal
    [InlineData("box", 0, 1, -5, 0, 0, 1, 4.5f, 0, 0, -1)]
    [InlineData("box", 5, 1, 0, -1, 0, 0, 4.5f, 1, 0, 0)]
    [InlineData("sphere", 0, 1, -5, 0, 0, 1, 4.5f, 0, 0, -1)]
    [InlineData("sphere", 0, 6, 0, 0, -1, 0, 4.5f, 0, 1, 0)]
    [InlineData("capsule", -5, 1, 0, 1, 0, 0, 4.5f, -1, 0, 0)]   // side of the cylinder
    [InlineData("capsule", 0, 6, 0, 0, -1, 0, 3.5f, 0, 1, 0)]    // top cap: centre 1 + half height 1.5
    [InlineData("capsule", 0, -4, 0, 0, 1, 0, 3.5f, 0, -1, 0)]   // bottom cap
    public void RayHitsEachShapeAtItsSurface(string shape, float ox, float oy, float oz, float dx, float dy, float dz, float distance, float nx, float ny, float nz)
    {
        // The centre is at y = 1, which is why the level rays start at that height. A ray from z =
        // -5 meets the face at z = -0.5 after 4.5.
        var obj = new SceneObject("Target");
        obj.Transform.Position = new Vector3(0, 1, 0);
        // Height takes in both caps: with 3 the capsule reaches from y = -0.5 to 2.5, so a ray
        // from y = 6 travels 3.5. A shape name other than "box" or "sphere" gives a capsule.
        Collider c = shape switch
        {
            "box" => obj.AddComponent(new BoxCollider { Size = Vector3.One }),
            "sphere" => obj.AddComponent(new SphereCollider { Radius = 0.5f }),
            _ => obj.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f }),
        };

        Assert.True(P.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Near(new Vector3(nx, ny, nz), hit.Normal);
        // Rebuilds the point from the expected distance, so Point and Distance must agree with
        // each other.
        Near(new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, hit.Point);
    }

    [Fact]
    public void OrientedBoxIsHitOnItsTurnedFace()
    {
        // A 2×2×2 box turned 45°: its edge faces the ray, at √2 from the centre.
        Box("Crate", Vector3.Zero, new Vector3(2, 2, 2), yaw: 45);
        Assert.True(P.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit));
        // Half the diagonal of a 2×2 square is √2, so the edge stands at z = -1.414 and the ray
        // travels about 8.586.
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 3);
        // Just beside the corner the axis-aligned bounds would say hit; the box does not.
        Assert.True(P.Raycast(new Vector3(1.2f, 0, -10), Vector3.UnitZ, out hit));
        // The turned outline follows |x| + |z| = √2. At x = 1.2 the face is at z = -0.214, which
        // gives a distance of about 9.786.
        Assert.Equal(10 - (MathF.Sqrt(2) - 1.2f), hit.Distance, 3);
        // x = 1.45 is just past the corner at 1.414. The result is discarded, so hit still holds
        // the ray at 1.2, whose normal is checked next.
        Assert.False(P.Raycast(new Vector3(1.45f, 0, -10), Vector3.UnitZ, out _));
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), hit.Normal);
    }

    [Theory]
    [InlineData(P.AllLayers, "Near")]
    [InlineData(1 << 5, "Far")]
    [InlineData(1 << 0, "Near")]
    [InlineData(1 << 9, null)]
    public void LayerMaskChoosesWhatRaysSee(int mask, string? expected)
    {
        Box("Near", new Vector3(0, 0, 3), Vector3.One, layer: 0);
        Box("Far", new Vector3(0, 0, 6), Vector3.One, layer: 5);
        // The mask has one bit per layer. With 1 << 5 the ray must go on through "Near" on layer 0
        // and report "Far"; a null name stands for a miss.
        var hitSomething = P.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 100, mask);
        Assert.Equal(expected, hitSomething ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void RaysPassTriggersDisabledCollidersTheIgnoreLayerAndShapesTheyStartIn()
    {
        // The trigger and the three boxes after it all stand on the ray before the wall, and each
        // must be skipped for a different reason. If one of them stopped the ray, its name would
        // show up in place of "Wall".
        var trigger = Box("Trigger", new Vector3(0, 0, 2), Vector3.One);
        trigger.IsTrigger = true;
        var ignored = Box("Ignored", new Vector3(0, 0, 3), Vector3.One, layer: P.IgnoreRaycastLayer);
        var disabled = Box("Disabled", new Vector3(0, 0, 4), Vector3.One);
        disabled.Enabled = false;
        var inactive = Box("Inactive", new Vector3(0, 0, 5), Vector3.One);
        inactive.SceneObject.SetActive(false);
        // The ray starts at the centre of this box, which reaches from -0.5 to 0.5 along z, so a
        // shape that holds the origin must not count as a hit.
        Box("Around", Vector3.Zero, new Vector3(1, 1, 1));
        Box("Wall", new Vector3(0, 0, 8), Vector3.One);

        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);

        // Asked for by mask, the "Ignore Raycast" layer is hit like any other.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100, 1 << P.IgnoreRaycastLayer));
        Assert.Same(ignored, hit.Collider);

        // The wall's near face is at 7.5, beyond the limit of 7, so the cast must come back empty.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 7));
    }

    [Fact]
    public void CollidersMovedByCodeAreFoundWhereTheyAreNow()
    {
        var door = Box("Door", new Vector3(0, 0, 5), new Vector3(2, 2, 0.2f), isStatic: false);
        // A hit before the move shows that the miss after it comes from the move and not from a
        // door that was never found.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        door.Transform.Position = new Vector3(30, 0, 5); // several grid cells away, same frame
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(P.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Same(door, hit.Collider);
        door.Size = new Vector3(2, 2, 4); // shape edits count too, from the next step
        Steps(1);
        Assert.True(P.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out hit));
        // A depth of 4 round z = 5 puts the near face at 3; with the old depth of 0.2 it would be
        // at 4.9.
        Assert.Equal(3, hit.Distance, 3);
    }

    [Fact]
    public void GridAnswersLikeTestingEveryCollider()
    {
        // Scattered crates of many sizes; the grid must find exactly the hits a test of every crate finds.
        var rng = new Random(7);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 300; i++)
        {
            var p = new Vector3(rng.NextSingle() * 80 - 40, rng.NextSingle() * 6, rng.NextSingle() * 80 - 40);
            var s = new Vector3(0.2f + rng.NextSingle() * 3, 0.2f + rng.NextSingle() * 3, 0.2f + rng.NextSingle() * 3);
            boxes.Add(Box("B" + i, p, s, yaw: rng.NextSingle() * 90));
        }
        boxes.Add(Box("Slab", new Vector3(0, -1, 0), new Vector3(200, 0.5f, 200))); // too big for cells
        // The scene holds 301 boxes, so 400 slots can't run out and cut the count short.
        var results = new RaycastHit[400];
        for (var r = 0; r < 300; r++)
        {
            var o = new Vector3(rng.NextSingle() * 100 - 50, rng.NextSingle() * 6, rng.NextSingle() * 100 - 50);
            // Before normalizing, y lies between -0.14 and 0.06, so most rays run nearly level and
            // cross much of the scattered field.
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.7f) * 0.2f, rng.NextSingle() - 0.5f));
            // Even rays have no limit and odd ones stop at 15, so both ways of ending the walk
            // through the grid are compared.
            var max = r % 2 == 0 ? float.PositiveInfinity : 15f;
            var expected = new List<float>();
            foreach (var b in boxes)
            {
                _ = b.Bounds; // brings the shape up to date
                // Tests the shape itself with no grid between, which makes this loop the reference
                // answer.
                if (Geometry.Ray(b.Shape, o, d, max, out var t, out _)) expected.Add(t);
            }
            // RaycastAll has to return its hits nearest first; sorting lets the two lists be
            // compared index by index.
            expected.Sort();

            var all = P.RaycastAll(o, d, results, max);
            Assert.Equal(expected.Count, all);
            for (var i = 0; i < all; i++) Assert.Equal(expected[i], results[i].Distance, 3);
            // The single cast must agree as well: a hit exactly when the list has one, at the
            // smallest distance.
            Assert.Equal(expected.Count > 0, P.Raycast(o, d, out var hit, max));
            if (expected.Count > 0) Assert.Equal(expected[0], hit.Distance, 3);
        }
    }

    [Theory]
    [InlineData(0f)]    // upright, as walkers and zombies stand
    [InlineData(35f)]   // tilted
    [InlineData(90f)]   // lying along a box's axis
    public void CapsuleAgainstABoxFindsTheTrueDepth(float tilt)
    {
        // Against a dense walk along the core: the contact the solver pushes by must be the deepest there is.
        var rng = new Random(3 + (int)tilt);
        for (var i = 0; i < 400; i++)
        {
            // Every third box has no pitch and is only turned about the vertical, so level faces
            // are tested along with sloping ones.
            var box = WorldShape.Box(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, 0),
                Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 3, i % 3 == 0 ? 0 : rng.NextSingle(), 0),
                new Vector3(0.1f + rng.NextSingle() * 2, 0.05f + rng.NextSingle(), 0.1f + rng.NextSingle() * 2));
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180));
            var c = new Vector3(rng.NextSingle() * 4 - 2, rng.NextSingle() * 4 - 2, rng.NextSingle() * 2 - 1);
            var half = 0.2f + rng.NextSingle();
            const float r = 0.35f;
            var a = c - up * half;
            var b = c + up * half;
            var hit = Geometry.CapsuleBox(a, b, r, box, out var n, out var depth);
            // Starts below any real depth, so the first sample replaces it. It ends negative when
            // the capsule misses the box.
            var deepest = float.NegativeInfinity;
            for (var k = 0; k <= 4000; k++)
            {
                // The core is at most 2.4 long, so 4001 samples lie no more than 0.0006 apart,
                // close enough for the three decimals compared below.
                var p = Vector3.Lerp(a, b, k / 4000f);
                // The conjugate undoes the box's unit rotation. In that frame the box simply
                // reaches from -Half to Half.
                var l = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
                // Clamping gives the nearest point of the box, and a point inside clamps to
                // itself, so zero means inside. With r = 0.35, a sample 0.25 outside gives a depth
                // of 0.10.
                var outside = (l - Vector3.Clamp(l, -box.Half, box.Half)).Length();
                if (outside > 0) deepest = MathF.Max(deepest, r - outside);
                else deepest = float.PositiveInfinity; // core inside: the box-axis rule decides, checked below
            }
            // One sample inside is enough to end up here, since Max keeps infinity through the
            // later samples. The distance to the surface gives no depth then, so only a positive
            // one is asked for.
            if (float.IsPositiveInfinity(deepest))
            {
                Assert.True(hit && depth > 0);
                continue;
            }
            // Both sides use the same small threshold, so a contact that barely grazes may be
            // reported either way without failing.
            Assert.Equal(deepest > 1e-4f, hit && depth > 1e-4f);
            if (!hit) continue;
            Assert.Equal(deepest, depth, 3);
            Assert.Equal(1f, n.Length(), 3);
            // Pushed out by the depth along the normal, the capsule just touches.
            Assert.False(Geometry.CapsuleBox(a + n * (depth + 2e-3f), b + n * (depth + 2e-3f), r, box, out _, out _));
        }
    }

    [Theory]
    [InlineData(0f, 0f)]     // both upright, as a crowd stands: the shortcut answers
    [InlineData(0f, 1e-3f)]  // one leaning a hair: the full test must answer
    [InlineData(20f, 0f)]    // one tilted
    public void UprightCapsulesAreToldApartOnlyWhereTheyDoNotTouch(float tilt, float lean)
    {
        // Pairs round the distance where they just touch, some a float's width either side of it.
        var rng = new Random(11 + (int)tilt);
        var told = 0;
        for (var i = 0; i < 4000; i++)
        {
            var ra = 0.2f + rng.NextSingle() * 0.3f;
            var rc = 0.2f + rng.NextSingle() * 0.3f;
            var a = new Vector3(rng.NextSingle() * 10, rng.NextSingle(), rng.NextSingle() * 10);
            var angle = rng.NextSingle() * MathF.Tau;
            // Even pairs lie within about half a millionth of the sum of the radii, odd ones
            // within a tenth. With radii summing to 0.6, odd gaps run from 0.54 to 0.66.
            var gap = (ra + rc) * (1 + (rng.NextSingle() - 0.5f) * (i % 2 == 0 ? 1e-6f : 0.2f));
            // The offset in height reaches 1.5 either way, so some pairs that overlap seen from
            // above are still apart.
            var c = a + new Vector3(MathF.Cos(angle) * gap, (rng.NextSingle() - 0.5f) * 3, MathF.Sin(angle) * gap);
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180));
            var s = WorldShape.Capsule(a, a + up * (0.5f + rng.NextSingle()), ra);
            var o = WorldShape.Capsule(c, c + new Vector3(lean, 0.5f + rng.NextSingle(), 0), rc);
            var apart = Geometry.UprightApart(s, o);
            if (apart) told++;
            // The check goes one way only. Apart must never be said of a touching pair, while
            // false merely leaves the answer to the full test.
            if (apart) Assert.False(Geometry.Penetration(s, o, out _, out _), $"pair {i}: told apart, but they touch");
            if (tilt != 0 || lean != 0) Assert.False(apart, $"pair {i}: not both upright, yet told apart");
        }
        // A shortcut that always said false would pass the checks above; this count makes sure it
        // does settle a good share of the 4000 pairs.
        if (tilt == 0 && lean == 0) Assert.True(told > 1000, $"only {told} pairs told apart");
    }

    [Fact]
    public void OverlapSphereFindsEveryShapeItTouchesTriggersIncluded()
    {
        var box = Box("Box", new Vector3(2.2f, 0, 0), Vector3.One);            // near face at 1.7
        var turned = Box("Turned", new Vector3(0, 0, 2.6f), new Vector3(2, 2, 2), yaw: 45); // corner at 2.6 - 1.41
        var sphereObj = new SceneObject("Sphere");
        sphereObj.Transform.Position = new Vector3(-2.4f, 0, 0);
        sphereObj.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true }); // near side at 1.9
        var capObj = new SceneObject("Capsule") { Layer = 4 };
        capObj.Transform.Position = new Vector3(0, 3.4f, 0);
        capObj.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 2f }); // bottom at 2.4
        Box("Far", new Vector3(0, 0, -5), Vector3.One);
        // Its near face is 0.5 from the centre, so it would appear in the unmasked results if
        // disabled colliders were still found.
        var gone = Box("Gone", new Vector3(0, 0, -1), Vector3.One);
        gone.Enabled = false;

        var results = new Collider[8];
        // Takes just the n entries written and sorts the names, so the order in which the query
        // finds shapes does not matter.
        string[] Names(int n) => [.. results.Take(n).Select(c => c.Name).Order()];

        // The three radii each pass one more surface: 1.75 reaches the box at 1.7, 1.95 the sphere
        // at 1.9 and 2.45 the capsule at 2.4.
        Assert.Equal(["Box", "Turned"], Names(P.OverlapSphere(Vector3.Zero, 1.75f, results)));
        Assert.Equal(["Box", "Sphere", "Turned"], Names(P.OverlapSphere(Vector3.Zero, 1.95f, results)));
        Assert.Equal(["Box", "Capsule", "Sphere", "Turned"], Names(P.OverlapSphere(Vector3.Zero, 2.45f, results)));
        Assert.Equal(["Capsule"], Names(P.OverlapSphere(Vector3.Zero, 2.45f, results, 1 << 4)));
        // A small buffer takes what fits and says so.
        Assert.Equal(2, P.OverlapSphere(Vector3.Zero, 2.45f, new Collider[2]));
        _ = (box, turned);
    }
}
