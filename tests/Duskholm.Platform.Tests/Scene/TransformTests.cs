/*
 * Pins the conventions of Transform and MathUtil: the signs of rotations, world poses through a
 * parent, Euler conversion, child lookup and the version number. Vectors are compared by distance
 * and quaternions by dot product, since float rounding rules out exact equality. The constructor
 * resets the engine before each test.
 */
using System.Numerics;
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Scene;

public sealed class TransformTests
{
    public TransformTests() => Engine.Reset();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Positive_yaw_turns_right_and_positive_pitch_looks_down()
    {
        var t = new SceneObject("t").Transform;
        t.Rotate(new Vector3(0, 90, 0));
        Near(Vector3.UnitX, t.Forward);
        // Undoes the yaw, so the pitch below starts from the original orientation.
        t.Rotate(new Vector3(0, -90, 0));
        t.Rotate(new Vector3(30, 0, 0));
        Assert.True(t.Forward.Y < 0);
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(0, 1, 2);
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotate(new Vector3(0, 90, 0));
        // The local offset (0, 1, 2) turned 90 degrees to the right becomes (2, 1, 0), and the
        // parent at x = 10 makes it (12, 1, 0).
        Near(new Vector3(12, 1, 0), child.Position);

        child.SetParent(null);
        Near(new Vector3(12, 1, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Assert.Same(child, parent.SceneObject.Transform.Children.Count == 0 ? child : null);
    }

    [Theory]
    [InlineData(10, 20, 0)]
    [InlineData(-30, 170, 0)]
    [InlineData(45, 300, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares rotations, not angles, because 300 degrees may come back as -60. The absolute
        // value is needed since q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Setting_forward_faces_that_way_and_find_walks_child_names()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        root.Transform.Forward = new Vector3(-1, 0, 0);
        Near(new Vector3(-1, 0, 0), root.Transform.Forward);
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Same(b.Transform, root.Transform.FindDeep("b"));
        // Find follows a path that starts at the direct children, so a grandchild needs "a/b" or
        // FindDeep.
        Assert.Null(root.Transform.Find("b"));
    }

    [Fact]
    public void A_version_grows_with_every_change_of_the_transform_or_an_ancestor_and_never_comes_back()
    {
        var busy = new SceneObject("busy").Transform;
        // Raises the version of busy far above that of quiet. A version taken from the current
        // parent alone would then drop when the child moves to quiet.
        for (var i = 0; i < 50; i++) busy.Position = new Vector3(i, 0, 0);
        var quiet = new SceneObject("quiet").Transform;
        var child = new SceneObject("c", busy.SceneObject).Transform;
        var leaf = new SceneObject("l", child.SceneObject).Transform;
        var seen = new List<int> { leaf.Version };
        void Changed()
        {
            Assert.True(leaf.Version > seen[^1], $"{leaf.Version} after {seen[^1]}");
            seen.Add(leaf.Version);
        }
        busy.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1);
        Changed();
        child.LocalScale = new Vector3(2);
        Changed();
        child.SetParent(quiet); // from a parent changed often to one never changed
        Changed();
        quiet.Position = Vector3.One;
        Changed();
        child.SetParent(null);
        Changed();
        var before = leaf.Version;
        busy.Position = Vector3.Zero; // no longer an ancestor
        Assert.Equal(before, leaf.Version);
    }
}
