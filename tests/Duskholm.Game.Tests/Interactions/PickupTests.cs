/*
 * Checks how keys, canisters and valve handles are taken by a press of the action button and
 * handed to their door, inlet or valve. Item builds one kind with its target and returns delegates
 * that read the target's flags, so one theory can cover the three kinds. A press raises a flag in
 * the menu for 0.25 s, and an item is taken when that flag and the player's presence in its volume
 * coincide, whichever came first. Steps are 0.02 s long, so many step counts are chosen to fall
 * just before or after the flag's end or the item's removal.
 */
using Duskholm.Game.Interactions;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Interactions.InteractionLevel;

namespace Duskholm.Game.Tests.Interactions;

public sealed class PickupTests
{
    /// <summary>
    /// Registers the built-in sounds after the reset, so they are in place before a test builds an
    /// item without a clip of its own.
    /// </summary>
    public PickupTests()
    {
        Engine.Reset();
        InteractionSounds.Register();
    }

    // Each kind of item with its target at x = 20; the item lies at x = 10.
    static (AudioSource Item, Func<bool> Held, Func<bool> Indicator) Item(string kind, bool withTarget = true)
    {
        // The target is built even when withTarget is false and is merely not linked, so Held can
        // still be asked and has to stay false. Any kind other than the first two gives the valve
        // handle.
        switch (kind)
        {
            case "key":
                {
                    var door = Volume("Door", 20, new LockedDoor());
                    var key = Volume("Key", 10, new KeyPickup { door = withTarget ? door.SceneObject : null });
                    return (key.GetComponent<AudioSource>()!, () => door.doorKey, () => door.itemImage);
                }
            case "canister":
                {
                    // The flag is cleared by hand so that a true value later can only come from
                    // the pickup.
                    var inlet = Volume("Inlet", 20, new CanisterSwitch { kanistra = false });
                    var can = Volume("Canister", 10, new CanisterPickup { generator = withTarget ? inlet.SceneObject : null });
                    return (can.GetComponent<AudioSource>()!, () => inlet.kanistra, () => inlet.itemImage);
                }
            default:
                {
                    var valve = Volume("Valve", 20, new ValveSwitch { kran = false });
                    var handle = Volume("Handle", 10, new ValveHandlePickup { kran = withTarget ? valve.SceneObject : null });
                    return (handle.GetComponent<AudioSource>()!, () => valve.kran, () => valve.itemImage);
                }
        }
    }

    /// <summary>
    /// The name the HUD helper reports for the indicator of each kind, with the valve handle as the
    /// fallback, as in Item.
    /// </summary>
    static string IndicatorOf(string kind) => kind switch { "key" => "itemKey", "canister" => "itemKanistra", _ => "itemKran" };

    [Theory]
    [InlineData("key")]
    [InlineData("canister")]
    [InlineData("valve handle")]
    public void A_press_inside_takes_the_item_once_and_it_is_gone_after_a_fifth_of_a_second(string kind)
    {
        var level = new InteractionLevel();
        var (item, held, indicator) = Item(kind);
        Steps(1);
        Assert.False(held());

        level.Enter(10);
        Assert.Equal("takeButton", level.Hud());
        Steps(5);
        Assert.Equal(0, item.PlayCount); // standing there does nothing

        level.Press();
        Steps(2);
        Assert.True(held());
        Assert.True(indicator());
        Assert.Equal(IndicatorOf(kind), level.Hud());
        Assert.Equal(1, item.PlayCount);

        // The flag stays up for 0.25 s and the item lingers 0.2 s: neither takes it again.
        Steps(8);
        // Ten steps after the press, 0.2 s at most since the taking, the item is still there;
        // three steps later, at 0.26 s, it has to be gone.
        Assert.False(item.SceneObject.IsDestroyed);
        Steps(3);
        Assert.True(item.SceneObject.IsDestroyed);
        Assert.Equal(1, item.PlayCount);
        Assert.Equal(IndicatorOf(kind), level.Hud());
    }

    /// <summary>
    /// The empty HUD strings are the expected result for the canister and the handle, whose
    /// indicators come from the target they lack here.
    /// </summary>
    [Theory]
    [InlineData("key", "itemKey")]
    [InlineData("canister", "")]
    [InlineData("valve handle", "")]
    public void An_item_without_a_target_still_sounds_and_goes_but_only_the_key_shows_itself(string kind, string hud)
    {
        var level = new InteractionLevel();
        var (item, held, _) = Item(kind, withTarget: false);
        level.Enter(10);
        level.PressAndWait();
        Assert.Equal(hud, level.Hud());
        Assert.Equal(1, item.PlayCount);
        Assert.True(item.SceneObject.IsDestroyed);
        Assert.False(held());
    }

    [Fact]
    public void Something_other_than_the_player_neither_offers_nor_takes()
    {
        var level = new InteractionLevel();
        var (item, held, _) = Item("key");
        Steps(1);
        Stranger(10);
        level.Press();
        // 15 steps are 0.3 s, longer than the flag stays up, so the whole press passes with only
        // the stranger inside.
        Steps(15);
        Assert.Equal("", level.Hud());
        Assert.False(held());
        Assert.Equal(0, item.PlayCount);
    }

