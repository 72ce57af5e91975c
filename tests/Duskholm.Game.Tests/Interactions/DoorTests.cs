/*
 * Tests the doors, levers, canister inlets and valves that a player works by standing in their
 * trigger volume and pressing the HUD button. Each has a flag saying whether its item or power is
 * present; entering shows the use button or a hint for what is missing, and a press acts on a
 * linked object. Tests build an InteractionLevel, place volumes along x, move the player with
 * Enter and Leave, and read the visible HUD elements as one string. Enter and Leave run the
 * physics step that raises the trigger events.
 */
using Duskholm.Game.Enemies;
using Duskholm.Game.Flow;
using Duskholm.Game.Interactions;
using Duskholm.Platform;
using static Duskholm.Game.Tests.Interactions.InteractionLevel;

namespace Duskholm.Game.Tests.Interactions;

public sealed class DoorTests
{
    public DoorTests() => Engine.Reset();

    // A door or switch at x = 10 with its item-held flag as given; what it acts on lies elsewhere.
    static (Component Switch, Func<bool> Acted) Make(string kind, bool held)
    {
        // Acted is a delegate rather than a value because the tests ask for the effect after the
        // press. It looks at the linked object, not at the switch itself.
        switch (kind)
        {
            case "key door":
            case "power door":
                {
                    // Both doors wait on the same doorKey flag; keyImage just selects the hint, a
                    // key when true and missing power when false.
                    var door = Volume("Door", 10, new LockedDoor { doorKey = held, keyImage = kind == "key door" });
                    var leaf = door.SceneObject.AddComponent(new DoorMotion());
                    return (door, () => leaf.doorAnim);
                }
            case "lever":
                {
                    // The linked door stands at 30, outside the player's reach, so its own hint
                    // cannot mix with the lever's.
                    var door = Volume("Door", 30, new LockedDoor());
                    return (Volume("Lever", 10, new LeverSwitch { generator = held, door = door.SceneObject }), () => door.doorKey);
                }
            case "canister":
                {
                    var lever = Volume("Lever", 30, new LeverSwitch { generator = false });
                    return (Volume("Inlet", 10, new CanisterSwitch { kanistra = held, switchObject = lever.SceneObject }), () => lever.generator);
                }
            default:
                {
                    // A valve acts by destroying its zone object, so the effect is read from
                    // IsDestroyed.
                    var zone = new SceneObject("Steam");
                    zone.AddComponent<DeathZone>();
                    return (Volume("Valve", 10, new ValveSwitch { kran = held, go = zone }), () => zone.IsDestroyed);
                }
        }
    }

    [Theory]
    [InlineData("key door", false, "keyImage")]
    [InlineData("power door", false, "energyImage")]
    [InlineData("key door", true, "useButton")]
    [InlineData("power door", true, "useButton")]
    [InlineData("lever", false, "energyImage")]
    [InlineData("lever", true, "useButton")]
    [InlineData("canister", false, "kanistraImage")]
    [InlineData("canister", true, "useButton")]
    [InlineData("valve", false, "kranImage")]
    [InlineData("valve", true, "useButton")]
    public void Entering_shows_the_use_button_or_what_is_missing_and_leaving_hides_it(string kind, bool held, string shown)
    {
        var level = new InteractionLevel();
        Make(kind, held);
        level.Enter(10);
        Assert.Equal(shown, level.Hud());
        level.Leave();
        Assert.Equal("", level.Hud());
    }

