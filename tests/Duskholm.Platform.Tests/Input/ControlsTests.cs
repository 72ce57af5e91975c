/*
 * Tests the static Controls map from game actions to keys, where an action has numbered slots that
 * Rebind can change. Frame steps a host and then presses keys through DesktopInput, and the tests
 * ask Controls about actions straight afterwards. Bindings are shared static state, so the
 * constructor resets the engine before each test. Cases cover rebinding, conflicts between
 * actions, a key shared on purpose, refused keys and the return to defaults.
 */
using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Input;

public sealed class ControlsTests
{
    public ControlsTests() => Engine.Reset();

    static void Frame(params Key[] pressed)
    {
        // Steps before pressing, so the keys are still fresh when the test reads them after the
        // call.
        new HeadlessHost().Step();
        foreach (var k in pressed) DesktopInput.PressKey(k);
    }

    [Theory]
    [InlineData(GameAction.Flashlight, 0, Key.MouseMiddle)]
    [InlineData(GameAction.Attack, 1, Key.Space)]
    [InlineData(GameAction.NextWeapon, 0, Key.WheelDown)]
    [InlineData(GameAction.Pause, 1, Key.P)]
    public void A_rebound_action_answers_to_its_new_binding_only(GameAction action, int slot, Key key)
    {
        var before = Controls.Binding(action, slot);
        Assert.True(Controls.Rebind(action, slot, key));
        Frame(key);
        Assert.True(Controls.Pressed(action));
        Assert.True(Controls.Held(action));
        // A slot that was empty has no old key to try.
        if (before != Key.None)
        {
            Frame(before);
            Assert.False(Controls.Pressed(action));
        }
    }

    [Fact]
    public void Mouse_bindings_can_be_left_out_while_the_mouse_works_the_widgets()
    {
        Frame(Key.MouseLeft);
        Assert.True(Controls.Held(GameAction.Attack));
        Assert.False(Controls.Held(GameAction.Attack, pointer: false));
    }

    [Fact]
    public void A_key_bound_to_two_actions_is_a_conflict_shown_on_both_and_gone_once_moved()
    {
        Assert.Empty(Controls.ConflictsOf(GameAction.Reload, 0));
        Controls.Rebind(GameAction.Reload, 0, Key.F);
        // F is the flashlight's default in slot 0, so both actions now name each other; moving one
        // of them clears both.
        Assert.Equal([GameAction.Flashlight], Controls.ConflictsOf(GameAction.Reload, 0));
        Assert.Equal([GameAction.Reload], Controls.ConflictsOf(GameAction.Flashlight, 0));
        Controls.Rebind(GameAction.Reload, 0, Key.T);
        Assert.Empty(Controls.ConflictsOf(GameAction.Flashlight, 0));
    }

    [Fact]
    public void Use_and_next_weapon_share_E_by_design_and_the_prompt_decides()
    {
        Assert.Empty(Controls.ConflictsOf(GameAction.Use, 0));
        Frame(Key.E);
        Assert.True(Controls.HeldUnlessClaimed(GameAction.NextWeapon, GameAction.Use, claims: false));
        Assert.False(Controls.HeldUnlessClaimed(GameAction.NextWeapon, GameAction.Use, claims: true));
        // The wheel is next weapon's own: a prompt does not take it.
        Frame(Key.WheelUp);
        Assert.True(Controls.HeldUnlessClaimed(GameAction.NextWeapon, GameAction.Use, claims: true));
    }

    [Fact]
    public void Reserved_keys_are_refused_and_reset_brings_every_default_back()
    {
        Assert.False(Controls.Rebind(GameAction.Use, 0, Key.F11));
        Assert.Equal(Key.E, Controls.Binding(GameAction.Use, 0));
        Controls.Rebind(GameAction.WalkForward, 0, Key.I);
        // Empties the second slot, so the reset must restore a cleared binding as well as a
        // changed one.
        Controls.Rebind(GameAction.WalkForward, 1, Key.None);
        Controls.ResetBindings();
        Assert.Equal((Key.W, Key.Up), (Controls.Binding(GameAction.WalkForward, 0), Controls.Binding(GameAction.WalkForward, 1)));
    }
}
