/*
 * Checks how a door leaf moves once its doorAnim flag is set: it turns and slides for a limited
 * time with its colliders off, then switches them on again and destroys its motion component. Leaf
 * builds the object, and the host steps frames while the tests read transform, colliders and
 * component state.
 */
using System.Numerics;
using Duskholm.Game.Interactions;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Interactions;

public sealed class DoorMotionTests
{
    readonly HeadlessHost _host = new();

    public DoorMotionTests() => Engine.Reset();

    /// <summary>
    /// The handle's collider sits on a child object, so the tests also cover colliders below the
    /// leaf.
    /// </summary>
    static (DoorMotion Motion, BoxCollider Own, BoxCollider Child) Leaf(DoorMotion motion)
    {
        var leaf = new SceneObject("Leaf");
        var own = leaf.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 0.1f) });
        var handle = new SceneObject("Handle", leaf);
        var child = handle.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.1f, 0.2f) });
        return (leaf.AddComponent(motion), own, child);
    }

    [Fact]
    public void A_started_leaf_swings_open_for_its_time_with_its_colliders_off_then_stops_solid()
    {
        var (motion, own, child) = Leaf(new DoorMotion());
        var leaf = motion.Transform;
        _host.Run(10);
        Assert.Equal(Vector3.Zero, leaf.Position); // waits to be told

        motion.doorAnim = true;
        _host.Step();
        Assert.False(own.Enabled);
        Assert.False(child.Enabled);

        Assert.True(_host.RunUntil(() => motion.State == ComponentState.Destroyed, 120));
        Assert.True(own.Enabled);
        Assert.True(child.Enabled);
        // 100° a second about its own y and 2 units a second along its own z, which turns with it:
        // an arc of radius 2 / (100° in radians), so a chord of 2r·sin 50° after about a second.
        var yaw = leaf.EulerAngles.Y;
        // The motion ends on the first frame past its time, so at 60 frames a second it can
        // overshoot by up to one frame, about 1.67°.
        Assert.InRange(yaw, 100f, 100f + 100f / 60f + 0.01f);
        // The radius is about 1.15, which puts the leaf some 1.76 units from its start after 100°.
        var radius = 2f / (100f * MathF.PI / 180f);
        Assert.Equal(2 * radius * MathF.Sin(yaw / 2 * MathF.PI / 180f), leaf.Position.Length(), 2);
        Assert.True(leaf.Position.X > 0.5f); // it swung to the right

        var rest = leaf.Position;
        _host.Run(30);
        Assert.Equal(rest, leaf.Position);
    }

    /// <summary>
    /// Zero or negative time ends the motion on its first step, before any movement, and the
    /// colliders must not be left off.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_leaf_with_no_time_never_moves(float yTime)
    {
        var (motion, own, child) = Leaf(new DoorMotion { yTime = yTime, doorAnim = true });
        _host.Step();
        Assert.Equal(Vector3.Zero, motion.Transform.Position);
        Assert.Equal(Quaternion.Identity, motion.Transform.Rotation);
        Assert.True(own.Enabled);
        Assert.True(child.Enabled);
        Assert.Equal(ComponentState.Destroyed, motion.State);
    }
}
