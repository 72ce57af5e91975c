using Duskholm.Platform;

namespace Duskholm.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    public AnimatorTests() => Engine.Reset();

    static Animator Zombie()
    {
        var a = new SceneObject("zombie").AddComponent<Animator>();
        a.AddState(new AnimatorState("idle"))
            .AddState(new AnimatorState("chase"))
            .AddState(new AnimatorState("attack", 1f, loop: false) { Next = "idle" })
            .AddState(new AnimatorState("death", 2f, loop: false))
            .AddTransition(new AnimatorTransition { To = "death", When = x => x.GetInteger("a") == 5 })
            .AddTransition(new AnimatorTransition { From = "idle", To = "chase", When = x => x.GetInteger("a") == 2 })
            .AddTransition(new AnimatorTransition { To = "attack", Trigger = "hit" });
        return a;
    }

    [Fact]
    public void Integer_parameters_move_between_states_and_blend_the_change()
    {
        var a = Zombie();
        a.Advance(0.1f);
        Assert.Equal("idle", a.Current!.Name);
        a.SetInteger("a", 2);
        a.Advance(0.05f);
        Assert.Equal(("chase", "idle"), (a.Current.Name, a.Previous!.Name));
        Assert.InRange(a.BlendWeight, 0.3f, 0.4f);
        a.Advance(0.2f);
        Assert.Equal(1f, a.BlendWeight);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_a_one_shot_state_moves_on_when_it_ends()
    {
        var a = Zombie();
        a.SetTrigger("hit");
        a.Advance(0.1f);
        Assert.Equal("attack", a.Current!.Name);
        Assert.False(a.IsTriggerSet("hit"));
        a.Advance(0.5f);
        Assert.Equal("attack", a.Current.Name);
        a.Advance(0.5f);
        Assert.Equal("idle", a.Current.Name);
    }

    [Fact]
    public void A_held_state_stays_and_a_disabled_controller_freezes()
    {
        var a = Zombie();
        a.SetInteger("a", 5);
        new HeadlessHost().Run(200);
        Assert.Equal("death", a.Current!.Name);
        Assert.True(a.NormalizedTime > 1);
        var t = a.StateTime;
        a.Enabled = false;
        new HeadlessHost().Run(10);
        Assert.Equal(t, a.StateTime);
    }
}