    [Fact]
    public void One_press_inside_two_overlapping_items_takes_both()
    {
        var level = new InteractionLevel();
        var inlet = Volume("Inlet", 20, new CanisterSwitch { kanistra = false });
        var door = Volume("Door", 30, new LockedDoor());
        Volume("Key", 10, new KeyPickup { door = door.SceneObject });
        Volume("Canister", 10, new CanisterPickup { generator = inlet.SceneObject });
        level.Enter(10);
        // The first item taken must not use up the press, or the second flag below would stay
        // false.
        level.PressAndWait();
        Assert.True(door.doorKey);
        Assert.True(inlet.kanistra);
        Assert.Equal("itemKey itemKanistra", level.Hud());
    }

    [Fact]
    public void Pressing_just_before_walking_in_still_takes()
    {
        var level = new InteractionLevel();
        var (_, held, _) = Item("key");
        Steps(1);
        level.Press();
        Steps(5); // 0.1 s of the flag's 0.25 s gone
        level.Walk(10);
        // The press is 8 steps or 0.16 s old by now, still within its 0.25 s.
        Steps(3);
        Assert.True(held());
    }

    // Pressed, then walked in on the last step the flag is up.
    [Theory]
    [InlineData("key")]
    [InlineData("canister")]
    [InlineData("valve handle")]
    public void The_first_step_inside_takes(string kind)
    {
        var level = new InteractionLevel();
        var (_, held, _) = Item(kind);
        Steps(1);
        level.Press();
        var steps = 0;
        // Measures how many steps the flag lasts instead of assuming it. The limit of 30 keeps a
        // flag that never drops from hanging the test.
        while (level.Menu.aButton && steps < 30)
        {
            Steps(1);
            steps++;
        }
        // If the flag was seen down after 13 steps, the new level is stopped after 12, where it is
        // still up for the last time. The delegate is replaced too, because the old one reads the
        // target of the discarded level.
        level = Restart(kind, out held, steps - 1);
        Assert.True(level.Menu.aButton);
        level.Walk(10);
        Steps(1);
        Assert.True(held());
    }

    // A fresh level where the flag was raised the given number of steps ago.
    InteractionLevel Restart(string kind, out Func<bool> held, int stepsAfterPress)
    {
        // Repeats the constructor's preparation so that the second level starts like a fresh test.
        Engine.Reset();
        InteractionSounds.Register();
        var level = new InteractionLevel();
        (_, held, _) = Item(kind);
        Steps(1);
        level.Press();
        Steps(stepsAfterPress);
        return level;
    }

    [Fact]
    public void Pressing_long_before_walking_in_does_not()
    {
        var level = new InteractionLevel();
        var (_, held, _) = Item("key");
        Steps(1);
        // Waits until the flag has dropped again, so the entry that follows meets no press and
        // only offers the item.
        level.PressAndWait();
        level.Enter(10);
        Steps(5);
        Assert.False(held());
        Assert.Equal("takeButton", level.Hud());
    }

    [Fact]
    public void Leaving_one_of_two_overlapping_items_hides_the_take_button_until_the_next_entry()
    {
        var level = new InteractionLevel();
        Volume("Key", 10, new KeyPickup());
        Volume("Canister", 11.5f, new CanisterPickup());
        // At 10.5 the player is inside both volumes, yet a single take button shows. Walking to 12
        // leaves only the key's volume, and that exit hides the button the two share.
        level.Enter(10.5f);
        Assert.Equal("takeButton", level.Hud());

        level.Walk(12);
        Steps(5);
        Assert.Equal("", level.Hud()); // although still inside the canister's volume

        level.Walk(10.5f);
        Steps(1);
        Assert.Equal("takeButton", level.Hud());
    }

    [Fact]
    public void A_key_without_a_sound_of_its_own_rings_with_the_built_in_key_sound()
    {
        var level = new InteractionLevel();
        // Built without an audio source, so the source found one step later was added while the
        // level ran.
        var key = Volume("Key", 10, new KeyPickup(), audio: false);
        Steps(1);
        var source = key.GetComponent<AudioSource>();
        // The null-conditional reads turn a missing source or clip into a failed comparison
        // instead of an exception.
        Assert.Equal("keysound", source?.Clip?.Name);
        level.Enter(10);
        level.PressAndWait();
        Assert.Equal(1, source!.PlayCount);
    }

    /// <summary>
    /// The true case is the telling one: the valve claims to have its handle already, and the first
    /// step must take that back because a handle lies in the level.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_valve_handle_in_the_level_makes_its_valve_need_it_whatever_the_valve_says(bool valveSaysHeld)
    {
        var level = new InteractionLevel();
        var zone = new SceneObject("Steam");
        zone.AddComponent<Duskholm.Game.Enemies.DeathZone>();
        var valve = Volume("Valve", 20, new ValveSwitch { kran = valveSaysHeld, go = zone });
        Volume("Handle", 10, new ValveHandlePickup { kran = valve.SceneObject });
        Steps(1);
        Assert.False(valve.kran);

        level.Enter(20);
        Assert.Equal("kranImage", level.Hud());
        // The press at the valve without the handle must do nothing. Waiting it out also keeps it
        // from taking the handle on the next entry.
        level.PressAndWait();
        Assert.False(zone.IsDestroyed);
        level.Leave();

        level.Enter(10);
        level.PressAndWait();
        // Each visit ends with Leave so that the next Enter counts as a new entry.
        level.Leave();
        level.Enter(20);
        Assert.Equal("itemKran useButton", level.Hud());
        level.PressAndWait();
        Assert.True(zone.IsDestroyed);
        Assert.Equal("", level.Hud());
    }
}
