/*
 * Checks two weapon motions: the sway against the look input and the drop and return when weapons
 * are switched. Sway tests hold an axis value for many physics steps and compare the settled
 * position. Swap tests call WSmouthChange, step the host and track the lowest height reached.
 */
using System.Numerics;
using Duskholm.Game.Player;
using Duskholm.Platform;

namespace Duskholm.Game.Tests.Player;

public sealed class WeaponMotionTests
{
    readonly HeadlessHost _host = new();

    public WeaponMotionTests() => Engine.Reset();

    /// <summary>
    /// The offset is a hundredth of the input with its sign reversed, limited to 0.05 per axis. An
    /// input of 3 moves x from 0.1 to 0.07, while 10 would ask for 0.1 and gets 0.05.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.1f, 0.2f, 0)]
    [InlineData(10, 0, 0.05f, 0.2f, 0)]
    [InlineData(3, 0, 0.07f, 0.2f, 0)]
    [InlineData(-10, 10, 0.15f, 0.15f, 0)]
    [InlineData(0, -4, 0.1f, 0.24f, 0)]
    public void The_weapon_drifts_against_the_look_input_by_at_most_five_centimetres(float mouseX, float mouseY, float x, float y, float z)
    {
        var model = new SceneObject("model");
        model.Transform.LocalPosition = new Vector3(0.1f, 0.2f, 0);
        model.AddComponent(new WeaponSway());
        _host.Run(1);
        PlayerScene.Axes(mouseX: mouseX, mouseY: mouseY);
        // The motion covers only about two percent of the remaining distance per step, so it needs
        // many steps to settle. After 1500 practically nothing of the distance is left.
        PlayerScene.Steps(1500);
        Assert.Equal(new Vector3(x, y, z), model.Transform.LocalPosition, new Near());

        PlayerScene.Axes();
        PlayerScene.Steps(1500);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0), model.Transform.LocalPosition, new Near());
    }

    [Fact]
    public void The_weapon_eases_about_two_percent_of_the_way_per_step()
    {
        var model = new SceneObject("model");
        model.AddComponent(new WeaponSway());
        _host.Run(1);
        PlayerScene.Axes(mouseX: 10);
        // The first step still sees the look input of the frame before.
        PlayerScene.Steps(2);
        Assert.Equal(-0.05f * 0.02f, model.Transform.LocalPosition.X, 5);
    }

    /// <summary>
    /// The holder starts off its rest position on purpose, since the motion must end at zero from
    /// anywhere. In the row starting at y = -2 the depth check is met from the outset, so the
    /// return is what counts there.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0.3f, -2f, 0.1f)]
    [InlineData(0, 3f, 0)]
    [InlineData(0, -0.3f, -0.2f)]
    public void A_switch_drops_the_holder_and_always_brings_it_back_to_rest(float x, float y, float z)
    {
        var holder = new SceneObject("WeaponHolder");
        holder.Transform.LocalPosition = new Vector3(x, y, z);
        var swap = holder.AddComponent(new WeaponSwapMotion());
        swap.WSmouthChange();
        var lowest = holder.Transform.LocalPosition.Y;
        for (var i = 0; i < 120; i++)
        {
            _host.Step();
            lowest = MathF.Min(lowest, holder.Transform.LocalPosition.Y);
        }
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);
        Assert.True(lowest <= -0.5f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(9)]
    public void A_switch_during_a_running_motion_starts_it_over_and_still_ends_at_rest(int framesBetween)
    {
        var holder = new SceneObject("WeaponHolder");
        var swap = holder.AddComponent(new WeaponSwapMotion());
        swap.WSmouthChange();
        _host.Run(framesBetween);
        swap.WSmouthChange();
        // Tracking begins after the second call, so the depth reached by the first motion cannot
        // satisfy the check.
        var lowest = holder.Transform.LocalPosition.Y;
        for (var i = 0; i < 120; i++)
        {
            _host.Step();
            lowest = MathF.Min(lowest, holder.Transform.LocalPosition.Y);
        }
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);
        Assert.True(lowest <= -0.5f, "the second switch drops the weapon out of view again");
    }

    // Every switch and pickup runs it: it must make nothing, or each would be garbage mid-play.
    [Fact]
    public void A_switch_makes_nothing()
    {
        var holder = new SceneObject("WeaponHolder");
        var swap = holder.AddComponent(new WeaponSwapMotion());
        // The first full motion takes the one-time allocations out of the measurement. The second
        // is measured together with its 120 frames, so the host's frame loop must not allocate on
        // this thread either.
        swap.WSmouthChange();
        _host.Run(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        swap.WSmouthChange();
        _host.Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);
    }

    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal but could hash differently, so a constant is
        /// the hash that keeps equal values consistent.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