    /// <summary>
    /// The press may be aimed at a pickup in the same spot, so a switch without its item must stay
    /// silent and in place, ready for later use.
    /// </summary>
    [Theory]
    [InlineData("key door")]
    [InlineData("power door")]
    [InlineData("lever")]
    [InlineData("canister")]
    [InlineData("valve")]
    public void A_press_meant_for_something_else_does_not_work_a_switch_that_lacks_its_item(string kind)
    {
        var level = new InteractionLevel();
        var (target, acted) = Make(kind, held: false);
        level.Enter(10);
        level.PressAndWait();
        Assert.False(acted());
        Assert.Equal(0, target.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(ComponentState.Started, target.State);
    }

    [Theory]
    [InlineData("key door")]
    [InlineData("lever")]
    [InlineData("canister")]
    [InlineData("valve")]
    public void Pressed_just_before_walking_in_the_first_step_inside_works_it(string kind)
    {
        var level = new InteractionLevel();
        var (_, acted) = Make(kind, held: true);
        // Lets the components start before the press, so that the single step after the walk has
        // to handle both the enter and the pending press.
        Steps(1);
        level.Press();
        level.Walk(10);
        Steps(1);
        Assert.True(acted());
    }

    [Theory]
    [InlineData("key door")]
    [InlineData("lever")]
    [InlineData("canister")]
    [InlineData("valve")]
    public void With_its_item_a_press_works_it_once_and_it_goes(string kind)
    {
        var level = new InteractionLevel();
        var (target, acted) = Make(kind, held: true);
        var sound = target.GetComponent<AudioSource>()!;
        level.Enter(10);
        level.Press();
        // The effect and the cleared HUD are due within two steps. The further 13 outlast the
        // press, so a switch that worked again while the flag was up would show a second sound.
        Steps(2);
        Assert.True(acted());
        Assert.Equal("", level.Hud());
        Steps(13);
        Assert.Equal(1, sound.PlayCount);
        Assert.Equal(ComponentState.Destroyed, target.State);

        // Gone, it neither shows nor hides anything any more.
        level.Leave();
        // Shown by hand, so that a leftover handler would give itself away by hiding the button.
        level.Menu.ShowUseButton();
        level.Enter(10);
        level.Leave();
        Assert.Equal("useButton", level.Hud());
    }

    [Fact]
    public void Opening_starts_every_leaf_on_the_door_together_and_hides_the_carried_key()
    {
        var level = new InteractionLevel();
        var door = Volume("Door", 10, new LockedDoor { doorKey = true, itemImage = true });
        var left = door.SceneObject.AddComponent(new DoorMotion());
        // The opposite turning speed makes this the other half of a double door. It sits on a
        // child object, so opening has to search below the door.
        var right = new SceneObject("Right", door.SceneObject).AddComponent(new DoorMotion { yRSpeed = -100 });
        var stored = new SceneObject("Stored", door.SceneObject);
        var spare = stored.AddComponent(new DoorMotion());
        stored.SetActive(false);
        // The door's itemImage flag makes opening hide this carried-key icon as well.
        level.Menu.ShowItemKey();

        level.Enter(10);
        // The names follow the fixed element order of the HUD, not the order in which they were
        // shown.
        Assert.Equal("itemKey useButton", level.Hud());
        level.Press();
        Steps(1);
        Assert.True(left.doorAnim);
        Assert.True(right.doorAnim);
        Assert.False(spare.doorAnim); // an inactive part is not a leaf
        Assert.Equal("", level.Hud());
    }

    [Fact]
    public void Canister_then_generator_then_lever_then_door()
    {
        // The objects are built from the end of the chain back, since each needs a reference to
        // the next. The pickup sets the inlet's kanistra, the inlet sets the lever's generator,
        // and the lever sets the door's doorKey.
        var level = new InteractionLevel();
        var door = Volume("Door", 40, new LockedDoor { keyImage = false });
        var leaf = door.SceneObject.AddComponent(new DoorMotion());
        var lever = Volume("Lever", 30, new LeverSwitch { generator = false, door = door.SceneObject });
        // Turns about x alone, with no slide, so the handle tips over in place.
        var handle = new SceneObject("Handle", lever.SceneObject).AddComponent(new DoorMotion { yRSpeed = 0, zMSpeed = 0, xRSpeed = 90 });
        lever.ruchka = handle.Transform;
        var halo = new SceneObject("Halo", lever.SceneObject);
        var inlet = Volume("Inlet", 20, new CanisterSwitch { kanistra = false, switchObject = lever.SceneObject });
        Volume("Canister", 10, new CanisterPickup { generator = inlet.SceneObject });

        // Visiting the door and the lever first proves that neither works yet and that their hints
        // clear on leaving.
        level.Enter(40);
        Assert.Equal("energyImage", level.Hud());
        level.Leave();
        level.Enter(30);
        Assert.Equal("energyImage", level.Hud());
        level.Leave();

        level.Enter(10);
        level.PressAndWait();
        Assert.Equal("itemKanistra", level.Hud());
        level.Leave();

        level.Enter(20);
        Assert.Equal("itemKanistra useButton", level.Hud());
        level.PressAndWait();
        Assert.True(lever.generator);
        Assert.Equal("", level.Hud());
        level.Leave();

        level.Enter(30);
        Assert.Equal("useButton", level.Hud());
        level.PressAndWait();
        Assert.True(handle.doorAnim);
        Assert.False(halo.ActiveSelf);
        Assert.True(door.doorKey);
        level.Leave();

        // The same door that asked for power at the start now offers the use button, because the
        // lever has set its flag.
        level.Enter(40);
        Assert.Equal("useButton", level.Hud());
        level.PressAndWait();
        Assert.True(leaf.doorAnim);
        Assert.Equal("", level.Hud());
    }

    [Theory]
    [InlineData("door")]
    [InlineData("nothing")]
    public void A_canister_switch_can_power_a_door_directly_or_just_swallow_the_canister(string target)
    {
        // With noSwitch set, the linked object is treated as a door and gets doorKey instead of a
        // lever's generator flag. With no linked object the press still uses up the canister and
        // plays the sound.
        var level = new InteractionLevel();
        var door = Volume("Door", 30, new LockedDoor());
        var inlet = Volume("Inlet", 10, new CanisterSwitch
        {
            noSwitch = true,
            itemImage = true,
            switchObject = target == "door" ? door.SceneObject : null,
        });
        level.Menu.ShowItemKanistra();
        level.Enter(10);
        level.Press();
        Steps(1);
        Assert.Equal(target == "door", door.doorKey);
        Assert.Equal("", level.Hud());
        Assert.Equal(1, inlet.GetComponent<AudioSource>()!.PlayCount);

        // It lingers a fifth of a second before it goes.
        Steps(8);
        Assert.Equal(ComponentState.Started, inlet.State);
        Steps(3);
        Assert.Equal(ComponentState.Destroyed, inlet.State);
    }

    [Fact]
    public void A_flag_that_changes_inside_the_volume_shows_on_the_next_entry_and_leaving_hides_by_the_new_value()
    {
        // The hint is chosen at the moment of entry, and leaving hides the element that matches
        // the flag at that time. With the flag now true, leaving hides the use button and the key
        // hint stays, so the next entry shows both.
        var level = new InteractionLevel();
        var door = Volume("Door", 10, new LockedDoor());
        level.Enter(10);
        Assert.Equal("keyImage", level.Hud());

        door.doorKey = true; // powered from elsewhere while the player stands here
        Steps(3);
        Assert.Equal("keyImage", level.Hud());
        level.Leave();
        Assert.Equal("keyImage", level.Hud()); // the hint shown on entry stays up
        level.Enter(10);
        Assert.Equal("useButton keyImage", level.Hud());
    }

    [Fact]
    public void A_key_lying_at_its_door_is_taken_and_opens_the_door_with_one_press()
    {
        // One press does both jobs because it stays up for several steps: the pickup sets the
        // door's flag, and the door can still answer the same press. The key hint remains because
        // the flag changed while the player stood inside.
        var level = new InteractionLevel();
        var door = Volume("Door", 10, new LockedDoor());
        var leaf = door.SceneObject.AddComponent(new DoorMotion());
        Volume("Key", 10, new KeyPickup { door = door.SceneObject }, audio: false);
        level.Enter(10);
        Assert.Equal("takeButton keyImage", level.Hud());
        level.PressAndWait();
        Assert.True(leaf.doorAnim);
        Assert.Equal("keyImage", level.Hud()); // the carried key is used up at once
    }

    [Fact]
    public void One_press_works_a_door_and_a_lever_and_takes_an_item_standing_in_all_three()
    {
        // A press is not consumed by the first object that answers it. The far door and the inlet
        // lie out of reach and exist just to show that the lever and the pickup acted.
        var level = new InteractionLevel();
        var far = Volume("Far door", 40, new LockedDoor());
        var door = Volume("Door", 10, new LockedDoor { doorKey = true });
        var leaf = door.SceneObject.AddComponent(new DoorMotion());
        var lever = Volume("Lever", 10, new LeverSwitch { door = far.SceneObject });
        var inlet = Volume("Inlet", 30, new CanisterSwitch { kanistra = false });
        Volume("Canister", 10, new CanisterPickup { generator = inlet.SceneObject });
        level.Enter(10);
        level.PressAndWait();
        Assert.True(leaf.doorAnim);
        Assert.True(far.doorKey);
        Assert.True(inlet.kanistra);
        Assert.Equal(ComponentState.Destroyed, lever.State);
    }

    [Fact]
    public void A_valve_shows_its_handle_turns_it_goes_dark_and_shuts_off_its_zone()
    {
        var level = new InteractionLevel();
        var zone = new SceneObject("Steam");
        zone.AddComponent<DeathZone>();
        // Valve, wheel and pipe share this one material instance, so changing it in place would
        // also darken the pipe.
        var shared = new Material("pipe") { Emission = new Color(0.4f, 0.1f, 0) };
        var valve = Volume("Valve", 10, new ValveSwitch { go = zone, itemImage = true });
        valve.SceneObject.AddComponent(new MeshRenderer { Material = shared });
        var wheel = new SceneObject("Wheel", valve.SceneObject);
        var wheelRenderer = wheel.AddComponent(new MeshRenderer { Material = shared });
        var handle = new SceneObject("Handle", valve.SceneObject);
        var turn = handle.AddComponent(new DoorMotion { zMSpeed = 0 });
        // The handle starts hidden, and the press must both show it and start its motion.
        handle.SetActive(false);
        valve.ruchka = handle.Transform;
        var pipe = new SceneObject("Pipe").AddComponent(new MeshRenderer { Material = shared });
        level.Menu.ShowItemKran();

        level.Enter(10);
        level.Press();
        Steps(1);
        Assert.True(handle.ActiveSelf);
        Assert.True(turn.doorAnim);
        Assert.Equal("Mobile/Diffuse", valve.GetComponent<MeshRenderer>()!.Material!.Shader.Name);
        Assert.Equal("Mobile/Diffuse", wheelRenderer.Material!.Shader.Name);
        Assert.Equal("Standard", pipe.Material!.Shader.Name); // a pipe sharing the material keeps its look
        Assert.Equal(1, valve.GetComponent<AudioSource>()!.PlayCount);
        Assert.True(zone.IsDestroyed);
        Assert.Equal("", level.Hud());
    }

    [Fact]
    public void The_final_door_finishes_the_level_once()
    {
        AudioSource? doorSound = null;
        var comics = 0;
        // Boot takes build index 0 and S_01 index 1, so finishing the level stores 2 and loads
        // C_02.
        Scenes.Register("Boot", () => { });
        Scenes.Register("S_01", () =>
        {
            var level = new InteractionLevel();
            new SceneObject("Exit").AddComponent<LevelManager>();
            var door = Volume("Door", 10, new LockedDoor { doorKey = true, finalDoor = true });
            // Kept outside the scene so that the play count can still be read after the comic has
            // replaced the level.
            doorSound = door.GetComponent<AudioSource>();
            // The player is placed in the door while the scene is being built, so the first step
            // raises the enter.
            level.Walk(10);
        });
        Scenes.Register("C_02", () => new SceneObject("Comic"));
        Scenes.Loaded += name => comics += name == "C_02" ? 1 : 0;
        Scenes.LoadNow("S_01");
        SceneObject.FindComponent<Game.UI.GameMenu>()!.AButton();
        // Twenty steps outlast the press, which gives a repeated finish the chance to show up as a
        // second load or sound.
        Steps(20);
        Assert.Equal("C_02", Scenes.ActiveName);
        Assert.Equal(1, comics);
        Assert.Equal(1, doorSound!.PlayCount);
        Assert.Equal(2, Settings.GetInt(StoredKeys.Level, 0));
    }
}
