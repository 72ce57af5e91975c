/*
 * Checks the small trigger components that switch, destroy or reparent objects when the player
 * enters their volume, and one that sets its object's state at the start. The trigger tests place
 * a volume at x = 10 and bring the player in with Enter; several first send a Stranger in to show
 * that other bodies do not set it off. Where selfDestroy is off the volume has to survive and work
 * again, otherwise it goes after its first use.
 */
using System.Numerics;
using Duskholm.Game.Interactions;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Interactions.InteractionLevel;

namespace Duskholm.Game.Tests.Interactions;

public sealed class TriggerUtilityTests
{
    public TriggerUtilityTests() => Engine.Reset();

    static SceneObject Thing(string name, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.SetActive(active);
        return obj;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void setActiveOnAwake_gives_its_object_the_flag_at_the_start(bool active)
    {
        var obj = Thing("Lamp");
        // The object starts active, so the false case is the one that shows a change.
        obj.AddComponent(new setActiveOnAwake { active = active });
        new HeadlessHost().Step();
        Assert.Equal(active, obj.ActiveSelf);
    }

    [Fact]
    public void toggleFloorLights_switches_on_every_entry_and_twice_is_the_same_as_once()
    {
        var level = new InteractionLevel();
        var upstairs = Thing("Upstairs", active: false);
        var downstairs = Thing("Downstairs");
        var toggle = Volume("Stairs", 10, new toggleFloorLights { floorToActivate = upstairs, floorToDeactivate = downstairs });
        Stranger(10);
        Steps(2);
        Assert.False(upstairs.ActiveSelf);

        // The second round starts with upstairs already on and downstairs switched back on. A
        // component that flipped states instead of setting them would turn upstairs off here.
        for (var entry = 0; entry < 2; entry++)
        {
            level.Enter(10);
            Assert.True(upstairs.ActiveSelf);
            Assert.False(downstairs.ActiveSelf);
            // Leaving is needed for the next Enter to count as an entry.
            level.Leave();
            downstairs.SetActive(true); // the facing volume would do this
        }
        Assert.False(toggle.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void destroyOnTriggerEnter_removes_its_list_and_then_itself(int listed, bool selfDestroy)
    {
        var level = new InteractionLevel();
        // With 0 listed the list is empty and the checks over it pass trivially; that case shows
        // that an empty list does not keep the volume from removing itself.
        var doomed = Enumerable.Range(0, listed).Select(i => Thing("Rubble" + i)).ToList<SceneObject?>();
        var volume = Volume("Collapse", 10, new destroyOnTriggerEnter { objectsToDelete = doomed, selfDestroy = selfDestroy });
        var bystander = Thing("Bystander");
        Stranger(10);
        Steps(2);
        Assert.All(doomed, o => Assert.False(o!.IsDestroyed));

        level.Enter(10);
        Assert.All(doomed, o => Assert.True(o!.IsDestroyed));
        Assert.Equal(selfDestroy, volume.SceneObject.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void setActiveOnTriggerEnter_sets_every_listed_object_even_those_already_set(bool active, bool selfDestroy)
    {
        var level = new InteractionLevel();
        // The mixed starting states tell setting from flipping: with active false, A and C go off
        // while B has to stay off.
        var listed = new List<SceneObject?> { Thing("A"), Thing("B", active: false), Thing("C") };
        var volume = Volume("Reveal", 10, new setActiveOnTriggerEnter { objectsToSet = listed, active = active, selfDestroy = selfDestroy });
        Stranger(10);
        Steps(2);
        level.Enter(10);
        Assert.All(listed, o => Assert.Equal(active, o!.ActiveSelf));
        // The listed objects are checked at once, the volume's own removal only after one more
        // step.
        Steps(1);
        Assert.Equal(selfDestroy, volume.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void setParentOnTriggerEnter_reparents_without_moving_it_on_screen(bool toRoot)
    {
        var level = new InteractionLevel();
        var cart = Thing("Cart");
        cart.Transform.Position = new Vector3(3, 0, 4);
        cart.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        cart.Transform.LocalScale = new Vector3(2, 2, 2);
        var rail = Thing("Rail");
        rail.Transform.Position = new Vector3(-5, 1, 0);
        rail.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.2f);
        // The cart starts on the opposite side of the move: under the rail when it is to go to the
        // root, at the root when it is to go under the rail.
        var start = toRoot ? rail : null;
        cart.Transform.SetParent(start?.Transform);
        // Read after the first SetParent, so the values compared later are those just before the
        // trigger acts. The rail's own offset and turn make a kept local pose show up as a jump.
        var (position, rotation, scale) = (cart.Transform.Position, cart.Transform.Rotation, cart.Transform.LossyScale);

        var volume = Volume("Hitch", 10, new setParentOnTriggerEnter { parentObject = cart, parentTo = toRoot ? null : rail });
        Stranger(10);
        Steps(2);
        Assert.Equal(start?.Transform, cart.Transform.Parent);

        level.Enter(10);
        Assert.Equal(toRoot ? null : rail.Transform, cart.Transform.Parent);
        Assert.True(Vector3.Distance(position, cart.Transform.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, cart.Transform.Rotation)) > 0.9999f);
        Assert.True(Vector3.Distance(scale, cart.Transform.LossyScale) < 1e-4f);
        Assert.True(volume.SceneObject.IsDestroyed);
    }

    [Fact]
    public void With_selfDestroy_off_a_utility_fires_again_on_every_entry()
    {
        var level = new InteractionLevel();
        var sign = Thing("Sign");
        // The active flag is left at its default, which the checks below expect to be on.
        Volume("Reveal", 10, new setActiveOnTriggerEnter { objectsToSet = [sign], selfDestroy = false });
        for (var entry = 0; entry < 3; entry++)
        {
            level.Enter(10);
            Assert.True(sign.ActiveSelf);
            level.Leave();
            // Switched off again because the sign starts active: the first round alone would prove
            // nothing, while the second and third need the volume to fire.
            sign.SetActive(false);
        }
    }
}
